namespace Tessix.EndToEnd.Tests;

/// <summary>What a PC player expects of the game's window, checked on screenshots read back with OCR.</summary>
public sealed class DesktopConventionTests
{
    [WindowFact("tesseract")]
    public void The_frame_time_read_out_is_off_unless_asked_for()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid():N}.png");
        var (code, output) = AppProcess.Run(["--no-audio", "--screenshot", path, "--quit-after-frames", "30"]);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        var text = Tool.Run("tesseract", path, "stdout");
        File.Delete(path);
        Assert.Contains("Main Menu", text);
        Assert.DoesNotMatch(@"\d+ FPS", text);
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void F1_shows_every_control_the_window_has_inside_the_key_map()
    {
        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"]);
        var window = MenuWindowDriver.OpenWindow(app);
        Tool.Run("xdotool", "windowfocus", window);
        MenuWindowDriver.PressKey(app, "F1", "Key map shown.", window);

        // Guards the list that ran out of its box (its last entries unreadable) and left out the window's own keys.
        // OCR reads the digits of the function keys unreliably ("F111"), the descriptions well.
        MenuWindowDriver.ReadUntil(app, window,
        [
            "show or hide the frame-time read-out",
            "fullscreen on or off",
            "quit the game",
            "screenshot, into Pictures",
            "On Rift: keys and the left button",
        ]);
    }
}
