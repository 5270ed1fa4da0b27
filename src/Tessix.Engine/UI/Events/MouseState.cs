namespace Tessix.Engine.UI;

/// <summary>A three-button pointer this frame: left, right and middle, each with its record and press state.</summary>
public sealed class MouseState
{
    private readonly List<ButtonState> buttons = [];

    public IReadOnlyList<ButtonState> Buttons => buttons;

    // Loops rather than predicates: these run for every pointer every frame, and a capturing lambda allocates.
    public ButtonState? GetButtonState(PointerButton button)
    {
        foreach (var entry in buttons)
        {
            if (entry.Button == button)
                return entry;
        }
        return null;
    }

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

    public bool AnyPressesThisFrame()
    {
        foreach (var entry in buttons)
        {
            if (entry.PressedThisFrame)
                return true;
        }
        return false;
    }

    public bool AnyReleasesThisFrame()
    {
        foreach (var entry in buttons)
        {
            if (entry.ReleasedThisFrame)
                return true;
        }
        return false;
    }
}
