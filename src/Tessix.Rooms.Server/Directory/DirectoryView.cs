/*
 * Indexes the rooms of a list of peers by name and compares two such lists. The constructor fills
 * the index once and TryFind answers from it, while ListsLike walks the peers themselves and uses
 * SameTable for room properties. The peer list is kept rather than copied, so whoever passes it in
 * must leave it unchanged afterwards.
 */
namespace Tessix.Rooms.Server.Directory;

/// <summary>The other servers and their rooms, as read in one refresh; replaced whole, never changed, so any thread may read it.</summary>
internal sealed class DirectoryView
{
    public static readonly DirectoryView Empty = new([]);

    private readonly Dictionary<string, (DirectoryPeer Peer, DirectoryRoom Room)> byName = new(StringComparer.Ordinal);

    public DirectoryView(IReadOnlyList<DirectoryPeer> peers)
    {
        Peers = peers;
        foreach (var peer in peers)
        {
            foreach (var room in peer.Rooms)
            {
                // If two peers list the same name, the earlier peer wins; the later room is
                // reachable only through Peers.
                byName.TryAdd(room.Name, (peer, room));
            }
        }
    }

    public IReadOnlyList<DirectoryPeer> Peers { get; }

    public bool TryFind(string name, out DirectoryPeer peer, out DirectoryRoom room)
    {
        if (byName.TryGetValue(name, out var found))
        {
            (peer, room) = found;
            return true;
        }

        // Both outputs are null on a miss despite their types, so check the result before using
        // them.
        peer = null!;
        room = null!;
        return false;
    }

    /// <summary>Whether a list built from this view would differ from one built from <paramref name="other"/>.</summary>
    public bool ListsLike(DirectoryView other)
    {
        if (other.Peers.Count != Peers.Count)
        {
            return false;
        }

        // Peers and rooms are compared by position, so a different order counts as a difference.
        // Clients and MaxConnections are not compared: a change of load alone leaves the views
        // alike.
        for (var i = 0; i < Peers.Count; i++)
        {
            var (a, b) = (Peers[i], other.Peers[i]);
            if (a.Id != b.Id || a.Address != b.Address || a.Draining != b.Draining || a.Rooms.Count != b.Rooms.Count)
            {
                return false;
            }

            for (var r = 0; r < a.Rooms.Count; r++)
            {
                var (x, y) = (a.Rooms[r], b.Rooms[r]);
                if (x.Name != y.Name || x.Players != y.Players || x.MaxPlayers != y.MaxPlayers || x.IsOpen != y.IsOpen
                    || x.IsVisible != y.IsVisible || !SameTable(x.ListedProperties, y.ListedProperties))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool SameTable(Rooms.Protocol.PropertyTable a, Rooms.Protocol.PropertyTable b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        // With equal counts, finding each key of one table in the other proves that neither has
        // extra keys.
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || !Equals(value, other))
            {
                return false;
            }
        }

        return true;
    }
}
