/*
 * Checks how kills turn into scores, in single and team play, from the shot to the reset in the
 * lobby. Each test places the players by hand, has one shoot another in the head through the Fight
 * helpers, and waits until the records on all the machines show the result. Alice's game is the
 * master and also the reference for who is in which team. The victim must have respawned before
 * being placed and shot again, so the order of wait, place and shoot matters.
 */
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class ScoringTests
{
    /// <summary>
    /// The team case has no fixed loser text, because it names the winning colour and that depends
    /// on the team Bob is given.
    /// </summary>
    [Theory]
    [InlineData("DM", "You Won!", "Game Over!\nBob Won")]
    [InlineData("TDM", "Your Team Won!", null)]
    public void The_kill_that_reaches_the_limit_ends_the_match_for_all_and_the_lobby_follows_with_scores_reset(string mode, string winnerText, string? loserText)
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        // Start receives this setup as an action. It lowers both limits to 2, so that two kills
        // end the match in either mode.
        Start(rig, mode, bots: false, () => In(alice, () =>
        {
            Model(alice).DmKillsToWin = 2;
            Model(alice).TdmKillsToWin = 2;
            Model(alice).ResetLobbySettings();
        }), alice, bob);
        rig.StepUntil(() => Model(bob).MatchSettings.DmKillsToWin == 2 && Model(bob).MatchSettings.TdmKillsToWin == 2, "the kill limit is 2 everywhere");
        // With both in one team, Bob's kills would be team kills and score nothing, and the limit
        // would never be reached.
        if (mode == "TDM")
            Assert.NotEqual(Record(alice, alice).Team, Record(alice, bob).Team);

        for (var kill = 1; kill <= 2; kill++)
        {
            // Both are placed anew in each round, since Alice comes back at a start point and not
            // where she was shot.
            Place(rig, alice, WestSpot, 90f);
            Place(rig, bob, EastSpot, 270f);
            ShootAt(alice, bob, alice, ShootableBodyPart.HeadName, shots: 2);
            rig.StepUntil(() => rig.Hosts.All(h => Record(h, bob).Kills == kill && Record(h, alice).Deaths == kill),
                $"kill {kill} is counted on every machine");
            if (kill == 1)
            {
                // One kill of the two needed must not show a result yet.
                Assert.Equal("", Status(bob));
                rig.StepUntil(() => In(alice, () => !OwnPlayer(alice).IsDead), "Alice respawns", timeoutSeconds: 30);
            }
        }

        rig.StepUntil(() => Status(bob) == winnerText, "the winner sees the result");
        // The colour comes from Bob's team: if he is RED, Alice must read that the Red Team won,
        // otherwise the Blue Team.
        var expectedLoser = loserText ?? (Record(alice, bob).Team == "RED" ? "Game Over!\n Red Team Won" : "Game Over!\n Blue Team Won");
        rig.StepUntil(() => Status(alice) == expectedLoser, "the loser sees the result");
        if (mode == "TDM")
            Assert.Equal(2, Record(alice, bob).Team == "RED" ? Model(bob).MatchSettings.RedScore : Model(bob).MatchSettings.BlueScore);
        Assert.True(In(alice, () => OwnPlayer(alice).IsGameOver && CopyOf(alice, bob).IsGameOver), "everyone is out of play");

        // Ten seconds later everyone is back in the lobby, and the scores start from nothing.
        rig.Steps(9 * 60);
        // These 540 frames stop short of the ten seconds, so both players must still be in the
        // arena; a return to the lobby that comes too soon fails here.
        Assert.Equal(2, Humans(alice).Count);
        rig.StepUntil(() => ActivePanel(alice) == "MatchLobby" && ActivePanel(bob) == "MatchLobby" && Humans(alice).Count == 0 && Humans(bob).Count == 0,
            "both games are back in the lobby", timeoutSeconds: 20);
        rig.StepUntil(() => Rows(alice).Count == 2 && Rows(bob).Count == 2, "the lobby lists both players");
        foreach (var game in new[] { alice, bob })
        {
            Assert.All(Rows(game), row => Assert.True(row.PlayerInfo.Kills == 0 && row.PlayerInfo.Deaths == 0, $"{row.PlayerInfo.Name}'s score is reset"));
            Assert.Equal(0, Model(game).MatchSettings.RedScore + Model(game).MatchSettings.BlueScore);
        }
    }

    [Fact]
    public void Two_shots_that_kill_in_the_same_frame_score_one_kill_and_a_team_kill_scores_nothing()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "TDM", bots: false, alice, bob, carol);
        var games = new[] { bob, carol };
        // Three players are spread over two teams. First throws if nobody opposes Alice, and the
        // null check below fails if she has no teammate, so the test goes on only with one of
        // each.
        var enemy = games.First(g => Record(alice, g).Team != Record(alice, alice).Team);
        var mate = games.FirstOrDefault(g => Record(alice, g).Team == Record(alice, alice).Team);
        Assert.NotNull(mate);
        string TeamOf(EngineHost g) => Record(alice, g).Team!;
        int Score(EngineHost on, string team) => team == "RED" ? Model(on).MatchSettings.RedScore : Model(on).MatchSettings.BlueScore;

        // Every head shot kills outright: two of them land in the same frame on the master.
        In(alice, () => Weapons(CopyOf(alice, enemy)).Weapons["Pistol"].MaxHeadHealthDamage = 100);
        // The damage was raised on the master's copy of the shooter, as the master works out the
        // hit. At 100 it equals full health, so the first shot is already lethal and the second
        // meets a dead player.
        Place(rig, alice, WestSpot, 90f);
        Place(rig, enemy, EastSpot, 270f);
        ShootAt(alice, enemy, alice, ShootableBodyPart.HeadName, shots: 2);
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, alice).Deaths == 1), "Alice's death is counted everywhere");
        // The wait ended at the first count of the death; further time lets a wrong second kill
        // arrive before the scores are compared.
        rig.Settle();
        foreach (var game in rig.Hosts)
        {
            Assert.Equal(1, Record(game, enemy).Kills);
            Assert.Equal(1, Record(game, alice).Deaths);
            Assert.Equal(1, Score(game, TeamOf(enemy)));
        }

        // A teammate's kill: a death for the victim, nothing for the killer or the team.
        rig.StepUntil(() => In(alice, () => !OwnPlayer(alice).IsDead), "Alice respawns", timeoutSeconds: 30);
        Place(rig, alice, WestSpot, 90f);
        // The enemy still stands at the east spot, so the teammate is put 3 units to the side,
        // clear of that body.
        Place(rig, mate!, EastSpot + new System.Numerics.Vector3(0f, 0f, -3f), 270f);
        In(alice, () => Weapons(CopyOf(alice, mate!)).Weapons["Pistol"].MaxHeadHealthDamage = 100);
        ShootAt(alice, mate!, alice, ShootableBodyPart.HeadName);
        // The total is 2: one death from the enemy and one from the teammate. The death counts
        // even though the kill does not.
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, alice).Deaths == 2), "the team kill's death is counted everywhere");
        rig.Settle();
        foreach (var game in rig.Hosts)
        {
            Assert.Equal(0, Record(game, mate!).Kills);
            Assert.Equal(0, Score(game, TeamOf(alice)));
            // The enemy team keeps its 1 from before, so a team kill gives no point to the other
            // side either.
            Assert.Equal(1, Score(game, TeamOf(enemy)));
        }
    }
}
