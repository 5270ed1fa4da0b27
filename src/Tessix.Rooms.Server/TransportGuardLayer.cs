using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>
/// Checks each datagram before the transport parses it and drops what no room client sends: packet kinds a client
/// never sends, connect requests that are not shaped as ours, reliable packets or acknowledgements on a channel we
/// never use, and reliable packets from an address whose connect request was refused (the transport's receive
/// thread throws on those), and counts the datagrams each way. Runs on the transport's receive and logic threads.
/// </summary>
internal sealed class TransportGuardLayer : PacketLayerBase
{
    // The transport's packet header: its kind in the low five bits of the first byte, then a connection number and
    // a fragment flag. A connect request then carries the transport's protocol number, the connection time, a peer
    // id and the address it was sent to, before our own connect data.
    private const int KindMask = 0x1F;
    private const int FragmentedFlag = 0x80;
    private const int TransportProtocolId = 13;
    private const int ConnectHeaderBytes = 18;
    private const int IPv4AddressBytes = 16;
    private const int IPv6AddressBytes = 28;

    // Our messages travel on channel 0 only, reliable-ordered (channel id 2) or unreliable (no channel).
    private const byte ReliableOrderedChannelId = 2;

    private readonly PacketLayerBase? inner;
    private readonly string version;
    // Addresses refused and not accepted since; a flood from many ports cannot grow it past its bound.
    private const int MaxRefusedRemembered = 16_384;
    private readonly ConcurrentDictionary<IPEndPoint, byte> refused = new(new AddressAndPort());
    private long dropped;

    public TransportGuardLayer(PacketLayerBase? inner, string version) : base(inner?.ExtraPacketSizeForLayer ?? 0)
    {
        this.inner = inner;
        this.version = version;
    }

    /// <summary>Datagrams dropped before the transport saw them.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    private long received;
    private long sent;

    /// <summary>Datagrams read from the socket, dropped ones included.</summary>
    public long Received => Interlocked.Read(ref received);

    /// <summary>Datagrams handed to the socket (the receive thread answers pings, the logic thread sends the rest).</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>A connect request from <paramref name="endPoint"/> was refused: reliable packets from it are dropped.</summary>
    public void Refused(IPEndPoint endPoint)
    {
        if (refused.Count >= MaxRefusedRemembered)
        {
            refused.Clear();
        }

        refused[Key(endPoint)] = 0;
    }

    /// <summary>A connection from <paramref name="endPoint"/> was accepted: its packets pass again.</summary>
    public void Accepted(IPEndPoint endPoint) => refused.TryRemove(endPoint, out _);

    // The transport reuses its end points and hands over its peers (end points that compare by peer), so the table
    // keeps plain copies and compares address and port only.
    private static IPEndPoint Key(IPEndPoint endPoint) => new(endPoint.Address, endPoint.Port);

    private sealed class AddressAndPort : IEqualityComparer<IPEndPoint>
    {
        public bool Equals(IPEndPoint? x, IPEndPoint? y) =>
            x is not null && y is not null && x.Port == y.Port && x.Address.Equals(y.Address);

        public int GetHashCode(IPEndPoint obj) => HashCode.Combine(obj.Address, obj.Port);
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        Interlocked.Increment(ref received);
        if (length > 0 && (!IsPlausible(data.AsSpan(0, length), version) || (NeedsConnection(data[0]) && !refused.IsEmpty && refused.ContainsKey(endPoint))))
        {
            length = 0;
            Interlocked.Increment(ref dropped);
        }
    }

    /// <summary>Called with each datagram's destination just before it goes to the socket.</summary>
    public Action<IPEndPoint>? Sending { get; init; }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        Interlocked.Increment(ref sent);
        Sending?.Invoke(endPoint);
        inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
    }

    /// <summary>Reliable packets, acknowledgements and merged packets (which may hold them) belong to a connection.</summary>
    internal static bool NeedsConnection(byte first) =>
        (TransportPacketKind)(first & KindMask) is TransportPacketKind.Channeled or TransportPacketKind.ReliableMerged
            or TransportPacketKind.Ack or TransportPacketKind.Merged;

    /// <summary>Whether a room client could have sent this datagram.</summary>
    internal static bool IsPlausible(ReadOnlySpan<byte> datagram, string version)
    {
        var kind = (TransportPacketKind)(datagram[0] & KindMask);
        switch (kind)
        {
            case TransportPacketKind.Channeled:
            case TransportPacketKind.ReliableMerged:
                return datagram.Length > 4 && datagram[3] == ReliableOrderedChannelId;
            case TransportPacketKind.Ack:
                return datagram.Length > 4 && datagram[3] == ReliableOrderedChannelId && (datagram[0] & FragmentedFlag) == 0;
            case TransportPacketKind.ConnectRequest:
                return IsConnectRequest(datagram, version);
            case TransportPacketKind.Merged:
                return IsMerged(datagram, version);
            case TransportPacketKind.Unreliable:
            case TransportPacketKind.Ping:
            case TransportPacketKind.Pong:
            case TransportPacketKind.Disconnect:
            case TransportPacketKind.MtuCheck:
            case TransportPacketKind.MtuOk:
            case TransportPacketKind.ShutdownOk:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Several packets in one datagram, each after its u16 length; each must pass on its own.</summary>
    private static bool IsMerged(ReadOnlySpan<byte> datagram, string version)
    {
        var rest = datagram[1..];
        while (rest.Length > 0)
        {
            if (rest.Length < 2)
            {
                return false;
            }

            int size = BinaryPrimitives.ReadUInt16LittleEndian(rest);
            rest = rest[2..];
            if (size == 0 || size > rest.Length)
            {
                return false;
            }

            var part = rest[..size];
            if ((TransportPacketKind)(part[0] & KindMask) is TransportPacketKind.Merged or TransportPacketKind.ConnectRequest
                || !IsPlausible(part, version))
            {
                return false;
            }

            rest = rest[size..];
        }

        return true;
    }

    private static bool IsConnectRequest(ReadOnlySpan<byte> datagram, string version)
    {
        // A connect request is never fragmented and has no connection number yet.
        if (datagram[0] != (byte)TransportPacketKind.ConnectRequest || datagram.Length < ConnectHeaderBytes)
        {
            return false;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(datagram[1..5]) != TransportProtocolId)
        {
            return false;
        }

        int addressBytes = datagram[ConnectHeaderBytes - 1];
        if (addressBytes is not (IPv4AddressBytes or IPv6AddressBytes) || datagram.Length < ConnectHeaderBytes + addressBytes)
        {
            return false;
        }

        // Our own connect data must be well formed; a wrong version is let through, so the client hears why it was refused.
        var problem = ConnectData.Check(datagram[(ConnectHeaderBytes + addressBytes)..], version);
        return problem is not { Reason: RejectReason.Malformed };
    }
}
