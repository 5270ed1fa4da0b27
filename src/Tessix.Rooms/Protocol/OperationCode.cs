namespace Tessix.Rooms.Protocol;

/// <summary>
/// First byte of every message a client sends; the fields that follow are listed per code. "string" is a u16
/// length-prefixed UTF-8 field (0xFFFF: absent), "table" a property table without tag, "value" a tagged value.
/// </summary>
public enum OperationCode : byte
{
    /// <summary>(nothing)</summary>
    JoinLobby = 1,

    /// <summary>(nothing)</summary>
    LeaveLobby = 2,

    /// <summary>name string (absent: the server chooses), max players byte, flags byte (1 visible, 2 open,
    /// 4 clean up a leaver's objects, 8 sent here by another server: create it here), properties table, u16 count of
    /// lobby-visible keys and the keys, player properties table</summary>
    CreateRoom = 3,

    /// <summary>name string, player properties table</summary>
    JoinRoom = 4,

    /// <summary>player properties table</summary>
    JoinRandomRoom = 5,

    /// <summary>(nothing)</summary>
    LeaveRoom = 6,

    /// <summary>table</summary>
    SetRoomProperties = 7,

    /// <summary>table</summary>
    SetPlayerProperties = 8,

    /// <summary>event code byte, <see cref="EventReceivers"/> byte, content value</summary>
    RaiseEvent = 9,

    /// <summary>view id i32, <see cref="RpcTarget"/> byte, target actor i32, method string, arguments value (array or null)</summary>
    RemoteCall = 10,

    /// <summary>view id i32, flags byte (1 room-owned), group byte, template string, position, rotation, data value (array or null)</summary>
    Instantiate = 11,

    /// <summary>view id i32</summary>
    Destroy = 12,

    /// <summary>view id varint, state length varint, state bytes (streamed many times a second, so kept short)</summary>
    Stream = 13,

    /// <summary>scene name string</summary>
    LoadScene = 14,
}
