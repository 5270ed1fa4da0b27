namespace TessixLobby.Content;

/// <summary>What an arena prop is; it decides its shape and which part of the arena's environment it belongs to.</summary>
public enum MapPropKind
{
    /// <summary>A lamp post with a light, standing on the floor.</summary>
    Lamp,

    /// <summary>A barrel standing on the floor; it blocks like cover.</summary>
    Barrel,

    /// <summary>A cloth banner hung with its centre at the position, its face along the yaw.</summary>
    Banner,
}
