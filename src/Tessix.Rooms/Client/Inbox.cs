using LiteNetLib;

namespace Tessix.Rooms.Client;

/// <summary>
/// What the network delivered, copied into one reused buffer in arrival order, so the client can hand it out on the
/// owner's frame, pause while a scene loads, and allocate nothing per message.
/// </summary>
internal sealed class Inbox
{
    private readonly List<Entry> entries = new(64);
    private byte[] buffer = new byte[4096];
    private int used;
    private int head;

    public bool HasNext => head < entries.Count;

    public void AddMessage(ReadOnlySpan<byte> message, DeliveryMethod delivery)
    {
        if (used + message.Length > buffer.Length)
        {
            var size = buffer.Length;
            while (size < used + message.Length)
            {
                size *= 2;
            }

            Array.Resize(ref buffer, size);
        }

        message.CopyTo(buffer.AsSpan(used));
        entries.Add(new Entry(EntryKind.Message, used, message.Length, delivery, DisconnectCause.None, null));
        used += message.Length;
    }

    public void AddConnected() => entries.Add(new Entry(EntryKind.Connected, 0, 0, default, DisconnectCause.None, null));

    public void AddDisconnected(DisconnectCause cause, string text) =>
        entries.Add(new Entry(EntryKind.Disconnected, 0, 0, default, cause, text));

    public Entry Next() => entries[head++];

    public ReadOnlySpan<byte> Bytes(in Entry entry) => buffer.AsSpan(entry.Offset, entry.Length);

    /// <summary>Frees the buffer once everything in it was handed out.</summary>
    public void Compact()
    {
        if (head == entries.Count)
        {
            entries.Clear();
            head = 0;
            used = 0;
        }
    }

    public void Clear()
    {
        entries.Clear();
        head = 0;
        used = 0;
    }

    internal enum EntryKind : byte
    {
        Message,
        Connected,
        Disconnected,
    }

    internal readonly record struct Entry(EntryKind Kind, int Offset, int Length, DeliveryMethod Delivery, DisconnectCause Cause, string? Text);
}
