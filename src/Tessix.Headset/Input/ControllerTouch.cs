namespace Tessix.Headset;

/// <summary>Virtual touch sensors; a set of several means any one of them.</summary>
[Flags]
public enum ControllerTouch : uint
{
    None = 0,
    /// <summary>A finger rests on the touchpad (on a thumbstick controller: the stick is off centre).</summary>
    PrimaryTouchpad = 0x400,
}
