namespace Tessix.Rooms.Client;

/// <summary>Where the client is in its connection.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected to the server, outside the lobby and any room.</summary>
    Connected,
    JoiningLobby,
    InLobby,

    /// <summary>A create or join is on its way.</summary>
    Joining,
    InRoom,
}
