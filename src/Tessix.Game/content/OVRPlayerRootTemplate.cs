using System.Numerics;
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>
/// The local player's Oculus rig: head camera, per hand a controller model, the weapon hold and the weapon
/// canvas root, the hand avatar for Rift and the laser for the in-arena menu.
/// </summary>
public static class OVRPlayerRootTemplate
{
    public const string Name = "OVRPlayerRoot";

    // The weapon canvas floats just above and behind the hand, where a glance down finds it.
    private static readonly Vector3 weaponCanvasOffset = new(0f, 0.08f, -0.02f);

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var rig = root.AddComponent<OVRPlayerRoot>();
        var trackingSpace = RigParts.TrackingSpace(root);
        var camera = RigParts.HeadCamera(trackingSpace);
        RigParts.MessageCanvas(camera.SceneObject);

        var left = RigParts.HandAnchor(trackingSpace, "LeftHandAnchor", TrackedPose.LeftHand);
        var right = RigParts.HandAnchor(trackingSpace, "RightHandAnchor", TrackedPose.RightHand);
        rig.LeftTrackedRemote = RigParts.ControllerModel(left, "LeftTrackedRemote");
        rig.RightTrackedRemote = RigParts.ControllerModel(right, "RightTrackedRemote");
        rig.LeftWeaponController = RigParts.Child(left, "LeftWeaponController").Transform;
        rig.RightWeaponController = RigParts.Child(right, "RightWeaponController").Transform;
        rig.LeftWeaponCanvasRoot = RigParts.Child(left, "LeftWeaponCanvasRoot", weaponCanvasOffset).Transform;
        rig.RightWeaponCanvasRoot = RigParts.Child(right, "RightWeaponCanvasRoot", weaponCanvasOffset).Transform;

        var pointer = RigParts.HandAnchor(trackingSpace, "PointerAnchor", TrackedPose.CurrentHand);
        var laser = RigParts.Laser(pointer);
        var avatar = RigParts.Child(trackingSpace, "LocalAvatar");
        RigParts.TouchModel(RigParts.HandAnchor(avatar, "LeftHand", TrackedPose.LeftHand), "LeftTouch");
        RigParts.TouchModel(RigParts.HandAnchor(avatar, "RightHand", TrackedPose.RightHand), "RightTouch");
        // No collider hits here: the hand is inside the player's own body.
        rig.InputModule = PointerRigParts.AddInputModule(root, trackingSpace.Transform, camera, laser.GetComponent<Tessix.Engine.Rendering.LineRenderer>(), hitColliders: false);

        rig.Pointer = pointer;
        rig.MainCamera = camera;
        rig.PlayerCanvasTemplate = root.Host.Templates.Find(PlayerHudTemplate.Name);
        rig.WeaponCanvasTemplate = root.Host.Templates.Find(WeaponHudTemplate.Name);
        rig.LocalAvatar = avatar;
    }
}
