using System.Diagnostics;

namespace Tessix.Engine;

/// <summary>Where a profiled part of the frame began: the clock and the thread's allocated bytes, or nothing without a profiler.</summary>
internal readonly struct ProfileMark
{
    private readonly long ticks;
    private readonly long bytes;

    private ProfileMark(long ticks, long bytes)
    {
        this.ticks = ticks;
        this.bytes = bytes;
    }

    public static ProfileMark Start(IFrameProfiler? profiler) =>
        profiler is null ? default : new ProfileMark(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Tells the profiler what the part took since this mark; returns the mark for the part that follows.</summary>
    public ProfileMark End(IFrameProfiler? profiler, FrameStage stage, Type? type)
    {
        if (profiler is null)
            return default;
        var next = Start(profiler);
        profiler.Record(stage, type, next.ticks - ticks, next.bytes - bytes);
        return next;
    }
}
