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
