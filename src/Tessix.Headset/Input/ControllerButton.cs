namespace Tessix.Headset;

/// <summary>Virtual buttons; a set of several means any one of them.</summary>
[Flags]
public enum ControllerButton : uint
{
    None = 0,
    One = 0x1,
    Two = 0x2,
    Three = 0x4,
    Four = 0x8,
    Back = 0x200,
    /// <summary>The touchpad click (on a thumbstick controller: the stick click).</summary>
    PrimaryTouchpad = 0x400,
    PrimaryIndexTrigger = 0x2000,
    SecondaryIndexTrigger = 0x200000,
}
