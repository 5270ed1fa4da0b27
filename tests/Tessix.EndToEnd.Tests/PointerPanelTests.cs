using System.Diagnostics;
using Tessix.App;

namespace Tessix.EndToEnd.Tests;

public sealed class PointerPanelTests
{
    // The real mouse aims the emulated controller; its laser, through the rig's pointer input module and
    // the panel's ray caster, clicks the pointer test panel's button, and the ring lands on the hit.
    [WindowFact("xdotool")]
    public void A_mouse_click_through_the_laser_clicks_the_pointer_test_button()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-pointer-{Guid.NewGuid()}.png");
        using var app = AppProcess.Start(["--demo", "--no-audio", "--fps", "60", "--screenshot", path, "--quit-after-frames", "420"]);
        app.WaitForOutput("Window open");
        var window = Xdotool("search", "--sync", "--name", "^Tessix$").Trim().Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        var (x, y) = DemoView.PixelOf(PointerTestPanel.WorldPoint(PointerTestPanel.ButtonCentre));
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(400);
        Xdotool("mousedown", "1");
        Thread.Sleep(200);
        Xdotool("mouseup", "1");

        var code = app.WaitForExit(60);
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Contains($"{PointerTestPanel.ButtonClickedLog} (1)", app.Output);

        // The ring sits on the hit point: near-white pixels around the cursor, on the blue button.
        var image = PngImage.Load(path);
        var white = 0;
        for (var dy = -12; dy <= 12; dy++)
        {
            for (var dx = -12; dx <= 12; dx++)
            {
                var p = image[x + dx, y + dy];
                if (p.R > 200 && p.G > 200 && p.B > 200)
                    white++;
            }
        }
        Assert.True(white >= 20, $"only {white} ring pixels around ({x}, {y}); screenshot: {path}");
        File.Delete(path);
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}
