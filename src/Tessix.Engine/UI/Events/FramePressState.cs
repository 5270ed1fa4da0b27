namespace Tessix.Engine.UI;

/// <summary>What a pointer button did this frame.</summary>
public enum FramePressState
{
    Pressed = 0,
    Released = 1,
    PressedAndReleased = 2,
    NotChanged = 3,
}
