using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>One entry of the lobby's room list.</summary>
public sealed class RoomInfo
{
    public RoomInfo(string name, int playerCount, int maxPlayers, bool isOpen, PropertyTable customProperties)
    {
        Name = name;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        CustomProperties = customProperties;
    }

    public string Name { get; }

    public int PlayerCount { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    /// <summary>Only the properties the room shows in the list.</summary>
    public PropertyTable CustomProperties { get; }
}
