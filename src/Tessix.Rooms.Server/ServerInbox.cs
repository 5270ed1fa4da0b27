using LiteNetLib;

namespace Tessix.Rooms.Server;

/// <summary>
/// What the network threads received, in arrival order, for the tick thread to handle. Two batches swap places, so
/// the network side keeps filling one while the tick drains the other, and nothing is allocated per message.
/// </summary>
internal sealed class ServerInbox
{
    private readonly object gate = new();
    private Batch filling = new();
    private Batch draining = new();

    public void AddMessage(NetPeer peer, ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        lock (gate)
        {
            filling.AddMessage(peer, data, delivery);
        }
    }

    /// <summary>A message too big to keep: only its size is recorded.</summary>
    public void AddOversized(NetPeer peer, int length, DeliveryMethod delivery)
    {
        lock (gate)
        {
            filling.Entries.Add(new Entry(EntryKind.Oversized, peer, 0, length, delivery, default));
        }
    }

    public void AddConnected(NetPeer peer)
    {
        lock (gate)
        {
            filling.Entries.Add(new Entry(EntryKind.Connected, peer, 0, 0, default, default));
        }
    }

    public void AddDisconnected(NetPeer peer, DisconnectReason reason)
    {
        lock (gate)
        {
            filling.Entries.Add(new Entry(EntryKind.Disconnected, peer, 0, 0, default, reason));
        }
    }

    /// <summary>Takes everything received so far; the batch stays valid until the next call.</summary>
    public Batch Take()
    {
        draining.Clear();
        lock (gate)
        {
            (filling, draining) = (draining, filling);
        }

        return draining;
    }

    internal enum EntryKind : byte
    {
        Message,
        Oversized,
        Connected,
        Disconnected,
    }

    /// <param name="Arrived">Stopwatch timestamp of the hand-over from the network thread, for the added-latency figure.</param>
    internal readonly record struct Entry(EntryKind Kind, NetPeer Peer, int Offset, int Length, DeliveryMethod Delivery, DisconnectReason Reason, long Arrived = 0);

    internal sealed class Batch
    {
        private byte[] arena = new byte[16 * 1024];
        private int used;

        public List<Entry> Entries { get; } = new(256);

        public ReadOnlySpan<byte> Bytes(in Entry entry) => arena.AsSpan(entry.Offset, entry.Length);

        public void AddMessage(NetPeer peer, ReadOnlySpan<byte> data, DeliveryMethod delivery)
        {
            if (used + data.Length > arena.Length)
            {
                var size = arena.Length;
                while (size < used + data.Length)
                {
                    size *= 2;
                }

                Array.Resize(ref arena, size);
            }

            data.CopyTo(arena.AsSpan(used));
            Entries.Add(new Entry(EntryKind.Message, peer, used, data.Length, delivery, default, System.Diagnostics.Stopwatch.GetTimestamp()));
            used += data.Length;
        }

        public void Clear()
        {
            // Drop the peers so a closed connection is not kept alive by an old batch.
            Entries.Clear();
            used = 0;
        }
    }
}
