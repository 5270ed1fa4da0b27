using Tessix.Engine;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>The arena's pickup placer above its waypoints: the master client puts the maps' pickups there when the arena loads.</summary>
public static class ArenaPickups
{
    public static void Attach(MapDefinition map)
    {
        var waypoints = EngineHost.Current.Objects.Find("Waypoints");
        if (waypoints is null)
        {
            Log.Warning($"{map.MapName} has no waypoints: no pickups are placed");
            return;
        }
        waypoints.AddComponent<WeaponItemFactory>().WeaponYDistance = PickupTemplates.HeightAboveWaypoint;
    }
}
