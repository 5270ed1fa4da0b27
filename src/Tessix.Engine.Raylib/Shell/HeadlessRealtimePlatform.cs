using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessix.Engine;

namespace Tessix.Engine.Raylib.Shell;

/// <summary>
/// Runs a host in real time without a window (servers, scripts), at a steady rate, until Ctrl+C or
/// SIGTERM asks it to stop; the frame in progress finishes first.
/// </summary>
public sealed class HeadlessRealtimePlatform : IFramePlatform, IDisposable
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double frameSeconds;
    private readonly StopSignals signals;
    private double nextFrame;

    public HeadlessRealtimePlatform(StopSignals signals, int framesPerSecond = 60)
    {
        this.signals = signals;
        frameSeconds = 1.0 / Math.Max(1, framesPerSecond);
    }

    public double Now => clock.Elapsed.TotalSeconds;

    public bool ShouldClose => signals.StopRequested;

    public void WaitForNextFrame()
    {
        nextFrame += frameSeconds;
        var wait = nextFrame - Now;
        if (wait > 0)
            signals.Wait(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25)
            nextFrame = Now;
    }

    public void Dispose() => signals.Dispose();
}
