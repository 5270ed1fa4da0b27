namespace Tessix.Headset;

/// <summary>The desktop headset's controls, as shown on screen with F1 and in the README.</summary>
public static class DesktopKeyMap
{
    public static readonly IReadOnlyList<(string Control, string Action)> Entries =
    [
        ("Mouse", "turn the head (cursor locked while playing); in menus the controller follows the cursor"),
        ("Left Alt", "lock or free the cursor"),
        ("Left mouse button", "index trigger (fire), menu click"),
        ("W A S D", "finger on the touchpad: walk"),
        ("Q / E", "touchpad click left / right: snap turn"),
        ("R or mouse wheel", "touchpad click top: switch weapon"),
        ("Tab", "touchpad click bottom: player menu"),
        ("Escape", "Back button; in a menu, the panel's Back"),
        ("H", "controller to the other hand"),
        ("F1", "show or hide this key map"),
        ("F3", "show or hide the frame-time read-out"),
        ("F11", "fullscreen on or off"),
        ("F10", "quit the game"),
        ("P", "screenshot, into Pictures (or the game's data folder)"),
        ("Gamepad (--headset rift)", "the Touch pair: sticks, triggers, A B X Y, stick clicks, Start = Back"),
        ("On Rift", "keys and the left button play the left controller, the mouse aims the right one"),
    ];

    public static string Text => string.Join('\n', Entries.Select(e => $"{e.Control}: {e.Action}"));

    /// <summary>Shown with the key map, which is open from the start, when the emulated headset's controller is not played.</summary>
    public const string DaydreamNotice =
        "The Daydream controller is not read by the game: nothing can be pointed at or clicked.\n" +
        "Start with --headset go, gear or rift to play. F10 or the window's close quits.";
}
