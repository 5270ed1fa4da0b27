using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;

namespace Tessix.App;

/// <summary>
/// Where the launch goes, for --startup-times: seconds from the process's start to the program's first line (the
/// runtime's own start), to the open window, to the composed game (content) and to the end of the first drawn frame,
/// and of that frame the seconds its drawing took (the rest is the frame's update).
/// </summary>
internal sealed class StartupReport : IHostSystem
{
    private Func<double>? firstDrawSeconds;

    private readonly DateTime processStart;
    private readonly List<(string Phase, double Seconds)> marks = [];
    private bool reported;

    public StartupReport()
    {
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime.ToUniversalTime();
        Mark("runtime");
    }

    public void Mark(string phase) => marks.Add((phase, (DateTime.UtcNow - processStart).TotalSeconds));

    /// <summary>Where the first frame's drawing time is read, once the window is open.</summary>
    public void ReadDrawingFrom(Func<double> drawSeconds) => firstDrawSeconds = drawSeconds;

    public void OnFrameEnd()
    {
        if (reported)
            return;
        reported = true;
        Mark("first-frame");
        var drawing = firstDrawSeconds is null ? "" : string.Create(CultureInfo.InvariantCulture, $" (drawing {firstDrawSeconds():F3}s)");
        Console.WriteLine("startup " + string.Join(" ", marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Phase}={m.Seconds:F3}s"))) + drawing);
    }
}
