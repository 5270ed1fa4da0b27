/*
 * Runs whole matches across several game instances and a room server in one process, and checks
 * that each instance ends up with the same picture. The constructor brings games a, b and c into
 * one lobby, with a as the master that presses Start. The tests then go through readiness, start
 * and play with the helpers of MatchPlay, and step the rig until a condition holds, because state
 * reaches the other games only as the rig runs. Reads of engine objects go through In with the
 * game they belong to.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Player;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

/// <summary>The server and three games in one process: the countdown, the spawn, late joiners and the way back.</summary>
public sealed class MatchLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own server,
    /// games and logs, and the log counts below start from zero.
    /// </summary>
    private readonly GameRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;
    private readonly EngineHost c;

    public MatchLifecycleTests()
    {
        a = rig.AddGame("a");
        b = rig.AddGame("b");
        c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);
    }

    /// <summary>
    /// Still holds c after a test has closed it, and never holds a game added later; such tests
    /// pass their own array.
    /// </summary>
    private EngineHost[] All => [a, b, c];

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Two_ready_humans_and_four_bots_start_at_six_different_places_and_the_one_not_ready_stays_in_the_lobby()
    {
        // The bots' health is read after they stand at their starts: they must not shoot one another first.
        In(a, () => Model(a).BotsCanShoot = false);
        // Only b presses join. The master comes into the match by pressing Start, so two humans
        // play and four bots fill the six places.
        Ready(rig, All, b);
        // ToArray subscribes the recorders now. A lazy Select would subscribe only when the loop
        // below enumerates it, after the countdown is over.
        var heard = All.Select(RecordCounter).ToArray();

        Click(a, "BtnStartGame");
        rig.Steps(30);
        // A second press while the countdown runs starts nothing more.
        Click(a, "BtnStartGame");
        // Read on b, not on a, to show that the running countdown has reached a game that did not
        // start it.
        Assert.True(Model(b).MatchSettings.StartingGame);
        // Only a and b must be playing, but c must hold all six arena players too, although it
        // stays in the lobby.
        rig.StepUntil(() => new[] { a, b }.All(g => Playing(g) && ActivePanel(g) == "ArenaMenu") && All.All(g => ArenaPlayers(g).Length == 6 && Model(g).MatchSettings.IsInGame),
            "the match runs with six arena players everywhere", 30);
        rig.Settle();

        foreach (var (game, values) in All.Zip(heard))
        {
            Assert.Equal([4, 3, 2, 1, 0], values.Take(5));
            Assert.Equal(0, values[^1]);
            // A second full countdown would make ten values. Seven leaves room for two repeated
            // reports, and the last value must still be 0.
            Assert.True(values.Count <= 7, $"one countdown only, heard {string.Join(",", values)}");
            Assert.Equal((false, true), (Model(game).MatchSettings.StartingGame, Model(game).MatchSettings.IsInGame));
            // BotNames sorts, so this compares who is there and says nothing of the order in the
            // master's bot list.
            Assert.Equal(["Christopher(Bot)", "David(Bot)", "Mary(Bot)", "William(Bot)"], BotNames(game));
        }
        // The spawns are counted in the master's log: one for its own player, one for the ready
        // player, none for the one who is not ready.
        Assert.Equal(1, a.Log.Count("Starting Match"));
        Assert.Equal(1, a.Log.Count("Spawn local Player"));
        Assert.Equal(1, a.Log.Count("Spawn Player John"));
        Assert.False(a.Log.Contains("Spawn Player Robert"));
        // The bot list is kept on the master alone; b shows the same four bots as arena players
        // but has an empty list.
        Assert.Equal(4, Model(a).Bots.Count);
        Assert.Empty(Model(b).Bots);
        Assert.All(ArenaPlayers(a).Where(p => p.PlayerInfo.IsBot), bot =>
            Assert.Equal((true, true, 100, (string?)null), (bot.PlayerInfo.Ready, bot.PlayerInfo.Initialized, bot.PlayerInfo.Health, bot.PlayerInfo.Team)));

        // Each player stands at its own start position of the map (on the ground there); the humans face into the arena.
        static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
        // Height is dropped from the comparison, as a player's height settles on the ground and
        // need not equal that of its start.
        var starts = In(a, () => Model(a).StartPositions.Select(s => Ground(s.Position)).ToArray());
        Assert.Equal(6, starts.Length);
        // The bots set off along the waypoints as soon as they are there: they are within a few strides of theirs.
        var placed = ArenaPlayers(a).Select(p => (Spot: In(a, () => Ground(p.Transform.Position)), Reach: p.PlayerInfo.IsBot ? 3f : 0.05f)).ToArray();
        Assert.All(placed, p => Assert.Contains(starts, s => Vector2.Distance(s, p.Spot) < p.Reach));
        // Each player is mapped to the index of the first start within its reach; six distinct
        // indices mean that no two share a start. The check above has already ruled out -1 for no
        // match.
        Assert.Equal(6, placed.Select(p => Array.FindIndex(starts, s => Vector2.Distance(s, p.Spot) < p.Reach)).Distinct().Count());
        foreach (var human in new[] { a, b })
        {
            var own = OwnArena(human);
            var (position, rotation) = In(human, () => (own.Transform.Position, own.Transform.Rotation));
            // The arena lies around the origin, so the negated position points to its centre. A
            // dot product above 0.5 allows up to 60 degrees off that direction.
            Assert.True(Vector3.Dot(Forward(rotation), Vector3.Normalize(-position)) > 0.5f, $"{human.Options.Name} faces into the arena");
            Assert.Equal("ArenaMenu", ActivePanel(human));
            Assert.False(Window(human).IsVisible);
            Assert.False(In(human, () => Spectator.Instance!.ActiveSelf));
            // Each game has its own object for the same player, so c's copy is found by the
            // owner's actor number. Single also fails if c holds two of them.
            var seenByC = In(c, () => ArenaPlayers(c).Single(p => !p.PlayerInfo.IsBot && p.NetworkView!.OwnerActor == own.NetworkView!.OwnerActor).Transform.Position);
            Assert.True(Vector2.Distance(Ground(position), Ground(seenByC)) < 0.05f, $"c sees {human.Options.Name} where it stands");
        }

        Assert.True(InLobby(c));
        Assert.Equal("MatchLobby", ActivePanel(c));
        Assert.IsType<TessixLobbyPlayer>(Model(c).CurrentPlayer);
        Assert.False(In(c, () => LobbyOf(c).PopUp!.ActiveSelf));
    }

    [Fact]
    public void Late_joiners_in_deathmatch_take_the_first_bot_s_place_and_one_entering_mid_match_counts_down_first()
    {
        Ready(rig, All, b);
        Start(rig, a, All, [a, b], 6);

        // c becomes ready during the match: the first bot of the list goes, c comes in.
        Ready(rig, All, c);
        rig.StepUntil(() => Playing(c) && All.All(g => ArenaPlayers(g).Length == 6 && BotNames(g).Length == 3), "c takes a bot's place");
        // David is gone although Christopher sorts before him: the place is taken from the front
        // of the bot list, not in order of names.
        Assert.All(All, g => Assert.Equal(["Christopher(Bot)", "Mary(Bot)", "William(Bot)"], BotNames(g)));

        // d enters the room while the match runs: the in-arena menu counts down, then d asks to join.
        var d = rig.AddGame("d");
        In(d, () => Model(d).ChangeState(new TessixOnlineState()));
        // The quick match is entered only once the connection stands, as it has to find the
        // running room.
        rig.StepUntil(() => In(d, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "d connects");
        In(d, () => Model(d).ChangeState(new TessixQuickMatchState()));
        rig.StepUntil(() => InLobby(d) && ActivePanel(d) == "ArenaMenu", "d is in the room with the in-arena menu up");
        var countdown = In(d, () => Window(d).ArenaMenu!.Countdown!);
        var shown = new List<string>();
        // The condition also does the recording: each poll adds the text when it differs from the
        // last one. It ends when the countdown is hidden again, and the count check keeps it from
        // ending before the countdown was first seen.
        rig.StepUntil(() =>
        {
            var visible = In(d, () => countdown.SceneObject.ActiveInHierarchy);
            var text = In(d, () => countdown.Value);
            if (visible && (shown.Count == 0 || shown[^1] != text))
                shown.Add(text);
            return !visible && shown.Count > 0;
        }, "d's countdown runs out");
        Assert.Equal(["4", "3", "2", "1", "0"], shown);

        var everyone = new[] { a, b, c, d };
        // Four humans and two bots keep the total at six; William was the next in the bot list.
        rig.StepUntil(() => Playing(d) && everyone.All(g => ArenaPlayers(g).Length == 6 && BotNames(g).Length == 2), "d takes the next bot's place");
        rig.Settle();
        Assert.All(everyone, g => Assert.Equal(["Christopher(Bot)", "Mary(Bot)"], BotNames(g)));
        var dActor = OwnArena(d).NetworkView!.OwnerActor;
        // Seen from the master, d must have exactly one arena player of its own.
        Assert.Single(ArenaPlayers(a), p => p.NetworkView!.OwnerActor == dActor && !p.PlayerInfo.IsBot);
    }

    [Fact]
    public void A_late_joiner_in_team_deathmatch_takes_the_place_of_a_bot_of_its_own_team()
    {
        rig.Close(c);
        In(a, () => LobbyOf(a).SlctGameMode("TDM"));
        In(b, () => LobbyOf(b).SlctTeam("RED"));
        // Read from a's rows, since a starts the match and its records must hold b's choice by
        // then. a has picked no team itself and is expected on red.
        rig.StepUntil(() => RowOf(a, b).PlayerInfo.Team == "RED" && RowOf(a, a).PlayerInfo.Team == "RED", "both are red");
        Start(rig, a, [a, b], [a], 6);
        (int Red, int Blue) Bots(EngineHost g) =>
            (ArenaPlayers(g).Count(p => p.PlayerInfo is { IsBot: true, Team: "RED" }), ArenaPlayers(g).Count(p => p.PlayerInfo is { IsBot: true, Team: "BLUE" }));
        // b is not ready yet, so a plays with five bots: a and two on red against three on blue.
        Assert.Equal((2, 3), Bots(a));

        Ready(rig, [a, b], b);
        rig.StepUntil(() => Playing(b) && ArenaPlayers(a).Length == 6 && ArenaPlayers(b).Length == 6, "b comes in");
        // b is red and replaces a red bot, which keeps three against three. Losing a blue bot
        // would give (2, 2).
        Assert.Equal((1, 3), Bots(a));
        Assert.Equal((1, 3), Bots(b));
    }

    [Fact]
    public void Back_on_a_participant_leaves_only_it_and_back_on_the_master_returns_everyone_to_the_lobby_rows_intact()
    {
        Ready(rig, All, b, c);
        Start(rig, a, All, All, 6);
        rig.Settle();

        In(c, () => Window(c).BtnBackClicked());
        // Checked without a step in between: going back takes effect on c at once, while the
        // others need steps to see it leave.
        Assert.IsType<TessixInitState>(Model(c).ActiveState);
        Assert.Equal("MainMenu", ActivePanel(c));
        rig.StepUntil(() => ArenaPlayers(a).Length == 5 && ArenaPlayers(b).Length == 5, "c's arena player leaves the others' arena");
        Assert.True(Playing(a) && Playing(b) && Model(b).MatchSettings.IsInGame);

        In(a, () => Window(a).BtnBackClicked());
        // b has pressed nothing; the master's return brings it along. The rows must be initialized
        // again and no longer ready, or the next match could not be readied afresh.
        rig.StepUntil(() => new[] { a, b }.All(g => InLobby(g) && ArenaPlayers(g).Length == 0 && Rows(g).Count == 2
            && Rows(g).All(r => r.PlayerInfo is { Initialized: true, Ready: false })), "both are back in the lobby");
        rig.Settle();
        foreach (var game in new[] { a, b })
        {
            Assert.Equal(["James", "John"], Rows(game).Select(r => r.PlayerInfo.Name).Order());
            Assert.Equal(("MatchLobby", true), (ActivePanel(game), Window(game).IsVisible));
            Assert.True(In(game, () => Spectator.Instance!.ActiveSelf));
            Assert.Equal((false, false), (Model(game).MatchSettings.StartingGame, Model(game).MatchSettings.IsInGame));
            Assert.Equal("Back", In(game, () => Window(game).BtnBack!.GetComponentInChildren<Tessix.Engine.UI.Text>(includeInactive: true)!.Value));
        }
        Assert.Empty(Model(a).Bots);
        // The log keeps its entries across matches, so this count is the base for the 2 expected
        // after the second start.
        Assert.Equal(1, a.Log.Count("Starting Match"));

        // The lobby works as before: another match starts from it.
        Ready(rig, [a, b], b);
        Start(rig, a, [a, b], [a, b], 6);
        Assert.Equal(2, a.Log.Count("Starting Match"));
    }

    [Fact]
    public void A_master_switch_during_the_countdown_stops_it_everywhere_and_the_new_master_can_start_again()
    {
        // c is not ready, so the new master does not count down again by itself: everyone must be ready for that.
        Ready(rig, All, b);
        var heard = RecordCounter(b);
        Click(a, "BtnStartGame");
        // Hearing 3 puts the test inside the countdown, which runs 4, 3, 2, 1, 0, when the master
        // goes.
        rig.StepUntil(() => heard.Contains(3), "b hears the countdown");
        Assert.True(In(b, () => LobbyOf(b).PopUp!.ActiveSelf));

        rig.Close(a);
        rig.StepUntil(() => IsMaster(b) && !Model(b).MatchSettings.StartingGame && !Model(c).MatchSettings.StartingGame, "b is master and the countdown is off");
        // Gives a countdown that was still alive somewhere the time to start a match, so the
        // checks below do not pass merely by being early.
        rig.Steps(400);
        foreach (var game in new[] { b, c })
        {
            Assert.True(Model(game).StopStartingMatch);
            Assert.True(InLobby(game));
            Assert.Empty(ArenaPlayers(game));
            Assert.False(In(game, () => LobbyOf(game).PopUp!.ActiveSelf));
            Assert.False(game.Log.Contains("Starting Match"));
        }

        // b plays alone with five bots, because c never became ready and stays in the lobby.
        Start(rig, b, [b, c], [b], 6);
        Assert.Equal(1, b.Log.Count("Starting Match"));
        Assert.True(InLobby(c));
    }
}
