namespace Tessix.Headset;

/// <summary>Gamepad buttons by their place on a common pad (south, east, west, north face buttons).</summary>
public enum DesktopGamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    LeftStick,
    RightStick,
}
