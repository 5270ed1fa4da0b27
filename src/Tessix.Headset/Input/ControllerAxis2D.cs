namespace Tessix.Headset;

/// <summary>Two-dimensional axes; each coordinate is in -1..1 with y up.</summary>
public enum ControllerAxis2D
{
    PrimaryThumbstick,
    SecondaryThumbstick,
    /// <summary>Where the finger rests on the touchpad.</summary>
    PrimaryTouchpad,
}
