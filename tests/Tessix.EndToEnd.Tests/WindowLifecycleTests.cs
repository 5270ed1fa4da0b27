/*
 * Starts the app or its demo room as a separate process and judges it from outside: by exit code,
 * by lines in its output and by the screenshot it leaves. The window tests share one path: start,
 * get the window id from WindowOf, act through xdotool or an X client message, wait for an output
 * line or for the exit, then assert. The waits between steps matter, because the app runs at its
 * own pace beside the test. The plain facts at the end need no display: two take the display
 * variables away, and one passes an option the app refuses.
 */
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

public sealed class WindowLifecycleTests
{
    [WindowFact("xdotool")]
    public void Escape_closes_the_window_cleanly()
    {
        // In the game Escape is the controller's Back button; the demo room keeps it as the close key.
        using var app = AppProcess.StartDemoRoom(["--no-audio"]);
        var window = WindowOf(app);
        // With --sync xdotool returns only once the focus has moved; a key sent earlier could miss
        // the window.
        Tool.Run("xdotool", "windowfocus", "--sync", window);
        PressKey(app, "Escape", "Window closed.");
        var code = app.WaitForExit(30);
        // The message carries the app's whole output, so a failed run can be read from the test
        // report alone.
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
    }

    [WindowFact("xdotool")]
    public void The_close_button_closes_the_window_cleanly()
    {
        using var app = AppProcess.StartDemoRoom(["--no-audio"]);
        var window = WindowOf(app);
        // ulong.Parse accepts plain decimal digits only, so WindowOf has to give the id in that
        // form, not as 0x hex.
        WindowManagerClose.Send(ulong.Parse(window));
        var code = app.WaitForExit(30);
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Contains("Window closed.", app.Output);
    }

    [WindowFact("xdotool")]
    public void A_resized_window_draws_and_captures_at_its_new_size()
    {
        // A new GUID in the name means the picture can only come from this run. The delete is the
        // last statement, so a failed assertion leaves the file behind for a look.
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid()}.png");
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60", "--screenshot", path]);
        var window = WindowOf(app);
        Tool.Run("xdotool", "windowsize", "--sync", window, "960", "540");
        // The --sync above covers the X server's side only. This line shows that the app itself
        // has taken the new size, so the capture can't be of the old one.
        app.WaitForOutput("Window size: 960x540.");
        var code = app.Terminate();
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        var image = PngImage.Load(path);
        Assert.Equal((960, 540), (image.Width, image.Height));
        // The camera keeps its field of view: the sphere stays where the maths says for the new size.
        var (x, y) = DemoView.PixelOf(Tessix.DemoRoom.DemoLayout.GreenSphere, 960, 540);
        var p = image[x, y];
        // Shading may vary, so the test asks for clearly green, not one exact colour: G=150 with
        // R=60 passes, while G=150 with R=80 fails because 150 is not above 160.
        Assert.True(p.G > 120 && p.G > p.R * 2, $"sphere pixel ({x}, {y}) is {p}");
        File.Delete(path);
    }

    [WindowFact("xdotool")]
    public void F11_turns_a_small_window_into_a_fullscreen_one()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-{Guid.NewGuid()}.png");
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60", "--screenshot", path]);
        var window = WindowOf(app);
        // The window is made smaller than the 1280x720 screen first, so a full-size picture later
        // can only come from F11.
        Tool.Run("xdotool", "windowsize", "--sync", window, "800", "450");
        app.WaitForOutput("Window size: 800x450.");
        Tool.Run("xdotool", "windowfocus", "--sync", window);
        // On a busy machine a key can reach the window before it takes focus: press again while it is not seen.
        for (var attempt = 1; !app.Output.Contains("Fullscreen", StringComparison.Ordinal); attempt++)
        {
            // Each attempt waits up to 10 seconds. A timeout on attempt 1 or 2 is swallowed and
            // the loop looks at the output again, so a line that came late prevents another press.
            // On attempt 3 the filter is false and the TimeoutException ends the test.
            try
            {
                PressKey(app, "F11", "Fullscreen", timeoutSeconds: 10);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
        Assert.Contains("Fullscreen on: 1280x720.", app.Output);
        var code = app.Terminate();
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        var image = PngImage.Load(path);
        // Xvfb's one screen is 1280x720.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        File.Delete(path);
    }

    // The real mouse, through the backend's input and the UI toolkit's event system, clicks a menu button.
    [WindowFact("xdotool")]
    public void A_mouse_click_on_the_demo_menu_button_plays_its_sound()
    {
        using var app = AppProcess.StartDemoRoom(["--no-audio"]);
        var window = WindowOf(app);
        Tool.Run("xdotool", "windowfocus", "--sync", window);
        // The button's place in the menu is turned into a point of the room and then into a window
        // pixel, so the click follows the layout if the button moves.
        var (x, y) = DemoView.PixelOf(DemoView.MenuPoint(Tessix.DemoRoom.DemoLayout.PlayButton));
        ClickPixel(app, window, x, y);
        Assert.Contains("UI click 'Play Button'", app.Output);
        PressKey(app, "Escape", "Window closed.");
        var code = app.WaitForExit(30);
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        // The run has --no-audio, so the sound is proved by the counter the app prints. The
        // pattern needs a first digit other than zero: "blips=12" passes, "blips=0" does not.
        Assert.Matches(@"blips=[1-9]", app.Output);
    }

    [Fact]
    public void Headless_runs_in_real_time_until_sigterm_and_stops_cleanly()
    {
        using var app = AppProcess.Start(["--headless"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        app.WaitForOutput("Headless host running");
        // Both lines must be there before the signal is sent, so the stop is tested on a running
        // host with its scene loaded.
        app.WaitForOutput("Scene 'Menu' loaded");
        var code = app.Terminate(30);
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Contains("Headless host stopped on SIGTERM.", app.Output);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_reason_instead_of_a_crash()
    {
        // Both variables are cleared, since a desktop may offer X11, Wayland or both. Exit code 3
        // keeps this refusal apart from the 2 used for a wrong option.
        var (code, output) = AppProcess.Run([], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, code);
        Assert.Contains("Cannot open a window: no display", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void A_wrong_option_is_named_with_the_usage()
    {
        var (code, output) = AppProcess.Run(["--quit-after-frames", "soon"]);
        Assert.Equal(2, code);
        Assert.Contains("'--quit-after-frames' needs a whole number", output);
        Assert.Contains("Usage:", output);
    }
}
