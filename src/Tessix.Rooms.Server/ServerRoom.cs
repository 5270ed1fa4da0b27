using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>One room: its participants in actor order, master client, properties, object cache and scene.</summary>
internal sealed class ServerRoom
{
    private int nextActor = 1;

    public ServerRoom(string name, int maxPlayers, bool visible, bool open, bool cleanupOnLeave,
        PropertyTable properties, string[] lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsVisible = visible;
        IsOpen = open;
        CleanupOnLeave = cleanupOnLeave;
        Properties = properties;
        LobbyKeys = lobbyKeys;
    }

    public string Name { get; }

    /// <summary>The connection that created the room, counted against its own and its address's room caps while the room exists.</summary>
    public ClientSession? Creator { get; init; }

    public int MaxPlayers { get; }

    public bool IsVisible { get; set; }

    public bool IsOpen { get; set; }

    public bool CleanupOnLeave { get; }

    public PropertyTable Properties { get; }

    public string[] LobbyKeys { get; }

    /// <summary>Participants ordered by actor number (actors only grow, so appending keeps the order).</summary>
    public List<ClientSession> Participants { get; } = new(8);

    public int MasterActor { get; set; }

    public string? Scene { get; set; }

    /// <summary>Bytes of <see cref="Properties"/> as sent.</summary>
    public int PropertyBytes { get; set; }

    /// <summary>Bytes of the name, lobby keys and scene name as a join message carries them.</summary>
    public int NamesBytes => PropertySizes.String(Name) + PropertySizes.String(Scene) + LobbyKeysBytes(LobbyKeys);

    /// <summary>Bytes of what a join message carries, but for its few fixed fields.</summary>
    public int StateBytes
    {
        get
        {
            var bytes = PropertyBytes + NamesBytes;
            foreach (var p in Participants)
            {
                bytes += 4 + p.PropertyBytes;
            }

            return bytes;
        }
    }

    public static int LobbyKeysBytes(string[] keys)
    {
        var bytes = 2;
        foreach (var key in keys)
        {
            bytes += PropertySizes.String(key);
        }

        return bytes;
    }

    /// <summary>Instantiations in the order they happened, which is the order late joiners replay them.</summary>
    public Dictionary<int, CachedInstantiation> Objects { get; } = new();

    public List<int> ObjectOrder { get; } = new();

    /// <summary>Bytes of the cached instantiation messages.</summary>
    public int CachedBytes { get; private set; }

    public bool IsFull => Participants.Count >= MaxPlayers;

    public int Add(ClientSession session)
    {
        var actor = nextActor++;
        session.Room = this;
        session.Actor = actor;
        Participants.Add(session);
        if (MasterActor == 0)
        {
            MasterActor = actor;
        }

        return actor;
    }

    public ClientSession? Find(int actor)
    {
        foreach (var p in Participants)
        {
            if (p.Actor == actor)
            {
                return p;
            }
        }

        return null;
    }

    public bool IsMaster(ClientSession session) => session.Actor == MasterActor;

    public void AddObject(CachedInstantiation cached)
    {
        Objects[cached.ViewId] = cached;
        ObjectOrder.Add(cached.ViewId);
        CachedBytes += cached.Message.Length;
    }

    public void RemoveObject(int viewId)
    {
        if (Objects.Remove(viewId, out var cached))
        {
            ObjectOrder.Remove(viewId);
            CachedBytes -= cached.Message.Length;
        }
    }

    /// <summary>How many keys the table would hold after merging <paramref name="changes"/>.</summary>
    public static int CountAfterMerge(PropertyTable table, PropertyTable changes)
    {
        var count = table.Count;
        foreach (var (key, value) in changes)
        {
            var present = table.ContainsKey(key);
            if (value is null && present)
            {
                count--;
            }
            else if (value is not null && !present)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Merges changed keys; a null value removes its key. True when a lobby-visible key changed.</summary>
    public bool Merge(PropertyTable changes)
    {
        var lobbyChanged = false;
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                Properties.Remove(key);
            }
            else
            {
                Properties[key] = value;
            }

            lobbyChanged |= Array.IndexOf(LobbyKeys, key) >= 0;
        }

        return lobbyChanged;
    }
}
