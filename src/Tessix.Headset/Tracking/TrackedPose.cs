namespace Tessix.Headset;

/// <summary>Which tracked pose a rig part follows.</summary>
public enum TrackedPose
{
    /// <summary>The centre-eye node.</summary>
    Head,
    /// <summary>The controller in the left hand: the left hand controller or the left thumbstick controller.</summary>
    LeftHand,
    RightHand,
    /// <summary>The hand that holds the controller now: a hand controller in either hand, else the right thumbstick controller, else the left.</summary>
    CurrentHand,
}
