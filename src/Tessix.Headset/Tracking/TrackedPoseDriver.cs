using Tessix.Engine;

namespace Tessix.Headset;

/// <summary>
/// Keeps its object on a tracked pose: its local pose is the pose in the tracking space, so its parent is
/// the tracking space. The headset moves it right after reading the devices, before any update, so every
/// component sees this frame's pose. Hand parts hide their children while their hand has no controller.
/// </summary>
public sealed class TrackedPoseDriver : Behaviour
{
    public TrackedPose Pose { get; set; } = TrackedPose.Head;

    /// <summary>Follow the rotation only (a seated view or a pointer that must not move).</summary>
    public bool RotationOnly { get; set; }

    public bool HideChildrenWhenUntracked { get; set; } = true;

    /// <summary>The controller followed this frame; none for the head or an untracked hand.</summary>
    public ControllerId Controller { get; private set; }

    protected override void OnEnable()
    {
        HeadsetSystem.Find(Host)?.Register(this);
        Apply();
    }

    protected override void OnDisable() => HeadsetSystem.Find(Host)?.Unregister(this);

    /// <summary>The physical controller behind a hand pose now, or none.</summary>
    public static ControllerId ControllerFor(TrackedPose pose)
    {
        var connected = ControllerInput.GetConnectedControllers();
        return pose switch
        {
            TrackedPose.LeftHand => First(connected, ControllerId.LTrackedRemote, ControllerId.LTouch),
            TrackedPose.RightHand => First(connected, ControllerId.RTrackedRemote, ControllerId.RTouch),
            TrackedPose.CurrentHand => First(connected, ControllerId.LTrackedRemote, ControllerId.RTrackedRemote, ControllerId.RTouch, ControllerId.LTouch),
            _ => ControllerId.None,
        };
    }

    internal void Apply()
    {
        if (Pose == TrackedPose.Head)
        {
            Controller = ControllerId.None;
            if (!RotationOnly)
                Transform.LocalPosition = HeadTracking.CenterEyeLocalPosition;
            Transform.LocalRotation = HeadTracking.CenterEyeLocalRotation;
            return;
        }
        Controller = ControllerFor(Pose);
        if (HideChildrenWhenUntracked)
        {
            foreach (var child in Transform.Children)
                child.SceneObject.SetActive(Controller != ControllerId.None);
        }
        if (Controller == ControllerId.None)
            return;
        if (!RotationOnly)
            Transform.LocalPosition = ControllerInput.GetLocalControllerPosition(Controller);
        Transform.LocalRotation = ControllerInput.GetLocalControllerRotation(Controller);
    }

    private static ControllerId First(ControllerId connected, params ReadOnlySpan<ControllerId> candidates)
    {
        foreach (var candidate in candidates)
        {
            if ((connected & candidate) == candidate)
                return candidate;
        }
        return ControllerId.None;
    }
}
