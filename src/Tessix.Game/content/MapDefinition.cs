using System.Numerics;

namespace TessixLobby.Content;

/// <summary>An arena map as read from its map file: what the arena scene is built from.</summary>
public sealed record MapDefinition(
    string MapName,
    string SceneName,
    int BuildIndex,
    Vector3 SkyColor,
    IReadOnlyList<MapBlock> Blocks,
    IReadOnlyList<MapStartPoint> StartPoints,
    IReadOnlyList<MapWaypoint> Waypoints,
    IReadOnlyList<MapProp> Props);

/// <summary>What a block is for; it decides its default colour and physics layer.</summary>
public enum MapBlockKind
{
    Floor,
    Wall,
    Cover,
    Ramp,
}

/// <summary>A box of level geometry; a ramp is a box tilted by its rotation.</summary>
public sealed record MapBlock(MapBlockKind Kind, Vector3 Position, Vector3 Size, Vector3 EulerAngles, Vector3 Color);

/// <summary>Where a player can start, facing along the yaw in degrees.</summary>
public sealed record MapStartPoint(Vector3 Position, float Yaw);

/// <summary>A node of the bots' waypoint graph; <see cref="Item"/> names the pickup template placed there, if any.</summary>
public sealed record MapWaypoint(string Id, Vector3 Position, float Yaw, IReadOnlyList<string> Links, string? Item);
