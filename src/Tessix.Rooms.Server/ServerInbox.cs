using LiteNetLib;

namespace Tessix.Rooms.Server;

/// <summary>
/// Connections opened and closed, in the order the transport reported them, until the server handles them under its
/// room gate. The transport may report a close from inside a send the server is making (a peer dropped for falling
/// behind) or from its own logic thread, so these events are queued rather than handled where they are reported.
/// </summary>
internal sealed class ServerInbox
{
    private readonly object gate = new();
    private List<Entry> filling = new(64);
    private List<Entry> draining = new(64);
    private int count;

    /// <summary>Whether anything waits; read without the lock, so a fresh entry may be seen a moment late.</summary>
    public bool IsEmpty => Volatile.Read(ref count) == 0;

    public void AddConnected(NetPeer peer) => Add(new Entry(EntryKind.Connected, peer, default));

    public void AddDisconnected(NetPeer peer, DisconnectReason reason) => Add(new Entry(EntryKind.Disconnected, peer, reason));

    /// <summary>Takes everything queued so far; the list stays valid until the next call.</summary>
    public List<Entry> Take()
    {
        draining.Clear();
        lock (gate)
        {
            (filling, draining) = (draining, filling);
            count = 0;
        }

        return draining;
    }

    private void Add(Entry entry)
    {
        lock (gate)
        {
            filling.Add(entry);
            count = filling.Count;
        }
    }

    internal enum EntryKind : byte
    {
        Connected,
        Disconnected,
    }

    internal readonly record struct Entry(EntryKind Kind, NetPeer Peer, DisconnectReason Reason);
}
