/*
 * Builds the rig on the root object handed to Build and stores the parts in OVRRoot. The tracked
 * anchors hang under one tracking space, and the camera and laser come before the input module,
 * which takes both. MenuScene finds the template by Name.
 */
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>The spectator's Oculus rig: head camera, both hands, the hand avatar for Rift and the laser on the current hand.</summary>
public static class OVRRootTemplate
{
    public const string Name = "OVRRoot";

    public static ObjectTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var rig = root.AddComponent<OVRRoot>();
        var trackingSpace = RigParts.TrackingSpace(root);
        var camera = RigParts.HeadCamera(trackingSpace);
        RigParts.MessageCanvas(camera.SceneObject);
        RigParts.FrontFacingWarning(camera.SceneObject);
        RigParts.ControllerModel(RigParts.HandAnchor(trackingSpace, "LeftHandAnchor", TrackedPose.LeftHand), "LeftController");
        RigParts.ControllerModel(RigParts.HandAnchor(trackingSpace, "RightHandAnchor", TrackedPose.RightHand), "RightController");
        // A third anchor beside the two fixed hands: it follows the current hand, so the laser
        // need not be moved to another parent.
        var pointer = RigParts.HandAnchor(trackingSpace, "PointerAnchor", TrackedPose.CurrentHand);
        var laser = RigParts.Laser(pointer);
        var avatar = RigParts.Child(trackingSpace, "LocalAvatar");
        RigParts.HandModel(RigParts.HandAnchor(avatar, "LeftHand", TrackedPose.LeftHand), "Hand");
        RigParts.HandModel(RigParts.HandAnchor(avatar, "RightHand", TrackedPose.RightHand), "Hand");
        // Colliders count as hits here, unlike in the player's rig, where the hand is inside the
        // player's own body.
        rig.InputModule = PointerRigParts.AddInputModule(root, trackingSpace.Transform, camera, laser.GetComponent<Tessix.Engine.Rendering.LineRenderer>(), hitColliders: true);
        rig.Pointer = pointer;
        rig.MainCamera = camera;
        rig.LocalAvatar = avatar;
    }
}
