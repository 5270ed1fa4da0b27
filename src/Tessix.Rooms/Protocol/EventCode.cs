namespace Tessix.Rooms.Protocol;

/// <summary>
/// First byte of every message the server sends; fields as in <see cref="OperationCode"/>. Every message about
/// something a participant did carries the actor number the server knows it by, never one the client named.
/// </summary>
public enum EventCode : byte
{
    /// <summary>(nothing)</summary>
    LobbyJoined = 1,

    /// <summary>u16 count, then per room: name string, player count byte, max players byte, open bool, lobby-visible properties table</summary>
    RoomList = 2,

    /// <summary>created bool, name string, max players byte, flags byte, local actor i32, master actor i32, properties table,
    /// lobby-visible keys (u16 count and strings), loaded scene string, u16 count and per participant: actor i32, properties table.
    /// The room's cached instantiations follow as <see cref="Instantiate"/> messages.</summary>
    RoomJoined = 3,

    /// <summary>operation byte, <see cref="RoomFailure"/> i16, message string</summary>
    OperationFailed = 4,

    /// <summary>actor i32, properties table</summary>
    ParticipantEntered = 5,

    /// <summary>actor i32</summary>
    ParticipantLeft = 6,

    /// <summary>actor i32</summary>
    MasterSwitched = 7,

    /// <summary>sender actor i32, changed keys table</summary>
    RoomPropertiesChanged = 8,

    /// <summary>actor i32, changed keys table</summary>
    PlayerPropertiesChanged = 9,

    /// <summary>sender actor i32, event code byte, content value</summary>
    CustomEvent = 10,

    /// <summary>sender actor varint, view id varint, <see cref="RpcTarget"/> byte, method (<see cref="MethodNameTable"/>), arguments value</summary>
    RemoteCall = 11,

    /// <summary>creator actor i32, owner actor i32 (0: the room), view id i32, group byte, template string, position, rotation, data value</summary>
    Instantiate = 12,

    /// <summary>sender actor i32 (0: the server, for a leaver's objects), view id i32</summary>
    Destroy = 13,

    /// <summary>sender actor varint, view id varint, state length varint, state bytes</summary>
    Stream = 14,

    /// <summary>scene name string</summary>
    SceneChanged = 15,

    /// <summary>(nothing)</summary>
    LeftRoom = 16,

    /// <summary>operation byte, reason string: the server would not do what the client asked</summary>
    Refused = 17,

    /// <summary>
    /// operation byte, address string (host:port), room name string (absent: a create lets the server choose): the
    /// room lives on, or is to be created on, another server of the same directory; the client connects there and asks again
    /// </summary>
    Redirect = 18,
}
