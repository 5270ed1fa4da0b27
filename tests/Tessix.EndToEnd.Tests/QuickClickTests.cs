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
        var window = OpenWindow(app);
        app.WaitForOutput("Mouse buttons are queued from the window system");

        // Guards the click that went unseen: raylib's per-frame button state never showed a press shorter than a frame.
        for (var round = 1; round <= 5; round++)
        {
            QuickClick(app, window, Offline, "UI click 'BtnOffline'", round);
            QuickClick(app, window, Back, "UI click 'BtnBack'", round);
        }
    }

    // One xdotool call moves the cursor and clicks with no hold: the window system delivers the move before the
    // press, and the controller aims at the cursor in the frame that reads them, so the click lands on the point.
    private static void QuickClick(AppProcess app, string window, (float X, float Y) canvasPoint, string handled, int count)
    {
        var x = (int)MathF.Round(640f + canvasPoint.X * PixelsPerUnit);
        var y = (int)MathF.Round(360f - canvasPoint.Y * PixelsPerUnit);
        Tool.Run("xdotool", "windowraise", window);
        Tool.Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        app.WaitFor(output => AppProcess.LinesWith(output, handled) >= count,
            $"'{handled}' written {count} times (a click was lost)", timeoutSeconds: 20);
    }
}
