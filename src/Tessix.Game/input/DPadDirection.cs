namespace TessixLobby.Input;

/// <summary>The four click zones of the touchpad.</summary>
public enum DPadDirection
{
    LEFT = 0,
    RIGHT = 1,
    TOP = 2,
    BOTTOM = 3,
}
