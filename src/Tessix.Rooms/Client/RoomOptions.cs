using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    /// <summary>Most participants at once; 0 takes the server's limit.</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Listed in the lobby and found by a random join.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Others may join.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>The networked objects of a participant who leaves are removed everywhere.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    public PropertyTable? CustomRoomProperties { get; set; }

    /// <summary>Keys of the custom properties that the room list shows, in this order.</summary>
    public string[]? CustomRoomPropertiesForLobby { get; set; }
}
