using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.Raylib.Shell;

/// <summary>
/// What the command line asks of the run as it goes: a screenshot, quitting after a number of frames,
/// the frame-time measurement (labelled with <paramref name="sceneName"/>), and stopping on Ctrl+C or SIGTERM.
/// Runs last in each frame.
/// </summary>
public sealed class FrameScript(EngineHost host, RunOptions options, string sceneName, StopSignals signals, Func<double>? drawSeconds = null, Func<int>? drawnFrames = null) : IHostSystem
{
    private const int WarmUpFrames = 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> frameTimes = [];
    private double last = -1;
    private long allocatedAtStart;
    private int frames;
    private int drawnAtStart;
    private bool captured;

    public void OnFrameEnd()
    {
        frames++;
        if (signals.StopRequested && !host.QuitRequested)
        {
            // A screenshot still owed is taken on the way out; it is written while the next frame draws.
            if (options.ScreenshotPath is { } owed && !captured)
            {
                Capture(owed);
                return;
            }
            host.Log.Write(LogLevel.Info, $"Stopping on {signals.Reason}.");
            host.Quit();
            return;
        }
        if (options.QuitAfterFrames is int quitAt)
        {
            // The capture is written while the next frame draws, so ask one frame early.
            if (options.ScreenshotPath is { } path && frames == Math.Max(1, quitAt - 1))
                Capture(path);
            if (frames >= quitAt)
                host.Quit();
        }
        if (options.BenchFrames is int benchFrames)
            Measure(benchFrames);
    }

    private void Capture(string path)
    {
        captured = true;
        using (host.Enter())
            ScreenCapture.CaptureScreenshot(path, options.ScreenshotFactor);
    }

    private void Measure(int benchFrames)
    {
        var now = clock.Elapsed.TotalSeconds;
        if (frames == WarmUpFrames)
        {
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            drawnAtStart = drawnFrames?.Invoke() ?? 0;
        }
        if (frames > WarmUpFrames && last >= 0)
            frameTimes.Add(now - last);
        last = now;
        if (frameTimes.Count < benchFrames)
            return;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        frameTimes.Sort();
        var mean = frameTimes.Average();
        var p50 = frameTimes[frameTimes.Count / 2];
        var p95 = frameTimes[(int)(frameTimes.Count * 0.95)];
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"bench scene={sceneName} size={host.Screen.Width}x{host.Screen.Height} frames={frameTimes.Count} mean={mean * 1000:0.00}ms p50={p50 * 1000:0.00}ms p95={p95 * 1000:0.00}ms fps={1 / mean:0.0} rss={process.WorkingSet64 / (1024.0 * 1024.0):0}MB alloc/frame={allocated / (double)frameTimes.Count:0}B{(drawSeconds is null ? "" : $" draw={drawSeconds() * 1000:0.00}ms")}{(drawnFrames is null ? "" : $" drawn={drawnFrames() - drawnAtStart}")}");
        Console.WriteLine(line);
        host.Quit();
    }
}
