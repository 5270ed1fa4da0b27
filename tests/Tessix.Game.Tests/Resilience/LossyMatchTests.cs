using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Resilience;

/// <summary>A whole match over links that lose and delay datagrams, as players' home networks do.</summary>
public sealed class LossyMatchTests
{
    private const int KillLimit = 5;

    // The transport resends on the wall clock while the rig steps faster than it: a lost datagram holds up the
    // master's reliable messages for several simulated seconds, so the game over may reach the others only after the
    // master is back in the lobby. The checks therefore compare what each game last showed before its own lobby.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_team_match_of_three_games_and_three_bots_at_a_tenth_lost_and_100_ms_each_way_ends_alike_everywhere_with_every_kill_notice_delivered(bool masterLossy)
    {
        using var rig = new GameRig();
        // A frame or two of jitter on top, so datagrams also overtake one another.
        var link = LinkConditions.Lossy(0.10, delayMilliseconds: 100, jitterFrames: 2);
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

        // What each game shows of the match up to the moment it goes back to the lobby, which the master's lobby call
        // follows in the reliable order: by then every record, score and notice sent before it has arrived.
        // A player's last record is kept once its object goes: the master's own arena player is swapped back first,
        // and another game can see that before its own lobby call when the two land in different frames.
        var records = games.ToDictionary(g => g, _ => new SortedDictionary<string, string>(StringComparer.Ordinal));
        string Scores(EngineHost g)
        {
            foreach (var p in ArenaPlayers(g))
                records[g][p.PlayerInfo.Name!] = $"{p.PlayerInfo.Kills}/{p.PlayerInfo.Deaths}";
            return string.Join("; ", records[g].Select(r => $"{r.Key} {r.Value}"))
                + $"; red {Model(g).MatchSettings.RedScore} blue {Model(g).MatchSettings.BlueScore}";
        }
        var teams = ArenaPlayers(alice).ToDictionary(p => p.PlayerInfo.Name!, p => p.PlayerInfo.Team);
        var byName = games.ToDictionary(g => In(g, () => OwnArena(g).PlayerInfo.Name!));
        var last = new Dictionary<EngineHost, (string Scores, string? Winner, int Red, int Blue, string[] Deaths)>();
        // Bounded by the wall clock like every wait of the rig: the resends that carry the end run on it too.
        rig.StepUntil(() =>
        {
            foreach (var game in games.Where(g => Model(g).CurrentPlayer is TessixArenaPlayer { IsDestroyed: false } && Status(g) != ""))
            {
                var settings = Model(game).MatchSettings;
                last[game] = (Scores(game), Winner(game), settings.RedScore, settings.BlueScore,
                    ArenaPlayers(game).Select(p => $"{p.PlayerInfo.Name} {p.PlayerInfo.Deaths}").Order().ToArray());
            }
            return games.All(g => last.ContainsKey(g) && InLobby(g));
        }, "every game has shown the end and is back in the lobby", timeoutSeconds: 60);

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
        var master = last[alice];
        foreach (var game in games)
        {
            Assert.Equal(expected[game].Order(), notices[game].Order());
            Assert.Equal(master.Scores, last[game].Scores);
            Assert.Equal(master.Winner, last[game].Winner);
        }
        Assert.NotNull(master.Winner);
        Assert.Equal(kills.Count(k => k.Victim != k.Shooter && teams[k.Victim] != teams[k.Shooter]), master.Red + master.Blue);
        Assert.InRange(master.Winner == "RED" ? master.Red : master.Blue, KillLimit, KillLimit + 2);
        Assert.Equal(teams.Keys.Select(name => $"{name} {kills.Count(k => k.Victim == name)}").Order(), master.Deaths);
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
