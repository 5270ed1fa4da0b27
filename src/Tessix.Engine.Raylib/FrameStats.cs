/*
 * Keeps the latest frame times in a ring buffer: Add overwrites the oldest once the window is
 * full, and the mean and frame rate are recomputed from the stored samples at each read.
 */
namespace Tessix.Engine.Raylib;

/// <summary>Frame times over a sliding window, for the F3 read-out and for measurements.</summary>
public sealed class FrameStats
{
    private readonly double[] samples;
    private int next;
    private int count;

    public FrameStats(int window = 120) => samples = new double[window];

    public int Count => count;

    /// <summary>The latest sample (0 before the first).</summary>
    public double LastSeconds => count == 0 ? 0 : samples[(next + samples.Length - 1) % samples.Length];

    public void Add(double seconds)
    {
        samples[next] = seconds;
        next = (next + 1) % samples.Length;
        count = Math.Min(count + 1, samples.Length);
    }

    public double MeanSeconds
    {
        get
        {
            if (count == 0)
                return 0;
            var sum = 0.0;
            // Before the ring wraps, the filled slots are 0 to count - 1; afterwards count equals
            // the length.
            for (var i = 0; i < count; i++)
                sum += samples[i];
            return sum / count;
        }
    }

    public double FramesPerSecond => MeanSeconds > 0 ? 1.0 / MeanSeconds : 0;
}
