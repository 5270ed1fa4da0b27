namespace Tessix.Engine.UI;

/// <summary>The keys that edit text in an input field, beside the characters typed.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Return,
    Escape,
}
