using System.Diagnostics;
using Tessix.Engine;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// A headless game of the shared rig run beside real windows and a real server process: it must keep real time,
/// so it is stepped by the wall clock rather than by a fixed step (the window tests run one after another).
/// </summary>
internal static class RealtimeGame
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 30.0);
    private static readonly Stopwatch clock = Stopwatch.StartNew();
    private static TimeSpan lastFrame;

    /// <summary>
    /// Runs the headless game in real time until the condition holds, at 30 frames a second: the pause between two
    /// frames is its frame clock, as the app's headless host keeps one.
    /// </summary>
    public static void Pump(EngineHost host, Func<bool> condition, string what, Action? start = null, double timeoutSeconds = 30)
    {
        if (start is not null)
        {
            using (host.Enter())
                start();
        }
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Timed out waiting until: {what}");
            var frameStart = clock.Elapsed;
            Step(host);
            var rest = FrameTime - (clock.Elapsed - frameStart);
            if (rest > TimeSpan.Zero)
                Thread.Sleep(rest);
        }
    }

    /// <summary>One frame of the headless game, stepped by the real time since its last one (waits on the windows call it once a frame).</summary>
    public static void Step(EngineHost host)
    {
        var now = clock.Elapsed;
        host.Step((float)Math.Clamp((now - lastFrame).TotalSeconds, 1.0 / 120.0, 0.1));
        lastFrame = now;
    }
}
