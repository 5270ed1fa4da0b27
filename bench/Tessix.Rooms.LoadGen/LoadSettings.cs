using System.Globalization;

namespace Tessix.Rooms.LoadGen;

/// <summary>What to run: the room count and sizes, the send rates and how long to measure.</summary>
internal sealed record LoadSettings
{
    public int Rooms { get; init; } = 500;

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

    /// <summary>A nice value for the server's threads (negative: ahead of the load generator and whatever else runs here).</summary>
    public int? ServerNice { get; init; }

    public static LoadSettings Parse(string[] args)
    {
        var s = new LoadSettings();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            s = args[i] switch
            {
                "--rooms" => s with { Rooms = Int(v) },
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
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        return s;
    }

    private static int Int(string v) => int.Parse(v, CultureInfo.InvariantCulture);
}
