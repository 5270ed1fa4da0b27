namespace Tessix.Engine.UI;

/// <summary>A three-button pointer this frame: left, right and middle, each with its record and press state.</summary>
public sealed class MouseState
{
    private readonly List<ButtonState> buttons = [];

    public IReadOnlyList<ButtonState> Buttons => buttons;

    public ButtonState? GetButtonState(PointerButton button) => buttons.Find(b => b.Button == button);

    public void SetButtonState(PointerButton button, FramePressState state, PointerEventData data)
    {
        var entry = GetButtonState(button);
        if (entry is null)
        {
            entry = new ButtonState(button, data);
            buttons.Add(entry);
        }
        entry.PressState = state;
        entry.Data = data;
    }

    public bool AnyPressesThisFrame() => buttons.Exists(b => b.PressedThisFrame);

    public bool AnyReleasesThisFrame() => buttons.Exists(b => b.ReleasedThisFrame);
}
