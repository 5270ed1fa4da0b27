namespace Tessix.Engine;

/// <summary>
/// Hears how long each part of a host's frames took, for benchmarks that look inside the slow frames. Callbacks
/// and systems are told apart by <c>type</c> (the behaviour's or system's type; null for the engine's own work).
/// Set on <see cref="EngineHost.Profiler"/>; without one the frame measures nothing.
/// </summary>
public interface IFrameProfiler
{
    /// <summary><paramref name="ticks"/> are <see cref="System.Diagnostics.Stopwatch"/> ticks; <paramref name="bytes"/> were allocated on the frame's thread.</summary>
    void Record(FrameStage stage, Type? type, long ticks, long bytes);
}
