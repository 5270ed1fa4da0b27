using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>The room this client is in, as last reported by the server (or the local room of offline mode).</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, Participant> participants = new();

    internal Room(string name, int maxPlayers, bool isVisible, bool isOpen, bool cleanupCacheOnLeave,
        PropertyTable properties, string[] lobbyKeys, bool isOffline)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsVisible = isVisible;
        IsOpen = isOpen;
        CleanupCacheOnLeave = cleanupCacheOnLeave;
        CustomProperties = properties;
        PropertiesListedInLobby = lobbyKeys;
        IsOffline = isOffline;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsVisible { get; }

    public bool IsOpen { get; }

    public bool CleanupCacheOnLeave { get; }

    public bool IsOffline { get; }

    public PropertyTable CustomProperties { get; }

    public IReadOnlyList<string> PropertiesListedInLobby { get; }

    public int MasterClientId { get; internal set; }

    /// <summary>The scene the master client loaded through the service, which joiners load too.</summary>
    public string? Scene { get; internal set; }

    public int PlayerCount => participants.Count;

    /// <summary>Participants by actor number, in actor order.</summary>
    public IReadOnlyDictionary<int, Participant> Participants => participants;

    public Participant? GetParticipant(int actor) => participants.TryGetValue(actor, out var p) ? p : null;

    internal void Add(Participant participant) => participants[participant.ActorNumber] = participant;

    internal bool Remove(int actor) => participants.Remove(actor);

    internal void Merge(PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                CustomProperties.Remove(key);
            }
            else
            {
                CustomProperties[key] = value;
            }
        }
    }
}
