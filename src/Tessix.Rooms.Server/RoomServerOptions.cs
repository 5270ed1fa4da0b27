using System.Net;
using LiteNetLib.Layers;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server.Directory;

namespace Tessix.Rooms.Server;

/// <summary>How a room server listens and what it allows.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Address to bind; loopback unless told otherwise, so a server started by accident is not reachable from outside.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 lets the system choose (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = 5055;

    /// <summary>Only clients that connect with exactly this version string are let in.</summary>
    public string Version { get; init; } = "2.0";

    public int MaxConnections { get; init; } = 4000;

    /// <summary>
    /// The custom types the game's clients decode, by code and size. A value of any other code or size is refused
    /// when it arrives: stored or relayed, it would make the message that carries it undecodable for everyone.
    /// </summary>
    public IReadOnlyList<CustomTypeFormat> CustomTypes { get; init; } = CustomTypeFormat.GameTypes;

    public int MaxRooms { get; init; } = 1000;

    /// <summary>
    /// Connections from one IP address at once, so one machine cannot take every place. Players behind one NAT (a LAN
    /// party, a school, a carrier's shared address) share it: operators who serve them raise it.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>Rooms created from one IP address that still exist, so one machine cannot take every room.</summary>
    public int MaxRoomsPerAddress { get; init; } = 32;

    /// <summary>Rooms created by one connection that still exist (a creator may leave a room to others and make another).</summary>
    public int MaxRoomsPerConnection { get; init; } = 4;

    /// <summary>Upper bound on a room's size; a create asking for 0 or more gets this.</summary>
    public int MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>Rooms sent in one room list; the rest are not listed (they can still be joined by name or at random).</summary>
    public int MaxListedRooms { get; init; } = 500;

    /// <summary>Shortest gap between two room-list pushes to the lobby, so a busy server does not flood it.</summary>
    public TimeSpan RoomListInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Most custom-property keys a room or a participant may hold, so no client can grow the server without bound.</summary>
    public int MaxPropertyKeys { get; init; } = 256;

    /// <summary>Bytes of one participant's custom properties as sent (keys and values), so a join message stays small.</summary>
    public int MaxPlayerPropertyBytes { get; init; } = 8 * 1024;

    /// <summary>Bytes of a room's custom properties, lobby key names, name and scene name together.</summary>
    public int MaxRoomPropertyBytes { get; init; } = 32 * 1024;

    /// <summary>
    /// Bytes of everything a join message carries: the room's properties and every participant's. It must stay below
    /// what a client accepts (<see cref="Tessix.Rooms.Protocol.ProtocolLimits.Client"/>), which the server checks when it starts.
    /// </summary>
    public int MaxRoomStateBytes { get; init; } = 192 * 1024;

    /// <summary>Bytes of the properties one room shows in the lobby's list.</summary>
    public int MaxListedPropertyBytes { get; init; } = 1024;

    /// <summary>Bytes of one room-list message; rooms past it are left off the list, as past <see cref="MaxListedRooms"/>.</summary>
    public int MaxRoomListBytes { get; init; } = 64 * 1024;

    /// <summary>Most networked objects a room keeps for late joiners, and the bytes their messages may take together.</summary>
    public int MaxCachedObjects { get; init; } = 2000;

    public int MaxCachedBytesPerRoom { get; init; } = 2 * 1024 * 1024;

    /// <summary>
    /// Bytes of reliable messages to one client that the transport may hold unsent. A client that reads far less than
    /// it is sent is dropped past this, with a cause it can show, instead of growing the server without end. It
    /// must take a late joiner's object cache and join message at once, which the server checks when it starts.
    /// </summary>
    public int MaxQueuedBytesPerPeer { get; init; } = 4 * 1024 * 1024;

    /// <summary>Messages per second a client may send on average, and the burst it may save up.</summary>
    public int MessagesPerSecond { get; init; } = 500;

    public int MessageBurst { get; init; } = 1000;

    /// <summary>Bytes per second a client may send on average, and the burst it may save up.</summary>
    public int BytesPerSecond { get; init; } = 256 * 1024;

    public int ByteBurst { get; init; } = 512 * 1024;

    /// <summary>Silence after which a client counts as gone.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>An extra transport layer under the server (tests drop datagrams with one); clients must use the same kind.</summary>
    /// <remarks>Internal so the transport's types stay out of what the server offers its callers.</remarks>
    internal PacketLayerBase? PacketLayer { get; init; }

    /// <summary>Transport packets kept for reuse; a busy server relays hundreds of thousands a second.</summary>
    public int PacketPoolSize { get; init; } = 16384;

    /// <summary>
    /// Longest pause between two housekeeping ticks of <see cref="RoomServer.RunOnThread"/> (connections, the room list);
    /// messages never wait for a tick, and a connection event or a changed room list wakes it sooner.
    /// </summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Handled messages a second above which the transport sends on a 1 ms beat of its own instead of a pass triggered
    /// by every message (see <see cref="SendPacing"/>): a message then waits up to a millisecond, and each client gets
    /// what waits for it in one datagram. The beat makes about 900 passes a second, so it pays once messages come
    /// faster than that.
    /// </summary>
    public int PacedAboveMessagesPerSecond { get; init; } = 2000;

    /// <summary>
    /// Whether the transport reads and sends through the system's socket calls directly (Linux and Windows) instead of
    /// .NET's socket class: cheaper per datagram, with nothing allocated for the sender's address.
    /// </summary>
    public bool NativeSockets { get; init; } = true;

    /// <summary>
    /// Bytes the socket may hold unread: a burst from thousands of clients in step must fit while the receive thread
    /// catches up. The system grants at most its own limit (Linux: twice net.core.rmem_max, which it reports).
    /// </summary>
    public int ReceiveBufferBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>
    /// Threads that send the unreliable messages (see <see cref="Server.UnreliableLanes"/>), beside the transport's;
    /// half the processors, 1 to 4, unless told. A lane waits while it has nothing to send; in a burst from
    /// thousands of clients each sends its share of them a datagram, so more lanes shorten the burst.
    /// </summary>
    public int UnreliableLanes { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>The room directory this server shares with others; null: the server is alone, as the embedded one is.</summary>
    public DirectorySettings? RoomDirectory { get; init; }

    /// <summary>
    /// How clients reach this server, HOST:PORT, for the other servers to send them here. Null: the bound address and
    /// port, which only serves when that address is one clients can reach.
    /// </summary>
    public string? PublicAddress { get; init; }

    /// <summary>A create goes to another server instead when that one has at least this many fewer clients than this one.</summary>
    public int BalanceMargin { get; init; } = 20;

    /// <summary>Port of the operators' HTTP endpoint ("/metrics" and "/health") on the bound address; null: none.</summary>
    public int? MetricsPort { get; init; }
}
