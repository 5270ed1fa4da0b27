namespace Tessix.Engine.Input;

/// <summary>The current host's mouse cursor: locked for mouse-look, visible in menus.</summary>
public static class Cursor
{
    public static bool Locked
    {
        get => Input.State.CursorLocked;
        set => Input.State.CursorLocked = value;
    }

    public static bool Visible
    {
        get => Input.State.CursorVisible;
        set => Input.State.CursorVisible = value;
    }
}
