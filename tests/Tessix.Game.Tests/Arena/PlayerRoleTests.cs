/*
 * Checks that one player object behaves differently depending on the machine it lives on: the
 * person's own, another person's, or the master running a bot. The test starts a match of two
 * people with bots, waits until both machines show the same bots armed, and then runs one set of
 * checks over a table of four objects. Each row states the expected role, and the expected state
 * of the movement, input, headset rig, body and hand parts follows from it.
 */
using Tessix.Engine.Rendering;
using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class PlayerRoleTests
{
    [Fact]
    public void Each_machine_gives_each_player_object_its_role()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        // The bots hold their fire: a dead player would have its role's parts switched off.
        In(alice, () => Model(alice).BotsCanShoot = false);
        Start(rig, "DM", bots: true, alice, bob);
        // Equal bot counts alone are not enough: the weapon name comes with the player's record,
        // so a bot without one is not fully set up on that machine yet.
        rig.StepUntil(() => Bots(bob).Count > 0 && Bots(alice).Count == Bots(bob).Count
            && new[] { alice, bob }.All(g => Bots(g).All(p => In(g, () => p.ArenaPlayer!.PlayerInfo.ActiveWeaponName) is not null)),
            "the bots are everywhere with their weapon");
        rig.Settle(20);

        // Alice's game is the master. The two flags are the expected values of IsLocal and
        // IsBotOnMaster, and no row has both set.
        var cases = new (string Name, TessixLobby.Player.Player Player, bool Local, bool BotOnMaster)[]
        {
            ("Alice's own player on Alice's machine", OwnPlayer(alice), true, false),
            ("Bob's player on Alice's machine", CopyOf(alice, bob), false, false),
            ("a bot on the master", Bots(alice)[0], false, true),
            ("a bot on Bob's machine", Bots(bob)[0], false, false),
        };
        foreach (var (name, player, local, botOnMaster) in cases)
        {
            In(player.Host, () =>
            {
                Assert.True(local == player.IsLocal, name + ": local");
                Assert.True(botOnMaster == player.IsBotOnMaster, name + ": bot on the master");
                // Traced through the four rows, the mover is expected on, off, on and off: Bob's
                // copy and the bot on Bob's machine are moved from elsewhere.
                Assert.True((local || botOnMaster) == player.GetComponent<TessixPlayerMovement>()!.Enabled, name + ": the mover runs only for the local person and, switched by its controller, a bot on the master");
                Assert.True(local == player.GetComponent<FPSDaydreamCharacterController>()!.Enabled, name + ": headset input");
                Assert.True(local == (player.VrPlatform is not null), name + ": the headset rig");
                var bodyShown = player.RendererToggler!.Renderers.Any(r => r.Enabled);
                // One enabled renderer counts as a drawn body, so for the local person every
                // renderer has to be off.
                Assert.True(!local == bodyShown, name + ": the body is drawn for everyone but its own person");
                Assert.True(player.AnimatorIK!.Enabled == !local, name + ": hand IK");
                Assert.False(player.IsDead, name + ": alive");
                // A bot may have walked over a pickup by now.
                if (!player.ArenaPlayer!.PlayerInfo.IsBot)
                    Assert.Equal("Pistol", player.ArenaPlayer!.PlayerInfo.ActiveWeaponName);
            });
        }
    }
}
