/*
 * Collects time and allocated bytes per frame for each pair of stage and type, then prints what
 * sets the slow frames apart. The engine calls Record through IFrameProfiler, while the measuring
 * loop calls BeginFrame before each step to choose the row that Record adds to. Print runs once at
 * the end and combines this table with the loop's own per-frame arrays, which must use the same
 * frame indexes.
 */
using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;

namespace Tessix.ClientBench;

/// <summary>
/// Each frame's time by stage and by the behaviour or system that spent it, kept for every measured frame, so the
/// slowest frames can be set beside the median ones. Sized up front: recording allocates nothing once every
/// stage and type has been seen (the warm-up sees them).
/// </summary>
internal sealed class StageProfile(int frames) : IFrameProfiler
{
    private const int MaxKeys = 512;
    /// <summary>
    /// Maps a pair to its column, numbered in order of first appearance; names is the way back from
    /// column to pair.
    /// </summary>
    private readonly Dictionary<(FrameStage Stage, Type? Type), int> keys = new(MaxKeys);
    private readonly (FrameStage Stage, Type? Type)[] names = new (FrameStage, Type?)[MaxKeys];
    /// <summary>
    /// One flat table, a row of MaxKeys cells per frame: frame 2, key 5 is cell 1029. For 1200
    /// frames that is 614,400 cells.
    /// </summary>
    private readonly long[] ticks = new long[frames * MaxKeys];
    private readonly long[] allocated = new long[frames * MaxKeys];
    private int frame = -1;

    /// <summary>Before the warm-up: records go nowhere until <see cref="BeginFrame"/> names a frame.</summary>
    public void BeginFrame(int index) => frame = index;

    public void Record(FrameStage stage, Type? type, long elapsed, long bytes)
    {
        if (!keys.TryGetValue((stage, type), out var key))
        {
            key = keys.Count;
            // Pairs beyond the limit are dropped. A larger key would land in the next frame's row,
            // or past the end of the array on the last one.
            if (key >= MaxKeys)
                return;
            keys.Add((stage, type), key);
            names[key] = (stage, type);
        }
        // The pair is registered before this exit, so warm-up calls fill the dictionary and leave
        // the table at zero.
        if (frame < 0)
            return;
        // Added, not assigned, because a pair can be recorded several times in one frame, as when
        // many objects share a behaviour type.
        ticks[frame * MaxKeys + key] += elapsed;
        allocated[frame * MaxKeys + key] += bytes;
    }

    private double Milliseconds(int f, int key) => ticks[f * MaxKeys + key] * 1000.0 / Stopwatch.Frequency;

    /// <summary>The mean time per key over the slowest 1 % of frames against the frames around the median, largest difference first.</summary>
    public void Print(double[] times, int[] fixedSteps, long[] broadPhaseMoves, int[] collections, long[] bytes, long[] jitted)
    {
        // Frame indexes from fastest to slowest, so slices of it pick groups of frames while every
        // array is still read by its original index.
        var order = Enumerable.Range(0, times.Length).OrderBy(i => times[i]).ToArray();
        // With 1200 frames this takes the last 12; short runs still give one frame.
        var slowCount = Math.Max(1, times.Length / 100);
        var slow = order[^slowCount..];
        // For 1200 frames these are ranks 540 to 659, 120 frames around the middle.
        var median = order[(times.Length * 45 / 100)..(times.Length * 55 / 100)];
        string Describe(int[] set) => string.Create(CultureInfo.InvariantCulture,
            $"{set.Length} frames: ms mean {set.Average(i => times[i]):F3}, fixed steps {set.Average(i => fixedSteps[i]):F2}, broad-phase moves {set.Average(i => broadPhaseMoves[i]):F1}, gen0 collections {set.Sum(i => collections[i])}, methods compiled {set.Sum(i => jitted[i])}, bytes {set.Average(i => bytes[i]):F0}");
        Console.WriteLine("slowest 1 %: " + Describe(slow));
        Console.WriteLine("median 10 %: " + Describe(median));
        Console.WriteLine("all frames:  " + Describe(order));
        // Ranked by slow minus median, so a part that is costly in every frame drops below one
        // that grows only in slow frames.
        var rows = Enumerable.Range(0, keys.Count)
            .Select(k => (Key: k, Slow: slow.Average(f => Milliseconds(f, k)), Median: median.Average(f => Milliseconds(f, k)), All: order.Average(f => Milliseconds(f, k))))
            .OrderByDescending(r => r.Slow - r.Median)
            .Take(25);
        Console.WriteLine("  slow ms  median ms  all ms  frames allocating  bytes/frame  stage / type (nested stages count inside their caller too)");
        foreach (var row in rows)
        {
            var allocating = order.Count(f => allocated[f * MaxKeys + row.Key] > 0);
            var bytesPerFrame = order.Average(f => (double)allocated[f * MaxKeys + row.Key]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {row.Slow,7:F3}  {row.Median,9:F3}  {row.All,6:F3}  {allocating,17}  {bytesPerFrame,11:F0}  {Name(row.Key)}"));
        }
        Console.WriteLine("allocating parts:");
        foreach (var k in Enumerable.Range(0, keys.Count).Where(k => order.Any(f => allocated[f * MaxKeys + k] > 0)).OrderByDescending(k => order.Count(f => allocated[f * MaxKeys + k] > 0)))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {order.Count(f => allocated[f * MaxKeys + k] > 0),5} frames, {order.Average(f => (double)allocated[f * MaxKeys + k]),8:F0} bytes/frame  {Name(k)}"));
        Console.WriteLine("the slowest frames, each with its three largest parts:");
        foreach (var f in slow.Reverse())
        {
            // PhysicsSync is left out of the three largest parts and printed as its own sync
            // figure below.
            var parts = Enumerable.Range(0, keys.Count).Where(k => names[k].Stage != FrameStage.PhysicsSync)
                .OrderByDescending(k => Milliseconds(f, k)).Take(3)
                .Select(k => string.Create(CultureInfo.InvariantCulture, $"{Name(k)} {Milliseconds(f, k):F3}"));
            // Stays 0 when no sync was ever recorded for the physics world.
            var sync = keys.TryGetValue((FrameStage.PhysicsSync, typeof(Tessix.Engine.Physics.PhysicsWorld)), out var s) ? Milliseconds(f, s) : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  #{f} {times[f]:F3} ms, fixed steps {fixedSteps[f]}, moves {broadPhaseMoves[f]}, sync {sync:F3}, gen0 {collections[f]}, jit {jitted[f]}, bytes {bytes[f]}: {string.Join("; ", parts)}"));
        }
    }

    private string Name(int key) => $"{names[key].Stage} {names[key].Type?.Name ?? "(engine)"}";
}
