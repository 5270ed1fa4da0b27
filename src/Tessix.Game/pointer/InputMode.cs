namespace TessixLobby.Pointer;

/// <summary>How the pointer input module is being driven; it always answers <see cref="Mouse"/>.</summary>
public enum InputMode
{
    Mouse = 0,
    Buttons = 1,
}
