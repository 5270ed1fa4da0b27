/*
 * Builds the rig as a tree and hands its pieces to the GvrRoot component. The tracking space holds
 * the camera and the hand anchor; the controller model, weapon parent and canvas root hang under
 * the hand, so they move with it.
 */
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>The local player's Daydream rig: head camera, the controller model with the weapon hold, and the weapon canvas root.</summary>
public static class GvrRootTemplate
{
    public const string Name = "GvrRoot";

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var rig = root.AddComponent<GvrRoot>();
        var trackingSpace = RigParts.TrackingSpace(root);
        var camera = RigParts.HeadCamera(trackingSpace, "Camera");
        var hand = RigParts.HandAnchor(trackingSpace, "ControllerAnchor", TrackedPose.CurrentHand);
        rig.CameraObj = camera.SceneObject;
        // Both HUD templates are looked up while the rig is being built, so they must be
        // registered earlier, as ArenaPlayerTemplate.Register does.
        rig.PlayerCanvasTemplate = root.Host.Templates.Find(PlayerHudTemplate.Name);
        rig.WeaponCanvasTemplate = root.Host.Templates.Find(WeaponHudTemplate.Name);
        rig.ControllerObj = RigParts.ControllerModel(hand, "Controller");
        rig.LocalWeaponParent = RigParts.Child(hand, "WeaponParent").Transform;
        rig.WeaponCanvasRoot = RigParts.Child(hand, "WeaponCanvasRoot", new System.Numerics.Vector3(0f, 0.08f, -0.02f));
    }
}
