using System.Diagnostics;
using Tessix.DemoRoom;

namespace Tessix.EndToEnd.Tests;

public sealed class PointerPanelTests
{
    // The real mouse aims the emulated controller; its laser, through the rig's pointer input module and
    // the panel's ray caster, clicks the pointer test panel's button, and the ring lands on the hit.
    [WindowFact("xdotool")]
    public void A_mouse_click_through_the_laser_clicks_the_pointer_test_button()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-pointer-{Guid.NewGuid()}.png");
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60", "--screenshot", path, "--quit-after-frames", "420"]);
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

    // The toggle, the list (dragged up by the laser, then a row clicked) and the text field, all through the laser.
    [WindowFact("xdotool")]
    public void The_toggle_the_list_and_the_text_field_work_through_the_laser()
    {
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60", "--quit-after-frames", "720"]);
        app.WaitForOutput("Window open");
        var window = Xdotool("search", "--sync", "--name", "^Tessix$").Trim().Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(1000);

        Click(window, PointerTestPanel.ToggleCentre);
        var (x, y) = Pixel(PointerTestPanel.ListRowCentre(2));
        Move(window, x, y);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        for (var dy = 5; dy <= 60; dy += 5)
        {
            Move(window, x, y - dy, 40);
        }
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
        Click(window, PointerTestPanel.ListRowCentre(0));
        Click(window, PointerTestPanel.TextFieldCentre);
        // Letters that the desktop headset's key map leaves alone.
        Xdotool("type", "--delay", "80", "nico");
        Thread.Sleep(200);
        Xdotool("keydown", "Return");
        Thread.Sleep(200);
        Xdotool("keyup", "Return");

        var code = app.WaitForExit(60);
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Contains(PointerTestPanel.ToggleLog + "on", app.Output);
        Assert.Contains(PointerTestPanel.TextLog + "\"nico\"", app.Output);
        var item = System.Text.RegularExpressions.Regex.Match(app.Output, PointerTestPanel.ListItemLog + "(\\d+) clicked");
        Assert.True(item.Success, $"no list item clicked. Output:\n{app.Output}");
        Assert.True(int.Parse(item.Groups[1].Value) > 1, $"the list did not scroll: item {item.Groups[1].Value} was under the top row");
    }

    private static (int X, int Y) Pixel(System.Numerics.Vector2 canvasUnits) => DemoView.PixelOf(PointerTestPanel.WorldPoint(canvasUnits));

    private static void Move(string window, int x, int y, int settleMilliseconds = 300)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(settleMilliseconds);
    }

    // Held across several frames: a press and release within one frame would not be seen.
    private static void Click(string window, System.Numerics.Vector2 canvasUnits)
    {
        var (x, y) = Pixel(canvasUnits);
        Move(window, x, y);
        Xdotool("mousedown", "1");
        Thread.Sleep(250);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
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
