namespace Tessix.Rooms.LoadGen;

/// <summary>Latencies in 10 µs buckets up to 100 ms; merging is cheap, so each thread keeps its own.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMicros = 10;
    private readonly long[] buckets = new long[10_001];

    public long Count { get; private set; }

    public void Add(double micros)
    {
        var index = (int)Math.Clamp(micros / BucketMicros, 0, buckets.Length - 1);
        buckets[index]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < buckets.Length; i++)
        {
            buckets[i] += other.buckets[i];
        }

        Count += other.Count;
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Count = 0;
    }

    /// <summary>The upper edge of the bucket holding the given share, in milliseconds.</summary>
    public double PercentileMs(double share)
    {
        var target = (long)Math.Ceiling(Count * share);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= target && seen > 0)
            {
                return (i + 1) * BucketMicros / 1000.0;
            }
        }

        return double.NaN;
    }
}
