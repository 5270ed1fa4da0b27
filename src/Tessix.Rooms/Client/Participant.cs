using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>
/// One member of the current room. The client keeps one instance per actor for the room's life, so it can serve
/// as a dictionary key.
/// </summary>
public sealed class Participant
{
    internal Participant(Room? room, int actorNumber, bool isLocal, PropertyTable properties)
    {
        Room = room;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
        CustomProperties = properties;
    }

    /// <summary>Unique in the room, handed out by the server from 1 up; 0 outside a room.</summary>
    public int ActorNumber { get; }

    public bool IsLocal { get; }

    public bool IsMasterClient => Room is not null && Room.MasterClientId == ActorNumber;

    public PropertyTable CustomProperties { get; }

    internal Room? Room { get; }

    public override string ToString() => $"#{ActorNumber}{(IsLocal ? " (local)" : string.Empty)}";
}
