using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;

namespace Tessix.App;

/// <summary>
/// Where the launch goes, for --startup-times: seconds from the process's start to the program's first line (the
/// runtime's own start), to the open window, to the composed game (content; composed on a worker while the window
/// opens, so it may come before the window) and to the end of the first drawn frame, and of that frame the seconds
/// its drawing took (the rest is the frame's update).
/// </summary>
internal sealed class StartupReport : IHostSystem
{
    private static readonly string[] Phases = ["runtime", "window", "content", "first-frame"];

    private Func<double>? firstDrawSeconds;

    private readonly DateTime processStart;
    private readonly Dictionary<string, double> marks = [];
    private readonly Lock gate = new();
    private bool reported;

    public StartupReport()
    {
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime.ToUniversalTime();
        Mark("runtime");
    }

    /// <summary>Marks a phase done now; safe from any thread.</summary>
    public void Mark(string phase) => Mark(phase, DateTime.UtcNow);

    public void Mark(string phase, DateTime doneUtc)
    {
        lock (gate)
            marks[phase] = (doneUtc - processStart).TotalSeconds;
    }

    /// <summary>Where the first frame's drawing time is read, once the window is open.</summary>
    public void ReadDrawingFrom(Func<double> drawSeconds) => firstDrawSeconds = drawSeconds;

    public void OnFrameEnd()
    {
        if (reported)
            return;
        reported = true;
        Mark("first-frame");
        var drawing = firstDrawSeconds is null ? "" : string.Create(CultureInfo.InvariantCulture, $" (drawing {firstDrawSeconds():F3}s)");
        string phases;
        lock (gate)
            phases = string.Join(" ", Phases.Where(marks.ContainsKey).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p}={marks[p]:F3}s")));
        Console.WriteLine("startup " + phases + drawing);
    }
}
