namespace Tessix.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all: raylib ends the process (segmentation fault) when it finds no
/// display, so this is asked before it is touched.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? MissingDisplayReason() =>
        HasDisplay() ? null : "no display: DISPLAY and WAYLAND_DISPLAY are not set (start Xvfb and export DISPLAY)";
}
