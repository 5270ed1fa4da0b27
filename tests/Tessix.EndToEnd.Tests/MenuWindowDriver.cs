using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Drives a game window's menu with the real mouse through the laser (the desktop headset aims the
/// controller at the cursor), and runs the command-line tools the window tests use.
/// </summary>
internal static partial class MenuWindowDriver
{
    // The menu window is 1200 x 800 canvas units of 2 mm, 3 m in front of the eye, seen with a 60-degree
    // vertical field of view in a 1280 x 720 window: one canvas unit is this many pixels.
    public static readonly float PixelsPerUnit = 0.002f * 360f / (3f * MathF.Tan(30f * MathF.PI / 180f));

    /// <summary>The port a room server process says it listens on.</summary>
    public static string ListeningPortOf(AppProcess server) => ListeningPort().Match(server.Output).Groups[1].Value;

    /// <summary>The X window of a game that has loaded its menu, not one of <paramref name="others"/>.</summary>
    public static string OpenWindow(AppProcess app, string[] others)
    {
        app.WaitForOutput("Scene 'Menu' loaded");
        string window = "";
        var waited = Stopwatch.StartNew();
        while (window.Length == 0 && waited.Elapsed.TotalSeconds < 20)
        {
            window = Run("xdotool", "search", "--name", "^Tessix$").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .FirstOrDefault(id => !others.Contains(id)) ?? "";
            Thread.Sleep(100);
        }
        Assert.NotEmpty(window);
        // The first frames settle the mouse and the laser.
        Thread.Sleep(1500);
        return window;
    }

    /// <summary>Clicks a point of the menu window given in canvas units from its centre; <paramref name="wait"/> passes the pauses (default: sleep).</summary>
    public static void Click(string window, (float X, float Y) canvasPoint, Action<int>? wait = null)
    {
        wait ??= Thread.Sleep;
        Run("xdotool", "windowraise", window);
        var x = (int)MathF.Round(640f + canvasPoint.X * PixelsPerUnit);
        var y = (int)MathF.Round(360f - canvasPoint.Y * PixelsPerUnit);
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // The controller follows the cursor over a frame or two; a press must last across a frame to be seen.
        wait(400);
        Run("xdotool", "mousedown", "1");
        wait(200);
        Run("xdotool", "mouseup", "1");
        wait(600);
    }

    /// <summary>Runs a tool and returns what it printed.</summary>
    public static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    [GeneratedRegex(@"listening on [^:\s]+:(\d+)")]
    private static partial Regex ListeningPort();
}
