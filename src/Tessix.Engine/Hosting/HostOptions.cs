namespace Tessix.Engine;

public sealed class HostOptions
{
    /// <summary>A host without a window: it draws nothing and is stepped by the caller or a clock.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>The preferences file; null puts it under the user's config folder.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Seed of the host's random source; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Echo log entries to the console (the app does; tests keep them in the buffer only).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>How many log entries the host keeps for inspection; older ones are dropped.</summary>
    public int LogCapacity { get; init; } = 10_000;

    /// <summary>A name for log lines, useful when several hosts share a process.</summary>
    public string Name { get; init; } = "host";
}
