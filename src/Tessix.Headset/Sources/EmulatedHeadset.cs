namespace Tessix.Headset;

/// <summary>The headsets the emulator can play.</summary>
public enum EmulatedHeadset
{
    /// <summary>A standalone headset with one three-degrees-of-freedom hand controller.</summary>
    Go,
    /// <summary>A phone headset: the same hand controller plus a touchpad on the headset.</summary>
    Gear,
    /// <summary>A room-scale headset with a pair of thumbstick controllers.</summary>
    Rift,
    /// <summary>The other vendor's phone headset: the game reads no controller on it.</summary>
    Daydream,
}
