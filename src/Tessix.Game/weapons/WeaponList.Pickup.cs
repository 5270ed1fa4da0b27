using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using PlayerRoles = TessixLobby.Player.PlayerRoles;

namespace TessixLobby.Weapons;

public sealed partial class WeaponList : ITriggerHandler
{
    /// <summary>
    /// On the master client: this player walked into a pickup. A living player collects a pickup that is there,
    /// once; the pickup goes away for everyone and everyone collects the weapon for this player.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        if (!PlayerRoles.IsMasterClient(Host) || other.SceneObject.Tag != ItemWeapon.ItemTag || other.GetComponent<ItemWeapon>() is not { } item)
            return;
        if (!item.IsAvailable || player is null || player.IsDead || player.IsGameOver || !weapons.ContainsKey(item.WeaponName))
            return;
        item.NetworkView?.RPC("RpcCollected", RpcTarget.All);
        networkView?.RPC("RpcCollectWeapon", RpcTarget.All, item.WeaponName);
    }
}
