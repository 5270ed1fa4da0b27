using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Drives a program's window with the real mouse and keyboard and reads it back by OCR. Every step waits
/// for what the program logs (the window open, a press and a click handled, a key seen) or for the text
/// the window shows, never for a stretch of time; the game's menus are clicked through the laser (the
/// desktop headset aims the controller at the cursor).
/// </summary>
internal static partial class MenuWindowDriver
{
    // The menu window is 1200 x 800 canvas units of 2 mm, 3 m in front of the eye, seen with a 60-degree
    // vertical field of view in a 1280 x 720 window: one canvas unit is this many pixels.
    public static readonly float PixelsPerUnit = 0.002f * 360f / (3f * MathF.Tan(30f * MathF.PI / 180f));

    /// <summary>What the UI logs when a pointer press and a click reach a control.</summary>
    public const string PressLog = "UI press '";
    public const string ClickLog = "UI click '";

    /// <summary>The port a room server process says it listens on.</summary>
    public static string ListeningPortOf(AppProcess server) => ListeningPort().Match(server.Output).Groups[1].Value;

    /// <summary>The X window of a game that has loaded its menu.</summary>
    public static string OpenWindow(AppProcess app)
    {
        app.WaitForOutput("Scene 'Menu' loaded");
        return WindowOf(app);
    }

