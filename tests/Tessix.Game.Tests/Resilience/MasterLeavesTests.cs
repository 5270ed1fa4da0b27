/*
 * Plays two deathmatches in which the game acting as master closes part way, and checks that the
 * two remaining games carry on under a new one. In the first the master goes while a dead player
 * still waits for a respawn, in the second between the winning kill and the return to the lobby.
 * Both reach that point through Kill, which reads the count from the current master's records and
 * returns once each open game shows it. That wait has to come before the close, so that both
 * stayers start the handover from the same score.
 */
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Resilience;

/// <summary>The master client closes its game in the middle of a match: the match is the new master's from then on.</summary>
public sealed class MasterLeavesTests
{
    [Fact]
    public void The_new_master_carries_the_match_on_with_its_own_bots_respawns_the_dead_and_ends_it_at_the_kill_limit()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        // Set on all three games, because the bots belong to Bob's game after the handover. A bot
        // that shot could add kills of its own and upset the counts below.
        foreach (var game in rig.Hosts)
            In(game, () => Model(game).BotsCanShoot = false);
        Start(rig, "DM", bots: true, () => In(alice, () =>
        {
            // One more than the single kill made under Alice, so the limit is reached only after
            // the handover.
            Model(alice).DmKillsToWin = 2;
            Model(alice).ResetLobbySettings();
        }), alice, bob, carol);
        EngineHost[] stayers = [bob, carol];
        rig.StepUntil(() => rig.Hosts.All(g => Bots(g).Count == 3), "the master's three bots are everywhere");
        // Taken while Alice's game is still open. The ids later tell bots the new master made from
        // bots it merely took over.
        var oldBots = Bots(alice).Select(b => b.NetworkView!.ViewId).ToHashSet();

        // Carol dies just before the master goes, so her respawn is the new master's to send.
        Kill(rig, alice, bob, carol, kills: 1);
        rig.Close(alice);
        rig.StepUntil(() => IsMaster(bob), "Bob is the new master");

        var bobsActor = In(bob, () => OwnPlayer(bob).NetworkView!.OwnerActor);
        // Three people and three bots made six; with two people left, four bots make six again.
        rig.StepUntil(() => stayers.All(g => Bots(g).Count == 4 && Bots(g).All(b => b.NetworkView!.OwnerActor == bobsActor)),
            "the old master's bots are gone and four of the new master's fill the free places, on both machines", timeoutSeconds: 30);
        foreach (var game in stayers)
        {
            Assert.DoesNotContain(Bots(game), b => oldBots.Contains(b.NetworkView!.ViewId));
            Assert.True(Model(game).MatchSettings.IsInGame && Playing(game), $"{game.Options.Name} is still in the match");
            Assert.Equal(2, Humans(game).Count);
        }

        // Kill needs a living victim, both in Carol's own game and in the copy the new master
        // holds.
        rig.StepUntil(() => In(carol, () => !OwnPlayer(carol).IsDead) && In(bob, () => !CopyOf(bob, carol).IsDead),
            "Carol respawns under the new master", timeoutSeconds: 30);
        // The number is Bob's running total, not kills to add: his first came under Alice, so one
        // more brings him to 2.
        Kill(rig, bob, bob, carol, kills: 2);
        rig.StepUntil(() => Status(bob) == "You Won!" && Status(carol) == "Game Over!\nBob Won", "the kill limit ends the match for both");
        rig.StepUntil(() => stayers.All(g => InLobby(g) && ArenaPlayers(g).Length == 0), "ten seconds later both are back in the lobby", timeoutSeconds: 30);
    }

    [Fact]
    public void A_master_that_leaves_between_the_winning_kill_and_the_lobby_leaves_the_way_back_to_the_new_master()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, () => In(alice, () =>
        {
            Model(alice).DmKillsToWin = 1;
            Model(alice).ResetLobbySettings();
        }), alice, bob, carol);

        Kill(rig, alice, bob, carol, kills: 1);
        rig.StepUntil(() => Status(bob) == "You Won!" && Status(carol) == "Game Over!\nBob Won", "the match is won");
        rig.Close(alice);
        EngineHost[] stayers = [bob, carol];
        rig.StepUntil(() => IsMaster(bob), "Bob is the new master");
        rig.StepUntil(() => stayers.All(g => InLobby(g) && ArenaPlayers(g).Length == 0 && !Model(g).MatchSettings.IsInGame),
            "the new master takes both back to the lobby", timeoutSeconds: 30);
    }

    // The bots walk across the line of fire now and then: the shots go again until the victim is down.
    private static void Kill(GameRig rig, EngineHost master, EngineHost shooter, EngineHost victim, int kills)
    {
        // Reading the record before each try means no shots are fired once the total is reached.
        // The players are placed anew each time, since they may have moved.
        for (var attempt = 0; Record(master, shooter).Kills < kills; attempt++)
        {
            Assert.True(attempt < 10, $"{shooter.Options.Name} cannot hit {victim.Options.Name}");
            Place(rig, shooter, WestSpot, 90f);
            Place(rig, victim, EastSpot, 270f);
            ShootAt(master, shooter, victim, ShootableBodyPart.HeadName, shots: 2);
            rig.Settle(20);
        }
        // Equality is meant: the wait also fails if a game counts one kill too many.
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, shooter).Kills == kills && In(h, () => CopyOf(h, victim).IsDead)),
            $"kill {kills} of {shooter.Options.Name} is counted everywhere");
    }
}
