using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;

namespace Tessix.App;

/// <summary>
/// Where the launch goes, for --startup-times: seconds from the process's start to the program's first line (the
/// runtime's own start), to the open window, to the composed game (content) and to the end of the first drawn frame.
/// </summary>
internal sealed class StartupReport : IHostSystem
{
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

    public void OnFrameEnd()
    {
        if (reported)
            return;
        reported = true;
        Mark("first-frame");
        Console.WriteLine("startup " + string.Join(" ", marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Phase}={m.Seconds:F3}s"))));
    }
}
