using System.Diagnostics;
using System.Globalization;
using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

/// <summary>A click whose press and release come within one frame, as a plain click or a touchpad's tap makes it.</summary>
public sealed class QuickClickTests
{
    private static readonly (float X, float Y) Offline = (0f, -40f);
    private static readonly (float X, float Y) Back = (-480f, 340f);

    [WindowFact("xdotool")]
    public void A_click_without_a_hold_presses_the_button_every_time()
    {
        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", "Solo"]);
        var window = OpenWindow(app, []);
        app.WaitForOutput("Mouse buttons are queued from the window system");

        // Guards the click that went unseen: raylib's per-frame button state never showed a press shorter than a frame.
        for (var round = 1; round <= 5; round++)
        {
            QuickClick(window, Offline);
            WaitForCount(app, "Activated Map is Courtyard", round);
            QuickClick(window, Back);
            WaitForCount(app, "Back Button clicked", round);
        }
    }

    private static void QuickClick(string window, (float X, float Y) canvasPoint)
    {
        var x = (int)MathF.Round(640f + canvasPoint.X * PixelsPerUnit);
        var y = (int)MathF.Round(360f - canvasPoint.Y * PixelsPerUnit);
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // The controller follows the cursor over a frame or two before the click.
        Thread.Sleep(400);
        Run("xdotool", "click", "1");
    }

    private static void WaitForCount(AppProcess app, string text, int count)
    {
        var waited = Stopwatch.StartNew();
        while (CountOf(app.Output, text) < count)
        {
            if (waited.Elapsed.TotalSeconds > 10)
                throw new TimeoutException($"'{text}' was written {CountOf(app.Output, text)} times, not {count}: a click was lost. Output:\n{app.Output}");
            Thread.Sleep(50);
        }
    }

    private static int CountOf(string output, string text)
    {
        var count = 0;
        for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
