using System.Globalization;

namespace Tessix.Rooms.LoadGen;

/// <summary>What to run: the room count and sizes, the send rates and how long to measure.</summary>
internal sealed record LoadSettings
{
    /// <summary>Rooms on each server process, so one server alone and several behind the directory carry the same per process.</summary>
    public int Rooms { get; init; } = 500;

    /// <summary>Server processes; with more than one they share the room directory in <see cref="Redis"/>.</summary>
    public int Servers { get; init; } = 1;

    /// <summary>The room directory's HOST:PORT, "start" for a redis-server of the benchmark's own (measured too), or null: none.</summary>
    public string? Redis { get; init; }

    public int PlayersPerRoom { get; init; } = 6;

    public int StreamsPerSecond { get; init; } = 20;

    public int RemoteCallsPerSecond { get; init; } = 2;

    public int WarmupSeconds { get; init; } = 5;

    public int MeasureSeconds { get; init; } = 20;

    public int Threads { get; init; } = Math.Max(2, Environment.ProcessorCount / 2);

    /// <summary>Probe pairs: clients on threads of their own that only stream and measure, for the latency the server adds.</summary>
    public int ProbeRooms { get; init; } = 4;

    public string? ServerDll { get; init; }

    public int ServerTickMs { get; init; } = 100;

    /// <summary>More of the server's own options, as its command line takes them (for example "--paced-above 8000").</summary>
    public IReadOnlyList<string> ServerArgs { get; init; } = [];

    /// <summary>When each participant sends: in step as the relay anchor's load generator does, unless told otherwise.</summary>
    public SendPhases Phases { get; init; } = SendPhases.InStep;

    /// <summary>A nice value for the server's threads (negative: ahead of the load generator and whatever else runs here).</summary>
    public int? ServerNice { get; init; }

    /// <summary>Processors the server's threads run on (taskset's list, "0-3"), so the load generator cannot take them.</summary>
    public string? ServerCpus { get; init; }

    public static LoadSettings Parse(string[] args)
    {
        var s = new LoadSettings();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            s = args[i] switch
            {
                "--rooms" => s with { Rooms = Int(v) },
                "--servers" => s with { Servers = Int(v) },
                "--redis" => s with { Redis = v },
                "--players" => s with { PlayersPerRoom = Int(v) },
                "--streams" => s with { StreamsPerSecond = Int(v) },
                "--rpcs" => s with { RemoteCallsPerSecond = Int(v) },
                "--warmup" => s with { WarmupSeconds = Int(v) },
                "--seconds" => s with { MeasureSeconds = Int(v) },
                "--threads" => s with { Threads = Int(v) },
                "--probes" => s with { ProbeRooms = Int(v) },
                "--server-dll" => s with { ServerDll = v },
                "--tick-ms" => s with { ServerTickMs = Int(v) },
                "--server-nice" => s with { ServerNice = Int(v) },
                "--server-cpus" => s with { ServerCpus = v },
                "--server-args" => s with { ServerArgs = v.Split(' ', StringSplitOptions.RemoveEmptyEntries) },
                "--phases" => s with { Phases = PhasesFrom(v) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        return s;
    }

    private static SendPhases PhasesFrom(string v) => v switch
    {
        "in-step" => SendPhases.InStep,
        "spread" => SendPhases.Spread,
        _ => throw new ArgumentException($"--phases takes in-step or spread, not {v}"),
    };

    private static int Int(string v) => int.Parse(v, CultureInfo.InvariantCulture);
}
