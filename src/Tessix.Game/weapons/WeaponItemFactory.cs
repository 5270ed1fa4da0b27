using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using TessixLobby.Bots;
using TessixLobby.Player;

namespace TessixLobby.Weapons;

/// <summary>At the start of a match the master client places one pickup, owned by the room, at every waypoint below this object that names one.</summary>
public sealed class WeaponItemFactory : Behaviour
{
    private Waypoint[] weaponWayPoints = [];

    /// <summary>Height of a pickup relative to its waypoint.</summary>
    public float WeaponYDistance { get; set; } = -2f;

    public IReadOnlyList<Waypoint> WeaponWayPoints => weaponWayPoints;

    protected override void Start()
    {
        if (!PlayerRoles.IsMasterClient(Host) || Network.For(Host) is not { } network)
            return;
        weaponWayPoints = GetComponentsInChildren<Waypoint>(includeInactive: true);
        foreach (var waypoint in weaponWayPoints)
        {
            if (waypoint.ItemWeaponTemplate is not { } template)
                continue;
            var at = waypoint.Transform.Position;
            network.InstantiateRoomObject(template.Name, new Vector3(at.X, at.Y + WeaponYDistance, at.Z), waypoint.Transform.Rotation);
        }
    }
}
