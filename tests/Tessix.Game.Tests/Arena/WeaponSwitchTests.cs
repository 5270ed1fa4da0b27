/*
 * Follows one player's inventory on two machines: Bob's own player and the master's copy of him in
 * Alice's game. Pickups are sent out by the master, switches are asked for with Bob's keys or
 * wheel, and each change is awaited on both sides before the next step, since every step starts
 * from the weapon the last one left. The second test opens the player menu and checks that it
 * blocks switching.
 */
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Arena;

public sealed class WeaponSwitchTests
{
    /// <summary>
    /// Null when no weapon is active, so a comparison with a name simply fails until one is.
    /// </summary>
    private static string? Shown(Player player) => In(player.Host, () => Weapons(player).ActiveWeapon?.WeaponName);

    /// <summary>
    /// Keeps the order of the weapon dictionary, and the assertions compare whole sequences, so
    /// they check name order as well as content.
    /// </summary>
    private static string[] Collected(Player player) => In(player.Host, () =>
        Weapons(player).Weapons.Values.Where(w => w.IsCollected).Select(w => w.WeaponName).ToArray());

    /// <summary>
    /// The call goes out from the master's copy to all machines, but the wait watches only the
    /// owner. The settling afterwards leaves time for any change of active weapon to follow, which
    /// matters where a test asserts that none happened.
    /// </summary>
    private static void MasterCollects(GameRig rig, EngineHost master, Player copy, Player own, string weapon)
    {
        In(master, () => Weapons(copy).NetworkView!.RPC("RpcCollectWeapon", RpcTarget.All, weapon));
        rig.StepUntil(() => Collected(own).Contains(weapon), "the owner collects " + weapon);
        rig.Settle(10);
    }

    [Fact]
    public void Pickups_prefer_by_order_position_switches_go_through_the_master_in_name_order_and_a_death_resets_the_inventory()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        var copy = CopyOf(alice, bob);
        Assert.Equal("Pistol", Shown(own));
        Assert.Equal("Pistol", Shown(copy));

        MasterCollects(rig, alice, copy, own, "Shotgun");
        rig.StepUntil(() => Shown(own) == "Shotgun" && Shown(copy) == "Shotgun", "the preferred pickup becomes the weapon everywhere");
        In(bob, () =>
        {
            var shotgun = Weapons(own).Weapons["Shotgun"];
            // ActiveInHierarchy also requires the parents to be active, so this shows the model is
            // really in the scene; ActiveSelf below looks only at the object's own switch.
            Assert.True(shotgun.LocalWeapon!.SceneObject.ActiveInHierarchy, "the own person holds the first-person model");
            Assert.False(shotgun.RemoteWeapon!.SceneObject.ActiveSelf, "and never sees its own third-person one");
            Assert.False(Weapons(own).Weapons["Pistol"].LocalWeapon!.SceneObject.ActiveSelf);
        });
        In(alice, () => Assert.True(Weapons(copy).Weapons["Shotgun"].RemoteWeapon!.SceneObject.ActiveInHierarchy, "the others see the third-person model"));

        MasterCollects(rig, alice, copy, own, "Rifle");
        // The rifle is collected but does not take over, because the shotgun is preferred to it.
        Assert.Equal("Shotgun", Shown(own));
        Assert.Equal(["Pistol", "Rifle", "Shotgun"], Collected(own));
        Assert.Equal(["Pistol", "Rifle", "Shotgun"], Collected(copy));

        // Name order: Launcher (not collected), Pistol, Rifle, Shotgun; after Shotgun the cycle wraps.
        Press(rig, bob, KeyCode.R);
        rig.StepUntil(() => Shown(own) == "Pistol" && Shown(copy) == "Pistol", "R switches to Pistol everywhere");
        // One notch down moves forward through the names just as R does, here from Pistol to
        // Rifle.
        In(bob, () => Keys(bob).Scroll(new System.Numerics.Vector2(0f, -1f)));
        rig.StepUntil(() => Shown(own) == "Rifle" && Shown(copy) == "Rifle", "the wheel switches to Rifle everywhere");

        // Only the owner may ask for its switch: the master's own request for Bob is refused.
        In(alice, () => Weapons(copy).NetworkView!.RPC("CmdSwitchWeapon", RpcTarget.MasterClient));
        rig.Settle(10);
        Assert.Equal("Rifle", Shown(own));

        // Death is triggered by hand on the master's copy and on the owner, with no shot involved.
        In(alice, copy.die);
        In(bob, own.die);
        rig.StepUntil(() => Collected(own).Length == 0 && Collected(copy).Length == 0, "the reset reaches everyone");
        rig.StepUntil(() => In(bob, () => own.ArenaPlayer!.PlayerInfo.ActiveWeaponName) == "Pistol", "the master writes the default");
        Assert.Empty(Collected(own));
        Assert.Empty(Collected(copy));
        // While Bob is dead his inventory is empty and the default name is already written, yet
        // the rifle stays shown; it is swapped only with the new life.
        Assert.Equal("Rifle", Shown(own));
        rig.StepUntil(() => !In(bob, () => own.IsDead) && !In(alice, () => copy.IsDead), "Bob respawns");
        rig.StepUntil(() => Shown(own) == "Pistol" && Shown(copy) == "Pistol", "the new life starts with the default weapon");
        // Only the default is collected again; the shotgun and the rifle are lost with the old
        // life.
        Assert.Equal(["Pistol"], Collected(own));
    }

    [Fact]
    public void Tab_opens_the_player_menu_in_front_of_the_head_and_the_switch_key_then_does_nothing()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        MasterCollects(rig, alice, CopyOf(alice, bob), own, "Rifle");
        rig.StepUntil(() => Shown(own) == "Rifle", "the pickup becomes the weapon");

        Press(rig, bob, KeyCode.Tab);
        In(bob, () =>
        {
            Assert.True(Weapons(own).ControllerActive);
            Assert.False(Weapons(own).ActiveWeapon!.Active, "the weapon goes away while the menu is open");
            var window = TessixLobby.Menus.TessixLobbyManager.Instance!;
            Assert.True(window.IsVisible);
            var head = Weapons(own).CameraObj!.Transform;
            // Dropping the height and normalising keeps the window at the full menu distance and
            // at head height, even when the head looks up or down.
            var flat = System.Numerics.Vector3.Normalize(head.Forward with { Y = 0f });
            Assert.True(System.Numerics.Vector3.Distance(head.Position + flat * Weapons(own).MenuDistance, window.Transform.Position) < 0.05f, $"window at {window.Transform.Position}, head at {head.Position} looking {head.Forward}, body {own.Transform.Position}");
        });
        Press(rig, bob, KeyCode.R);
        // Gives a switch time to travel to the master and back, so that an unchanged weapon means
        // the key was ignored rather than slow.
        rig.Settle(10);
        Assert.Equal("Rifle", Shown(own));
        Press(rig, bob, KeyCode.Tab);
        In(bob, () => Assert.False(Weapons(own).ControllerActive));
        Assert.Equal("Rifle", Shown(own));
    }
}
