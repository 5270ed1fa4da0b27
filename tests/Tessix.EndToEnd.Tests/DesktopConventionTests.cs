using System.Diagnostics;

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
        var text = Ocr(path);
        File.Delete(path);
        Assert.Contains("Main Menu", text);
        Assert.DoesNotMatch(@"\d+ FPS", text);
    }

    [WindowFact("xdotool", "import", "tesseract")]
    public void F1_shows_every_control_the_window_has_inside_the_key_map()
    {
        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"]);
        var window = MenuWindowDriver.OpenWindow(app, []);
        MenuWindowDriver.Run("xdotool", "windowfocus", window);
        MenuWindowDriver.Run("xdotool", "keydown", "F1");
        Thread.Sleep(200);
        MenuWindowDriver.Run("xdotool", "keyup", "F1");
        Thread.Sleep(600);
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid():N}.png");
        MenuWindowDriver.Run("import", "-window", window, path);
        var text = Ocr(path);
        File.Delete(path);

        // Guards the list that ran out of its box (its last entries unreadable) and left out the window's own keys.
        // OCR reads the digits of the function keys unreliably ("F111"), the descriptions well.
        Assert.Contains("show or hide the frame-time read-out", text);
        Assert.Contains("fullscreen on or off", text);
        Assert.Contains("quit the game", text);
        Assert.Contains("screenshot, into Pictures", text);
        Assert.Contains("On Rift: keys and the left button", text);
    }

    private static string Ocr(string path)
    {
        var start = new ProcessStartInfo("tesseract") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("stdout");
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}
