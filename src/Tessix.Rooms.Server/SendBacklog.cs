namespace Tessix.Rooms.Server;

/// <summary>
/// Bytes of reliable messages to one peer that the transport still holds unsent. The transport tells only how many
/// packets wait in its queue; the messages sent last are the ones still waiting, so the backlog is the newest
/// messages that make up that many packets.
/// </summary>
internal sealed class SendBacklog
{
    // Fragments carry a few header bytes more than a whole packet.
    private const int FragmentHeaderBytes = 6;

    private readonly Queue<(int Packets, int Bytes)> messages = new();
    private long packets;

    public long Bytes { get; private set; }

    /// <param name="bytes">The message just sent.</param>
    /// <param name="maxSinglePacket">The largest message the transport sends without fragments.</param>
    /// <param name="queuedPackets">Packets the transport holds unsent now, this message's included.</param>
    public void Sent(int bytes, int maxSinglePacket, int queuedPackets)
    {
        var count = bytes <= maxSinglePacket ? 1 : (bytes + maxSinglePacket - FragmentHeaderBytes - 1) / (maxSinglePacket - FragmentHeaderBytes);
        messages.Enqueue((count, bytes));
        packets += count;
        Bytes += bytes;
        while (messages.Count > 0 && packets - messages.Peek().Packets >= queuedPackets)
        {
            var (gonePackets, goneBytes) = messages.Dequeue();
            packets -= gonePackets;
            Bytes -= goneBytes;
        }
    }
}
