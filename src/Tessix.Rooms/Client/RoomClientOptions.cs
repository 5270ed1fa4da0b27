using LiteNetLib.Layers;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>How a client runs its connection.</summary>
public sealed record RoomClientOptions
{
    /// <summary>No network threads: <see cref="RoomClient.Service"/> reads the socket and sends. For load tools running thousands of clients.</summary>
    public bool ManualMode { get; init; }

    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public ProtocolLimits Limits { get; init; } = ProtocolLimits.Client;

    /// <summary>An extra transport layer (tests use one that drops datagrams); both ends must agree on it.</summary>
    /// <remarks>Internal so the transport's types stay out of what the room service offers its callers.</remarks>
    internal PacketLayerBase? PacketLayer { get; init; }
}
