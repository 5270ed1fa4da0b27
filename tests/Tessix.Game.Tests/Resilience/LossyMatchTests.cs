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
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Resilience;

/// <summary>A whole match over links that lose and delay datagrams, as players' home networks do.</summary>
public sealed class LossyMatchTests
{
    private const int KillLimit = 5;

    // The transport resends on the wall clock while the rig steps faster than it: a lost datagram holds up the
    // master's reliable messages for several simulated seconds, so the game over may reach the others only after the
    // master is back in the lobby. The checks therefore compare what each game showed when its result appeared.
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
        // What each game shows at the moment its result appears: the master sends every record and score before the
        // game over, so they have arrived by then. Taken as the line is logged, since a game whose reliable stream was
        // held up can get the game over and the way back to the lobby in one frame.
        var atEnd = new Dictionary<EngineHost, (string Scores, string? Winner, int Red, int Blue, string[] Deaths)>();
        foreach (var game in games)
        {
            game.Log.Logged += entry =>
            {
                if (entry.Text.StartsWith("Kill notice: ", StringComparison.Ordinal))
                    notices[game].Add(entry.Text["Kill notice: ".Length..]);
                if (entry.Text.StartsWith(GameOverLog, StringComparison.Ordinal))
                    atEnd[game] = In(game, () => AtEnd(game, entry.Text[GameOverLog.Length..]));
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
            Assert.True(round < 200, $"no team reached {KillLimit} in 200 rounds; kills so far: {string.Join(", ", kills)}");
            var alive = pairs.Where(p => In(alice, () => !CopyOf(alice, p.s).IsDead && !CopyOf(alice, p.v).IsDead)).ToArray();
            if (alive.Length == 0)
            {
                rig.Settle(30);
                continue;
            }
            var (shooter, victim) = alive[round % alive.Length];
            if (!Stand(rig, alice, shooter, WestSpot, 90f, Over) || !Stand(rig, alice, victim, EastSpot, 270f, Over))
            {
                rig.Settle(30);
                continue;
            }
            ShootAt(alice, shooter, victim, ShootableBodyPart.HeadName, shots: 2);
            rig.Settle(40);
        }

        var teams = ArenaPlayers(alice).ToDictionary(p => p.PlayerInfo.Name!, p => p.PlayerInfo.Team);
        var byName = games.ToDictionary(g => In(g, () => OwnArena(g).PlayerInfo.Name!));
        rig.StepUntil(() => games.All(g => atEnd.ContainsKey(g) && InLobby(g)), "every game has shown the result and is back in the lobby", timeoutSeconds: 60);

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
        var master = atEnd[alice];
        foreach (var game in games)
        {
            Assert.Equal(expected[game].Order(), notices[game].Order());
            Assert.Equal(master.Scores, atEnd[game].Scores);
            Assert.Equal(master.Winner, atEnd[game].Winner);
        }
        Assert.NotNull(master.Winner);
        Assert.Equal(kills.Count(k => k.Victim != k.Shooter && teams[k.Victim] != teams[k.Shooter]), master.Red + master.Blue);
        Assert.InRange(master.Winner == "RED" ? master.Red : master.Blue, KillLimit, KillLimit + 2);
        Assert.Equal(teams.Keys.Select(name => $"{name} {kills.Count(k => k.Victim == name)}").Order(), master.Deaths);
        Assert.True(games.Where(g => g != alice || masterLossy).All(g => rig.Link(g).Dropped > 0), "the lossy links really lost datagrams");
    }