    /// <summary>The X window of a program that has logged its window open (found by the program's process id).</summary>
    public static string WindowOf(AppProcess app)
    {
        app.WaitForOutput("Window open");
        var windows = Tool.Run("xdotool", "search", "--sync", "--all", "--pid", app.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tessix$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(windows.Length == 1, $"expected one window of process {app.Id}, found [{string.Join(", ", windows)}]");
        return windows[0];
    }

    /// <summary>Clicks a point of the menu window given in canvas units from its centre.</summary>
    public static void Click(AppProcess app, string window, (float X, float Y) canvasPoint, Action? whileWaiting = null) =>
        ClickPixel(app, window, (int)MathF.Round(640f + canvasPoint.X * PixelsPerUnit), (int)MathF.Round(360f - canvasPoint.Y * PixelsPerUnit), whileWaiting);

    /// <summary>
    /// Moves the cursor to a pixel of the window and clicks there: the button goes up only once the program
    /// has handled the press (so the press lasts across a frame), and the click is done when it is handled.
    /// </summary>
    public static void ClickPixel(AppProcess app, string window, int x, int y, Action? whileWaiting = null)
    {
        // With no window manager the window on top takes the pointer and shows in captures: raise this one.
        OnWindow(app, "xdotool", "windowraise", window);
        OnWindow(app, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Press(app, whileWaiting);
        app.WaitForNext(ClickLog, () => Tool.Run("xdotool", "mouseup", "1"), whileWaiting: whileWaiting);
    }

    /// <summary>Presses the left button where the cursor is and waits until the program has handled the press.</summary>
    public static void Press(AppProcess app, Action? whileWaiting = null)
    {
        try
        {
            app.WaitForNext(PressLog, () => Tool.Run("xdotool", "mousedown", "1"), whileWaiting: whileWaiting);
        }
        catch
        {
            Tool.Run("xdotool", "mouseup", "1");
            throw;
        }
    }

    /// <summary>
    /// Holds a key down until the program logs <paramref name="handledLog"/>, then lets it go; to the focused
    /// window, or sent to <paramref name="window"/>.
    /// </summary>
    public static void PressKey(AppProcess app, string key, string handledLog, string? window = null, int timeoutSeconds = 60)
    {
        string[] target = window is null ? [] : ["--window", window];
        try
        {
            app.WaitForNext(handledLog, () => Tool.Run("xdotool", ["keydown", .. target, key]), timeoutSeconds);
        }
        finally
        {
            if (!app.HasExited)
                Tool.Run("xdotool", ["keyup", .. target, key]);
        }
    }

    /// <summary>
    /// Presses a key that the program acts on when it is let go: held until the program logs
    /// <paramref name="downLog"/> (a frame has seen it down), then let go until it logs <paramref name="handledLog"/>.
    /// </summary>
    public static void TapKey(AppProcess app, string key, string downLog, string handledLog, string? window = null)
    {
        string[] target = window is null ? [] : ["--window", window];
        try
        {
            app.WaitForNext(downLog, () => Tool.Run("xdotool", ["keydown", .. target, key]));
        }
        catch
        {
            Tool.Run("xdotool", ["keyup", .. target, key]);
            throw;
        }
        app.WaitForNext(handledLog, () => Tool.Run("xdotool", ["keyup", .. target, key]));
    }

    /// <summary>
    /// Reads the window by OCR until its text holds every one of <paramref name="expected"/> and none of
    /// <paramref name="absent"/> (a panel can take some frames to change), and answers that text. The cursor
    /// goes off the menu first so the pointer ring covers no caption, unless <paramref name="keepCursor"/>: in the
    /// arena the cursor is locked and moving it turns the head, so the menu opened next would not face the window.
    /// The screenshots are kept as <paramref name="keepAs"/> (a path without extension) when one is given;
    /// <paramref name="crop"/> reads a part enlarged as well.
    /// </summary>
    public static string ReadUntil(AppProcess app, string window, string[] expected, string[]? absent = null, string? keepAs = null, string? crop = null,
        Action? whileWaiting = null, int timeoutSeconds = 60, bool keepCursor = false)
    {
        absent ??= [];
        OnWindow(app, "xdotool", "windowraise", window);
        if (!keepCursor)
            OnWindow(app, "xdotool", "mousemove", "--window", window, "100", "650");
        var stem = keepAs ?? Path.Combine(Path.GetTempPath(), $"tessix-menu-{Guid.NewGuid():N}");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var text = Read(app, window, stem, crop, keep: keepAs is not null);
            if (expected.All(e => text.Contains(e, StringComparison.Ordinal)) && !absent.Any(a => text.Contains(a, StringComparison.Ordinal)))
                return text;
            if (waited.Elapsed.TotalSeconds > timeoutSeconds)
                Assert.Fail($"The window did not come to show [{string.Join(", ", expected)}] without [{string.Join(", ", absent)}] within {timeoutSeconds} s. Last read:\n{text}");
            whileWaiting?.Invoke();
        }
    }

    // The window's text: once as it is and once as a high-contrast enlargement, for the light captions on buttons.
    private static string Read(AppProcess app, string window, string stem, string? crop, bool keep)
    {
        var shot = stem + ".png";
        var contrast = stem + ".contrast.png";
        var part = stem + ".part.png";
        try
        {
            OnWindow(app, "import", "-window", window, shot);
            Tool.Run("convert", shot, "-resize", "200%", "-colorspace", "Gray", "-threshold", "70%", "-negate", contrast);
            var text = Tool.Run("tesseract", shot, "stdout") + "\n" + Tool.Run("tesseract", contrast, "stdout");
            if (crop is not null)
            {
                Tool.Run("convert", shot, "-crop", crop, "+repage", "-resize", "300%", "-colorspace", "Gray", "-negate", part);
                text += "\n" + Tool.Run("tesseract", part, "stdout");
            }
            return text;
        }
        finally
        {
            if (!keep)
            {
                File.Delete(shot);
                File.Delete(contrast);
                File.Delete(part);
            }
        }
    }

    /// <summary>Runs a tool on the program's window; when the window is gone because the program ended, says so with its output.</summary>
    private static string OnWindow(AppProcess app, string tool, params string[] args)
    {
        try
        {
            return Tool.Run(tool, args);
        }
        catch (InvalidOperationException error) when (app.HasExited)
        {
            throw new InvalidOperationException($"{error.Message}\nThe program had ended. Output:\n{app.Output}", error);
        }
    }

    [GeneratedRegex(@"listening on [^:\s]+:(\d+)")]
    private static partial Regex ListeningPort();
}
