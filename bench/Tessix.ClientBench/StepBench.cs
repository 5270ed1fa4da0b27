using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;
using Tessix.Testing;

namespace Tessix.ClientBench;

/// <summary>
/// The client's simulation step of an offline match with five armed bots (the game is the master, so it also runs
/// the bots, the hits and the match): wall time and managed bytes allocated per <c>host.Step</c>, after a warm-up.
/// </summary>
internal static class StepBench
{
    private const int WarmUpFrames = 900;

    public static void Run(int seconds, bool fire, bool allocationTypes)
    {
        using var rig = new GameRig(withServer: false);
        var game = MatchSetup.StartOffline(rig);
        MatchSetup.ArmBots(rig, game, fire);
        for (var i = 0; i < WarmUpFrames; i++)
            game.Step(Rig.FrameSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        using var sampler = allocationTypes ? new AllocationSampler() : null;
        var frames = seconds * 60;
        var times = new double[frames];
        var bytes = new long[frames];
        var collections = GC.CollectionCount(0);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            game.Step(Rig.FrameSeconds);
            watch.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        collections = GC.CollectionCount(0) - collections;

        var sorted = times.Order().ToArray();
        var allocating = bytes.Count(b => b > 0);
        var sortedBytes = bytes.Order().Select(b => (double)b).ToArray();
        var bodies = MatchSetup.Players(game).Count(p => p.ArenaPlayer is not null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step fire={fire} frames={frames} bodies={bodies} ms p50={Percentiles.Of(sorted, 50):F3} p90={Percentiles.Of(sorted, 90):F3} p99={Percentiles.Of(sorted, 99):F3} max={sorted[^1]:F3} mean={times.Average():F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc frames-allocating={allocating}/{frames} bytes/frame p50={Percentiles.Of(sortedBytes, 50):F0} p99={Percentiles.Of(sortedBytes, 99):F0} max={sortedBytes[^1]:F0} mean={bytes.Average():F0} gen0-collections={collections}"));
        if (sampler is not null)
            foreach (var (type, sampled) in sampler.Top(25))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled {sampled,10} bytes  {type}"));
    }
}
