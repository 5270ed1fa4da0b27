namespace TessixLobby;

/// <summary>The game's custom event codes, sent as one byte.</summary>
public enum NetworkEvent : byte
{
    /// <summary>Content: the scene name.</summary>
    CHANGE_SCENE = 0,

    /// <summary>Content: the seconds left as a 32-bit integer.</summary>
    UPDATE_MATCHCOUNTER = 1,
}
