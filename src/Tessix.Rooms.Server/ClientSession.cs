using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>What the server knows of one connection: the only source of a message's sender.</summary>
internal sealed class ClientSession
{
    private TokenBucket messageBucket;
    private TokenBucket byteBucket;

    // Written on the receive thread, taken on the transport's logic thread.
    private long queuedSince;

    public ClientSession(NetPeer peer, int connectionId, RoomServerOptions options, long nowTicks)
    {
        Peer = peer;
        ConnectionId = connectionId;
        Unreliable = new UnreliableLanes.Receiver(connectionId, this);
        messageBucket = new TokenBucket(options.MessagesPerSecond, options.MessageBurst, nowTicks);
        byteBucket = new TokenBucket(options.BytesPerSecond, options.ByteBurst, nowTicks);
    }

    public NetPeer Peer { get; }

    public System.Net.IPAddress Address => Peer.Address;

    /// <summary>Rooms this connection created that still exist.</summary>
    public int RoomsCreated { get; set; }

    public int ConnectionId { get; }

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    public PropertyTable Properties { get; set; } = new();

    /// <summary>Bytes of <see cref="Properties"/> as sent.</summary>
    public int PropertyBytes { get; set; } = 2;

    public SendBacklog Backlog { get; } = new();

    /// <summary>This client to the lanes that send its unreliable messages.</summary>
    public UnreliableLanes.Receiver Unreliable { get; }

    /// <summary>The remote-call method names this connection has been taught, so later calls carry only their number.</summary>
    public MethodNameTable MethodNamesSent { get; } = new();

    /// <summary>Set once the server has ended the connection; nothing more is sent to it.</summary>
    public bool Dropped { get; set; }

    public long LastRefusalLogTicks { get; set; }

    public int SuppressedRefusals { get; set; }

    /// <summary>A create waiting for the room directory to grant its name; cleared when it is made, refused or cancelled.</summary>
    public object? PendingCreate { get; set; }

    /// <summary>
    /// Notes that a message that arrived at <paramref name="arrivalTicks"/> was queued to this client, unless an older
    /// one still waits: the next datagram to it carries both.
    /// </summary>
    public void MarkQueued(long arrivalTicks) => Interlocked.CompareExchange(ref queuedSince, arrivalTicks, 0);

    /// <summary>The arrival of the oldest message queued since the last datagram to this client, or 0; clears it.</summary>
    public long TakeQueuedSince() => Volatile.Read(ref queuedSince) == 0 ? 0 : Interlocked.Exchange(ref queuedSince, 0);

    public bool TryAdmit(int bytes, long nowTicks, double ticksPerSecond) =>
        messageBucket.TryTake(1, nowTicks, ticksPerSecond) && byteBucket.TryTake(bytes, nowTicks, ticksPerSecond);
}
