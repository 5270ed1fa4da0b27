using System.Diagnostics;

namespace Tessix.Rooms.Server;

/// <summary>
/// How long each message waited from its arrival to the first datagram handed to the socket for each of its
/// receivers, in 10 µs buckets up to 100 ms, counted apart for the transport's datagrams (reliable messages) and the
/// lanes' (unreliable ones). Any thread adds; the tick takes what was counted since it last did.
/// </summary>
internal sealed class SocketLatency
{
    public const int BucketsPerMs = 100;
    private const int Buckets = 100 * BucketsPerMs;

    private readonly long[] transport = new long[Buckets];
    private readonly long[] lanes = new long[Buckets];

    /// <summary>What <see cref="Take"/> last took: the transport's, the lanes' and both together.</summary>
    public long[] TakenTransport { get; } = new long[Buckets];

    public long[] TakenLanes { get; } = new long[Buckets];

    public long[] TakenBoth { get; } = new long[Buckets];

    public void Add(bool onLane, long arrivalTicks)
    {
        var bucket = (int)Math.Min(Buckets - 1, (Stopwatch.GetTimestamp() - arrivalTicks) * (1000L * BucketsPerMs) / Stopwatch.Frequency);
        Interlocked.Increment(ref (onLane ? lanes : transport)[bucket]);
    }

    /// <summary>Moves what was counted into the taken buckets; returns how many each holds.</summary>
    public (long Transport, long Lanes) Take()
    {
        long fromTransport = 0, fromLanes = 0;
        for (var i = 0; i < Buckets; i++)
        {
            TakenTransport[i] = Interlocked.Exchange(ref transport[i], 0);
            TakenLanes[i] = Interlocked.Exchange(ref lanes[i], 0);
            TakenBoth[i] = TakenTransport[i] + TakenLanes[i];
            fromTransport += TakenTransport[i];
            fromLanes += TakenLanes[i];
        }

        return (fromTransport, fromLanes);
    }
}
