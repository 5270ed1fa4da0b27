using System.Buffers.Binary;
using System.Diagnostics;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.LoadGen;

/// <summary>
/// One headless participant: streams its pose with a send timestamp and fires remote calls at a fixed rate, with the
/// phases <see cref="LoadSettings.Phases"/> asks for.
/// </summary>
internal sealed class LoadClient
{
    private readonly byte[] state = new byte[24];
    private readonly long streamPeriod;
    private readonly long rpcPeriod;
    private readonly object?[] rpcArgs = [0, 0f, 0f, 0f];
    private readonly long streamPhase;
    private readonly long rpcPhase;
    private bool started;
    private long nextStream;
    private long nextRpc;
    private int viewId;

    public LoadClient(RoomClient client, int room, int seat, LoadSettings settings, Random random)
    {
        Client = client;
        Room = room;
        Seat = seat;
        streamPeriod = Stopwatch.Frequency / settings.StreamsPerSecond;
        rpcPeriod = settings.RemoteCallsPerSecond > 0 ? Stopwatch.Frequency / settings.RemoteCallsPerSecond : long.MaxValue;

        // Random phases, drawn in the relay anchor's order so both draw the same ones. Spread counts them from the
        // first tick, so the room's traffic is spread over time as real players' would be. In step counts them from
        // now, as the anchor does: a phase shorter than the setup is past at the first tick.
        streamPhase = (long)(random.NextDouble() * streamPeriod);
        rpcPhase = (long)(random.NextDouble() * Math.Min(rpcPeriod, Stopwatch.Frequency));
        if (settings.Phases == SendPhases.InStep)
        {
            var now = Stopwatch.GetTimestamp();
            started = true;
            nextStream = now + streamPhase;
            nextRpc = now + rpcPhase;
        }

        client.StreamReceived += OnStream;
    }

    public RoomClient Client { get; }

    public int Room { get; }

    public int Seat { get; }

    public LatencyHistogram? Latency { get; set; }

    public long StreamsReceived { get; private set; }

    public void StartStreaming(int view) => viewId = view;

    /// <summary>Sends what is due; true when anything was sent.</summary>
    public bool Tick(long now)
    {
        if (viewId == 0)
        {
            return false;
        }

        if (!started)
        {
            started = true;
            nextStream = now + streamPhase;
            nextRpc = now + rpcPhase;
        }

        var sent = false;
        if (now >= nextStream)
        {
            nextStream += streamPeriod;
            if (nextStream < now)
            {
                nextStream = now + streamPeriod;
            }

            BinaryPrimitives.WriteInt64LittleEndian(state, Stopwatch.GetTimestamp());
            Client.SendStream(viewId, state);
            sent = true;
        }

        if (rpcPeriod != long.MaxValue && now >= nextRpc)
        {
            nextRpc += rpcPeriod;
            if (nextRpc < now)
            {
                nextRpc = now + rpcPeriod;
            }

            rpcArgs[0] = (int)now;
            Client.RemoteCall(viewId, "RpcFire", RpcTarget.Others, 0, rpcArgs);
            sent = true;
        }

        return sent;
    }

    private void OnStream(int sender, int view, ReadOnlySpan<byte> data)
    {
        StreamsReceived++;
        if (Latency is not null && data.Length >= 8)
        {
            var sentAt = BinaryPrimitives.ReadInt64LittleEndian(data);
            Latency.Add((Stopwatch.GetTimestamp() - sentAt) * 1e6 / Stopwatch.Frequency);
        }
    }
}
