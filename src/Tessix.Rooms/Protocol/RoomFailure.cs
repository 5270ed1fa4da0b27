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
}
