/*
 * Runs an offline match headless and measures each simulation step on the calling thread. Run
 * starts the match through MatchSetup, arms the bots, warms up, then fills one array per quantity,
 * all indexed by frame, before it sorts and prints anything. The optional StageProfile and
 * AllocationSampler add detail by stage and by allocated type.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Testing;

namespace Tessix.ClientBench;

/// <summary>
/// The client's simulation step of an offline match with five armed bots (the game is the master, so it also runs
/// the bots, the hits and the match): wall time and managed bytes allocated per <c>host.Step</c>, after a warm-up.
/// </summary>
internal static class StepBench
{
    private const int WarmUpFrames = 900;

    public static void Run(int seconds, bool fire, bool allocationTypes, bool stages)
    {
        using var rig = new GameRig(withServer: false);
        var game = MatchSetup.StartOffline(rig);
        MatchSetup.ArmBots(rig, game, fire);
        var frames = seconds * 60;
        var profile = stages ? new StageProfile(frames) : null;
        // Attached before the warm-up, so that the profile meets its stages and types while no
        // frame is selected and need not grow its dictionary for them later.
        game.Profiler = profile;
        for (var i = 0; i < WarmUpFrames; i++)
            game.Step(Rig.FrameSeconds);
        // Clears the garbage of start-up and warm-up, which could otherwise trigger a collection
        // inside a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Created after the warm-up, so its sums leave out the match's start.
        using var sampler = allocationTypes ? new AllocationSampler() : null;
        var physics = PhysicsWorld.Of(game);
        var times = new double[frames];
        // The arrays are allocated before the loop, so the bookkeeping adds nothing to the
        // per-frame byte counts.
        var bytes = new long[frames];
        var fixedSteps = new int[frames];
        var moves = new long[frames];
        var frameCollections = new int[frames];
        var jitted = new long[frames];
        var collections = GC.CollectionCount(0);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            profile?.BeginFrame(i);
            var fixedBefore = game.Time.FixedTime;
            var movesBefore = physics.BroadPhaseMoves;
            var collectionsBefore = GC.CollectionCount(0);
            // Counts only methods compiled on this thread; compilation on background threads does
            // not mark a frame.
            var jittedBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
            // Read last before the step and first after it, so the other counters' own allocations
            // are not charged to the frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            game.Step(Rig.FrameSeconds);
            watch.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = watch.Elapsed.TotalMilliseconds;
            // The quotient of two floats can fall just short of a whole number; rounding makes
            // 0.9999 one step where a plain cast would give 0.
            fixedSteps[i] = (int)MathF.Round((game.Time.FixedTime - fixedBefore) / game.Time.FixedDeltaTime);
            moves[i] = physics.BroadPhaseMoves - movesBefore;
            frameCollections[i] = GC.CollectionCount(0) - collectionsBefore;
            jitted[i] = JitInfo.GetCompiledMethodCount(currentThread: true) - jittedBefore;
        }
        // Until here the variable held the starting count; from now on it is the number of
        // collections during the measurement.
        collections = GC.CollectionCount(0) - collections;

        var sorted = times.Order().ToArray();
        var allocating = bytes.Count(b => b > 0);
        var sortedBytes = bytes.Order().Select(b => (double)b).ToArray();
        // Printed with the timings so a reader can see how many participants still had a body at
        // the end.
        var bodies = MatchSetup.Players(game).Count(p => p.ArenaPlayer is not null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step fire={fire} frames={frames} bodies={bodies} ms p50={Percentiles.Of(sorted, 50):F3} p90={Percentiles.Of(sorted, 90):F3} p99={Percentiles.Of(sorted, 99):F3} max={sorted[^1]:F3} mean={times.Average():F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc frames-allocating={allocating}/{frames} bytes/frame p50={Percentiles.Of(sortedBytes, 50):F0} p99={Percentiles.Of(sortedBytes, 99):F0} max={sortedBytes[^1]:F0} mean={bytes.Average():F0} gen0-collections={collections}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics broad-phase moves/frame mean={moves.Average():F1} max={moves.Max()} colliders={physics.ColliderCount}"));
        // A code path first taken during the measurement is compiled once per process; the frames that did so are
        // named, and the percentiles given without them as well.
        var uncompiled = times.Where((_, i) => jitted[i] == 0).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"jit frames-compiling={jitted.Count(j => j > 0)}/{frames} methods={jitted.Sum()}; without those frames ms p50={Percentiles.Of(uncompiled, 50):F3} p90={Percentiles.Of(uncompiled, 90):F3} p99={Percentiles.Of(uncompiled, 99):F3} max={uncompiled[^1]:F3}"));
        profile?.Print(times, fixedSteps, moves, frameCollections, bytes, jitted);
        if (sampler is not null)
            foreach (var (type, sampled) in sampler.Top(25))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled {sampled,10} bytes  {type}"));
    }
}
