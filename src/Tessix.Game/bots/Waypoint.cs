using Tessix.Engine;

namespace TessixLobby.Bots;

/// <summary>
/// A node of the arena's walking graph for bots. Its links are one-way edges to the waypoints a bot may walk on
/// to from here; it may also name the weapon pickup that is placed at it when a match starts.
/// </summary>
public sealed class Waypoint : Behaviour
{
    private Waypoint[] connectedWaypoints = [];

    /// <summary>Where a bot may go next from here; empty makes this a dead end.</summary>
    public Waypoint[] ConnectedWaypoints
    {
        get => connectedWaypoints;
        set => connectedWaypoints = value ?? [];
    }

    /// <summary>The pickup placed at this waypoint, if any; bots do not use it.</summary>
    public ObjectTemplate? ItemWeaponTemplate { get; set; }
}
