using System.Diagnostics;

namespace Tessix.Rooms.Server;

/// <summary>Lets a few lines a second through and counts the rest, so what attackers provoke cannot flood the log. Thread-safe.</summary>
internal sealed class LogLimiter
{
    private readonly int linesPerSecond;
    private readonly object gate = new();
    private long windowStart;
    private int linesInWindow;
    private int suppressed;

    public LogLimiter(int linesPerSecond)
    {
        this.linesPerSecond = linesPerSecond;
    }

    /// <summary>True when the line may be written; <paramref name="suppressedBefore"/> counts the lines held back since the last one written.</summary>
    public bool TryLog(out int suppressedBefore)
    {
        var now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (now - windowStart >= Stopwatch.Frequency)
            {
                windowStart = now;
                linesInWindow = 0;
            }

            if (linesInWindow >= linesPerSecond)
            {
                suppressed++;
                suppressedBefore = 0;
                return false;
            }

            linesInWindow++;
            suppressedBefore = suppressed;
            suppressed = 0;
            return true;
        }
    }
}
