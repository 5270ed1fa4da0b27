/*
 * Checks what a player's death, respawn and game over do on that player's own machine and on the
 * other one. The tests call die, Won and Respawn directly instead of fighting for them, then step
 * frames until the effect arrives across the network. The same player exists as a separate object
 * on each machine, so each read or call goes through In with the game that holds the object.
 */
using System.Numerics;
using Tessix.Testing;
using TessixLobby.Core;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class PlayerLifeTests
{
    [Fact]
    public void A_death_opens_the_menu_and_the_master_respawns_the_player_at_a_start_point_after_the_respawn_time()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        // Bob's player as Alice's machine holds it, while "own" is the object on Bob's machine.
        // The respawn is seen on this copy first and then awaited on the other.
        var copy = CopyOf(alice, bob);
        // The cast drops a part of a frame, which the tolerance in the range check below absorbs.
        var respawnFrames = (int)(own.RespawnTime / Rig.FrameSeconds);

        // What the master's damage broadcast does on every machine at a lethal hit.
        In(alice, copy.die);
        // Calling die by hand acts on one object, so the second machine needs its own call;
        // otherwise the two would disagree about whether Bob is alive.
        In(bob, own.die);
        rig.Step();
        In(bob, () =>
        {
            Assert.True(own.IsDead);
            Assert.Equal("You Died!", TessixLobby.Player.PlayerCanvas.canvas!.GameStatusText!.Value);
            Assert.True(Weapons(own).ControllerActive, "the menu opens at death");
            Assert.True(VRMain.LaserPointerActive);
            // The button is pressed while the player is dead, and the next line expects the menu
            // to stay open.
            own.ArenaPlayer!.CloseMenuBtnClicked();
            Assert.True(Weapons(own).ControllerActive, "the close button does nothing while dead");
        });

        // The master times the respawn from the owner's request, which reaches it a transport delivery later. That
        // delivery runs on the wall clock while the rig steps frames as fast as it can: four frames on a quiet
        // machine, a few more on a loaded one (six seen in CI), far below a respawn time too long.
        var frames = 1;
        // The cap at twice the expected wait ends the loop if no respawn comes, and the range
        // check then fails instead of the test hanging. The count starts at 1 for the step already
        // taken after the death.
        while (In(alice, () => copy.IsDead) && frames < respawnFrames * 2)
        {
            rig.Step();
            frames++;
        }
        Assert.InRange(frames, respawnFrames - 5, respawnFrames + 15);
        rig.StepUntil(() => !In(bob, () => own.IsDead), "the respawn reaches the player's own machine");

        var starts = In(alice, () => Model(alice).StartPositions.Select(t => t.Position).ToArray());
        var at = In(bob, () => own.Transform.Position);
        // Any start point will do, since the choice is not fixed. The 0.2 units allow for small
        // movement after the placement.
        Assert.Contains(starts, s => Vector3.Distance(s, at) < 0.2f);
        In(bob, () =>
        {
            Assert.False(Weapons(own).ControllerActive, "the respawn closes the menu");
            Assert.False(VRMain.LaserPointerActive);
            // Even alive, the player's own body stays undrawn on their own machine, so enabled
            // renderers here would mean the respawn switched on too much.
            Assert.All(own.RendererToggler!.Renderers, r => Assert.False(r.Enabled));
            Assert.True(own.GetComponent<TessixLobby.Player.TessixPlayerMovement>()!.Enabled);
        });
        rig.StepUntil(() => Vector3.Distance(In(alice, () => copy.Transform.Position), at) < 0.2f, "the other machine sees the body at the start point");
    }

    [Fact]
    public void The_winner_and_the_others_see_the_result_and_a_late_respawn_changes_nothing()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var winner = OwnPlayer(alice);
        var loser = OwnPlayer(bob);

        // Declares the win directly, so no kills or kill limit are needed to reach the result.
        In(alice, winner.Won);
        rig.StepUntil(() => In(bob, () => loser.IsGameOver), "the game over reaches Bob");
        Assert.Equal("You Won!", In(alice, () => TessixLobby.Player.PlayerCanvas.canvas!.GameStatusText!.Value));
        Assert.Equal("Game Over!\nAlice Won", In(bob, () => TessixLobby.Player.PlayerCanvas.canvas!.GameStatusText!.Value));
        In(bob, () =>
        {
            Assert.True(Weapons(loser).ControllerActive);
            // Stands in for a respawn that arrives after the match has ended. It must neither
            // clear the game-over state nor give movement back.
            loser.Respawn(loser.Transform.Position, loser.Transform.Rotation);
            Assert.True(loser.IsGameOver);
            Assert.False(loser.GetComponent<TessixLobby.Player.TessixPlayerMovement>()!.Enabled, "a respawn after the game over leaves the player disabled");
        });

        rig.StepUntil(() => new[] { alice, bob }.All(g => Model(g).ActiveState is TessixOnlineMatchLobbyState), "ten seconds later everyone is back in the lobby", timeoutSeconds: 30);
    }
}
