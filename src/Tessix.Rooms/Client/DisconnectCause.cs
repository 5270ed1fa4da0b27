namespace Tessix.Rooms.Client;

/// <summary>Why a connection attempt failed or a connection ended.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>This client called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientDisconnect,

    /// <summary>The server closed the connection or shut down.</summary>
    ServerDisconnect,

    /// <summary>Nothing was heard from the server for the time-out.</summary>
    Timeout,

    /// <summary>The server could not be reached.</summary>
    ConnectionFailed,

    /// <summary>The server runs another version of the game; the text says which.</summary>
    VersionMismatch,

    /// <summary>The server speaks another protocol revision.</summary>
    ProtocolMismatch,

    ServerFull,

    /// <summary>The server refused the connection for another reason.</summary>
    Rejected,

    NetworkError,

    /// <summary>The server ended the connection because this client fell too far behind in reading what it was sent.</summary>
    FellBehind,

    /// <summary>The server is shutting down (an operator stopped it); another server may take the player.</summary>
    ServerShutdown,
}
