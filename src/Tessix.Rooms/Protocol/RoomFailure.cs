namespace Tessix.Rooms.Protocol;

/// <summary>Why the server turned down a create or join.</summary>
public enum RoomFailure : short
{
    None = 0,
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    NoMatchFound = 4,
    NameTaken = 5,
    TooManyRooms = 6,
    AlreadyInRoom = 7,
    InvalidOptions = 8,

    /// <summary>The room's server could not be reached, or would not take the client.</summary>
    ServerUnreachable = 9,

    /// <summary>The server is shutting down and takes no new rooms or players.</summary>
    ShuttingDown = 10,
}
