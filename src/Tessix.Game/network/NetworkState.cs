/*
 * Numbers the stages and happenings of a network session, failures included, so a higher value
 * does not mean further progress.
 */
namespace TessixLobby;

/// <summary>The network controller's states; each operation or service report enters one.</summary>
public enum NetworkState
{
    /// <summary>
    /// Being zero, this is what a field of this type holds before anything is assigned.
    /// </summary>
    INITIALIZING_ONLINE = 0,
    INITIALIZING_OFFLINE = 1,
    CONNECTING_TO_MASTER = 2,
    CONNECTED_TO_MASTER = 3,
    ROOM_JOIN_FAILED = 4,
    ROOM_CREATE_FAILED = 5,
    CREATING_ROOM = 6,
    ROOM_CREATED = 7,
    UPDATE_MATCHSETTINGS = 8,
    JOINING_ROOM = 9,
    ROOM_JOINED = 10,
    LEVEL_LOADED = 11,
    PLAYING = 12,
    SOME_PLAYER_CONNECTED = 13,
    SOME_PLAYER_DISCONNECTED = 14,
    MASTER_SWITCHED = 15,
    PLAYER_PROPS_CHANGED = 16,
    DISCONNECTED = 17,
}
