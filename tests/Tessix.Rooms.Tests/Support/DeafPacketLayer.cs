using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Tessix.Rooms.Tests.Support;

/// <summary>
/// Once made deaf, drops every datagram the socket receives but the transport's pings and disconnects: the
/// connection stays alive while nothing sent over it is read or acknowledged, as with a client that never reads.
/// </summary>
public sealed class DeafPacketLayer : PacketLayerBase
{
    // The transport's packet kinds sit in the low five bits of the first byte; their numbers are its own, so ask it.
    private static readonly byte Ping = PacketKind("Ping");
    private static readonly byte Disconnect = PacketKind("Disconnect");

    private volatile bool deaf;

    public DeafPacketLayer() : base(0)
    {
    }

    public void GoDeaf() => deaf = true;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        var kind = length > 0 ? data[0] & 0x1F : -1;
        if (deaf && kind != Ping && kind != Disconnect)
        {
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    internal static byte PacketKind(string name)
    {
        var type = typeof(NetManager).Assembly.GetType("LiteNetLib.PacketProperty", throwOnError: true)!;
        return Convert.ToByte(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture);
    }
}
