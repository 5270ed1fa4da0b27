using System.Net;
using LiteNetLib.Layers;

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

    public int MaxRooms { get; init; } = 1000;

    /// <summary>Upper bound on a room's size; a create asking for 0 or more gets this.</summary>
    public int MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>Rooms sent in one room list; the rest are not listed (they can still be joined by name or at random).</summary>
    public int MaxListedRooms { get; init; } = 500;

    /// <summary>Shortest gap between two room-list pushes to the lobby, so a busy server does not flood it.</summary>
    public TimeSpan RoomListInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Most custom-property keys a room or a participant may hold, so no client can grow the server without bound.</summary>
    public int MaxPropertyKeys { get; init; } = 256;

    /// <summary>Most networked objects a room keeps for late joiners, and the bytes their messages may take together.</summary>
    public int MaxCachedObjects { get; init; } = 2000;

    public int MaxCachedBytesPerRoom { get; init; } = 2 * 1024 * 1024;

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

    /// <summary>Pause between two ticks of <see cref="RoomServer.RunOnThread"/>; each tick ends by flushing sends.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromMilliseconds(1);
}
