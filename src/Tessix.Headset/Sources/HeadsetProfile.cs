namespace Tessix.Headset;

/// <summary>What an emulated headset reports about itself: its product name and its controllers.</summary>
public static class HeadsetProfile
{
    public static string ProductName(EmulatedHeadset headset) => headset switch
    {
        EmulatedHeadset.Go => "Oculus Go",
        EmulatedHeadset.Gear => "Gear VR",
        EmulatedHeadset.Rift => "Oculus Rift CV1",
        EmulatedHeadset.Daydream => "Daydream View",
        _ => throw new ArgumentOutOfRangeException(nameof(headset), headset, null),
    };

    /// <summary>The controllers connected when all of the headset's controllers are on.</summary>
    public static ControllerId Connected(EmulatedHeadset headset, bool leftHanded) => headset switch
    {
        EmulatedHeadset.Go => Remote(leftHanded),
        EmulatedHeadset.Gear => Remote(leftHanded) | ControllerId.Touchpad,
        EmulatedHeadset.Rift => ControllerId.Touch,
        _ => ControllerId.None,
    };

    /// <summary>The controller reported as active: the hand controller, or the pair.</summary>
    public static ControllerId Active(EmulatedHeadset headset, bool leftHanded) => headset switch
    {
        EmulatedHeadset.Go or EmulatedHeadset.Gear => Remote(leftHanded),
        EmulatedHeadset.Rift => ControllerId.Touch,
        _ => ControllerId.None,
    };

    /// <summary>The physical controller that the player's hand holds.</summary>
    public static ControllerId Hand(EmulatedHeadset headset, bool leftHanded) => headset switch
    {
        EmulatedHeadset.Go or EmulatedHeadset.Gear => Remote(leftHanded),
        EmulatedHeadset.Rift => leftHanded ? ControllerId.LTouch : ControllerId.RTouch,
        _ => ControllerId.None,
    };

    private static ControllerId Remote(bool leftHanded) => leftHanded ? ControllerId.LTrackedRemote : ControllerId.RTrackedRemote;
}
