namespace Tessix.Headset;

/// <summary>A controller, or a set of them: the headset's controllers are bits of one 32-bit set.</summary>
[Flags]
public enum ControllerId : uint
{
    None = 0,
    /// <summary>The left thumbstick controller of a room-scale headset.</summary>
    LTouch = 0x1,
    RTouch = 0x2,
    /// <summary>Both thumbstick controllers, read as one pair: the left is primary, the right secondary.</summary>
    Touch = LTouch | RTouch,
    Gamepad = 0x10,
    /// <summary>A three-degrees-of-freedom hand controller held in the left hand.</summary>
    LTrackedRemote = 0x1000000,
    RTrackedRemote = 0x2000000,
    /// <summary>The touchpad on the side of a mobile headset.</summary>
    Touchpad = 0x8000000,
    /// <summary>Whichever controller the headset reports as active.</summary>
    Active = 0x80000000,
}
