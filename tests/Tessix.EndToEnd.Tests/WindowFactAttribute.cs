namespace Tessix.EndToEnd.Tests;

/// <summary>
/// A test that opens the real app's window: it runs wherever a display (or Xvfb) exists, and is reported
/// as skipped, with the reason, where none does or where a tool it needs is missing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set (start Xvfb :99 and export DISPLAY=:99 to run the window tests).";
            return;
        }
        foreach (var tool in tools)
        {
            if (!Tool.Exists(tool))
            {
                Skip = $"'{tool}' is not installed (the CI set-up installs it).";
                return;
            }
        }
    }
}
