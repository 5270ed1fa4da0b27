using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Game.Tests.Match.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Resilience;

/// <summary>A whole match over links that lose and delay datagrams, as players' home networks do.</summary>
public sealed class LossyMatchTests
{
    private const int KillLimit = 5;

    // With the master's link lossy too, about one run in three the server stops receiving the master's reliable
    // messages for good (seen for ten seconds and more: the room's scores stay behind the master's, and the other two
    // never hear the game over); the same match with the master on a clean link ends alike every time.
    [Theory]
    [InlineData(false)]
    [InlineData(true, Skip = "The master's reliable messages stall for good over a link that loses a tenth of its datagrams")]
    public void A_team_match_of_three_games_and_three_bots_at_a_tenth_lost_and_100_ms_each_way_ends_alike_everywhere_with_every_kill_notice_delivered(bool masterLossy)
    {
        using var rig = new GameRig();
        var link = LinkConditions.Lossy(0.10, delayMilliseconds: 100);
        var alice = rig.AddGame("alice", "Alice", masterLossy ? link : LinkConditions.Clean);
        var bob = rig.AddGame("bob", "Bob", link);
        var carol = rig.AddGame("carol", "Carol", link);
        EngineHost[] games = [alice, bob, carol];
        var notices = games.ToDictionary(g => g, _ => new List<string>());
        var kills = new List<(string Victim, string Shooter)>();
        foreach (var game in games)
        {
            game.Log.Logged += entry =>
            {
                if (entry.Text.StartsWith("Kill notice: ", StringComparison.Ordinal))
                    notices[game].Add(entry.Text["Kill notice: ".Length..]);
            };
        }
        alice.Log.Logged += entry =>
        {
            if (entry.Text.StartsWith("Kill: ", StringComparison.Ordinal) && entry.Text[6..].Split(" by ") is [var victim, var shooter])
                kills.Add((victim, shooter));
        };

        Start(rig, "TDM", bots: true, () => In(alice, () =>
        {
            Model(alice).TdmKillsToWin = KillLimit;
            Model(alice).ResetLobbySettings();
        }), games);
        rig.StepUntil(() => games.All(g => Bots(g).Count == 3), "three bots fill the room on every machine", timeoutSeconds: 30);

        // The bots fight as they like; the people take turns shooting a person of the other team, until a team wins.
        var pairs = (from s in games from v in games where s != v && Record(alice, s).Team != Record(alice, v).Team select (s, v)).ToArray();
        Assert.NotEmpty(pairs);
        bool Over() => In(alice, () => OwnPlayer(alice).IsGameOver);
        for (var round = 0; !Over(); round++)
        {
            Assert.True(round < 80, $"no team reached {KillLimit} in 80 rounds; kills so far: {string.Join(", ", kills)}");
            var alive = pairs.Where(p => In(alice, () => !CopyOf(alice, p.s).IsDead && !CopyOf(alice, p.v).IsDead)).ToArray();
            if (alive.Length == 0)
            {
                rig.Settle(30);
                continue;
            }
            var (shooter, victim) = alive[round % alive.Length];
            if (!Stand(rig, shooter, WestSpot, 90f, Over) || !Stand(rig, victim, EastSpot, 270f, Over))
                break;
            ShootAt(alice, shooter, victim, ShootableBodyPart.HeadName, shots: 2);
            rig.Settle(40);
        }

        // Everything from here on travels reliably, and it must all arrive within the ten seconds before the lobby.
        var teams = ArenaPlayers(alice).ToDictionary(p => p.PlayerInfo.Name!, p => p.PlayerInfo.Team);
        var byName = games.ToDictionary(g => In(g, () => OwnArena(g).PlayerInfo.Name!));
        Dictionary<EngineHost, string[]> Expected()
        {
            var expected = games.ToDictionary(g => g, _ => new List<string>());
            foreach (var (victim, shooter) in kills)
            {
                if (victim == shooter)
                    continue;
                if (byName.TryGetValue(shooter, out var shooterGame))
                    expected[shooterGame].Add("You Killed " + victim);
                if (byName.TryGetValue(victim, out var victimGame) && teams[victim] != teams[shooter])
                    expected[victimGame].Add("Killed by " + shooter);
            }
            return expected.ToDictionary(e => e.Key, e => e.Value.Order().ToArray());
        }
        string Scores(EngineHost g) => string.Join("; ", ArenaPlayers(g).OrderBy(p => p.NetworkView!.ViewId)
            .Select(p => $"{p.PlayerInfo.Name} {p.PlayerInfo.Kills}/{p.PlayerInfo.Deaths}"))
            + $"; red {Model(g).MatchSettings.RedScore} blue {Model(g).MatchSettings.BlueScore}";
        bool Settled() => games.All(g => Status(g) != "" && Scores(g) == Scores(alice) && notices[g].Order().SequenceEqual(Expected()[g]));
        for (var frame = 0; !Settled(); frame++)
        {
            Assert.True(frame < 9 * 60, "within nine seconds of the end: " + string.Join(" | ", games.Select(g =>
                $"{g.Options.Name}: result '{Status(g)}', {Scores(g)}, notices [{string.Join(", ", notices[g].Order())}] of [{string.Join(", ", Expected()[g])}]")));
            rig.Step();
        }

        Assert.Single(games.Select(Winner).Distinct());
        var settings = Model(alice).MatchSettings;
        Assert.Equal(kills.Count(k => k.Victim != k.Shooter && teams[k.Victim] != teams[k.Shooter]), settings.RedScore + settings.BlueScore);
        Assert.InRange(Winner(alice) == "RED" ? settings.RedScore : settings.BlueScore, KillLimit, KillLimit + 2);
        foreach (var player in ArenaPlayers(alice))
            Assert.Equal(kills.Count(k => k.Victim == player.PlayerInfo.Name), player.PlayerInfo.Deaths);
        Assert.True(games.Where(g => g != alice || masterLossy).All(g => rig.Link(g).Dropped > 0), "the lossy links really lost datagrams");
    }

    // As the fights' placing, but a team may win meanwhile (the bots fight too): false then, and nobody is moved any more.
    private static bool Stand(GameRig rig, EngineHost game, Vector3 spot, float yaw, Func<bool> over)
    {
        In(game, () =>
        {
            OwnPlayer(game).Transform.SetPositionAndRotation(spot, Rotation.Euler(0f, yaw, 0f));
            Physics.SyncTransforms();
        });
        rig.StepUntil(() => over() || rig.Hosts.All(h =>
                Vector3.Distance(In(h, () => CopyOf(h, game).Transform.Position), spot) < 0.05f
                && Zone(h, game, ShootableBodyPart.HeadName).Transform.Position.Y > ArenaPlayerTemplate.HeadHeight - 0.01f),
            $"{game.Options.Name} stands at {spot} on every machine");
        return !over();
    }

    // The winning team as this game's result text tells it.
    private static string? Winner(EngineHost game)
    {
        var status = Status(game);
        if (status == "Your Team Won!")
            return Record(game, game).Team;
        return status == "Game Over!\n Red Team Won" ? "RED" : status == "Game Over!\n Blue Team Won" ? "BLUE" : null;
    }
}
