using System.Net;
using LiteNetLib.Layers;

namespace Tessix.Rooms.Tests.Support;

/// <summary>Drops a share of the datagrams a socket receives, with seeded randomness.</summary>
public sealed class LossyPacketLayer : PacketLayerBase
{
    private readonly Random random;
    private readonly double lossShare;

    public LossyPacketLayer(double lossShare, int seed) : base(0)
    {
        this.lossShare = lossShare;
        random = new Random(seed);
    }

    public int Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // Called on the transport's receive thread.
        lock (random)
        {
            if (random.NextDouble() < lossShare)
            {
                length = 0;
                Dropped++;
            }
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