    // As the fights' placing, but the bots fight too: a team may win meanwhile, or a bot may kill the player on its
    // way. False then, and the round is given up. A respawn held up on the lossy link can still land after the
    // placing and take the player to a start point: it is placed again until every machine shows it at the spot.
    private static bool Stand(GameRig rig, EngineHost master, EngineHost game, Vector3 spot, float yaw, Func<bool> over)
    {
        void Place(bool always) => In(game, () =>
        {
            var own = OwnPlayer(game);
            if (!always && (own.IsDead || Vector3.Distance(own.Transform.Position, spot) < 0.05f))
                return;
            own.Transform.SetPositionAndRotation(spot, Rotation.Euler(0f, yaw, 0f));
            Physics.SyncTransforms();
        });
        bool Gone() => over() || In(master, () => CopyOf(master, game).IsDead) || In(game, () => OwnPlayer(game).IsDead);
        StepAside(rig, game, spot);
        Place(always: true);
        try
        {
            rig.StepUntil(() =>
            {
                if (Gone())
                    return true;
                Place(always: false);
                return rig.Hosts.All(h =>
                    Vector3.Distance(In(h, () => CopyOf(h, game).Transform.Position), spot) < 0.05f
                    && Zone(h, game, ShootableBodyPart.HeadName).Transform.Position.Y > ArenaPlayerTemplate.HeadHeight - 0.01f);
            }, $"{game.Options.Name} stands at {spot} on every machine");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; {string.Join("; ", rig.Hosts.Select(h => SeenOn(h, game, spot)))}", e);
        }
        return !Gone();
    }

    // The spot may still hold a person of an earlier round: the last shooter, or a victim the shots missed. Two bodies
    // cannot share it: the player's own mover pushes it out of the other every frame, and the placing puts it back, so
    // no machine ever shows it there. Whoever else stands on it goes to a waiting place of its own first.
    private static void StepAside(GameRig rig, EngineHost game, Vector3 spot)
    {
        foreach (var (other, index) in rig.Hosts.Select((h, i) => (h, i)).Where(p => p.h != game))
        {
            In(other, () =>
            {
                var own = OwnPlayer(other);
                if (own.IsDead || Vector3.Distance(own.Transform.Position, spot) > SpotClearance)
                    return;
                own.Transform.SetPositionAndRotation(WaitingPlace(index), Rotation.Euler(0f, 90f, 0f));
                Physics.SyncTransforms();
            });
        }
    }

    // Wider than two bodies side by side.
    private const float SpotClearance = 1.5f;

    // Open ground by the south wall, a body's width and more apart, away from the line of fire and the bots' way.
    private static Vector3 WaitingPlace(int index) => new(-14f + 2f * index, 0f, -18f);

    // What a machine shows of the player and the body nearest to the spot besides it, for a wait that timed out.
    private static string SeenOn(EngineHost on, EngineHost game, Vector3 spot) => In(on, () =>
    {
        var copy = CopyOf(on, game);
        var head = Zone(on, game, ShootableBodyPart.HeadName).Transform.Position.Y;
        var nearest = on.Objects.FindObjectsOfType<Player>().Where(p => p != copy)
            .MinBy(p => Vector3.Distance(p.Transform.Position, spot));
        return $"{on.Options.Name} shows it at {copy.Transform.Position:F2}{(copy.IsDead ? " dead" : "")} with the head at {head:F2}"
            + (nearest is null ? "" : $", {nearest.SceneObject.Name}{(nearest.IsDead ? " dead" : "")} {Vector3.Distance(nearest.Transform.Position, spot):F2} m from the spot");
    });

    private const string GameOverLog = "Game over shown: ";

    private static (string Scores, string? Winner, int Red, int Blue, string[] Deaths) AtEnd(EngineHost game, string result)
    {
        var players = ArenaPlayers(game).OrderBy(p => p.PlayerInfo.Name, StringComparer.Ordinal).ToArray();
        var settings = Model(game).MatchSettings;
        var scores = string.Join("; ", players.Select(p => $"{p.PlayerInfo.Name} {p.PlayerInfo.Kills}/{p.PlayerInfo.Deaths}"))
            + $"; red {settings.RedScore} blue {settings.BlueScore}";
        return (scores, Winner(game, result), settings.RedScore, settings.BlueScore,
            players.Select(p => $"{p.PlayerInfo.Name} {p.PlayerInfo.Deaths}").Order().ToArray());
    }

    // The winning team as this game's result text tells it.
    private static string? Winner(EngineHost game, string result) => result switch
    {
        "Your Team Won!" => Record(game, game).Team,
        "Game Over!  Red Team Won" => "RED",
        "Game Over!  Blue Team Won" => "BLUE",
        _ => null,
    };
}
