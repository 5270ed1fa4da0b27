namespace Tessix.Engine.UI;

/// <summary>One button of a pointer this frame: what it did and its record.</summary>
public sealed class ButtonState(PointerButton button, PointerEventData data)
{
    public PointerButton Button { get; } = button;

    public FramePressState PressState { get; set; } = FramePressState.NotChanged;

    public PointerEventData Data { get; set; } = data;

    public bool PressedThisFrame => PressState is FramePressState.Pressed or FramePressState.PressedAndReleased;

    public bool ReleasedThisFrame => PressState is FramePressState.Released or FramePressState.PressedAndReleased;
}
