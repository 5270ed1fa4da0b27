/*
 * Checks the scoreboard of the in-arena menu in a running match, once for deathmatch and once for
 * teams. Each test meets in the lobby, readies the players, starts a match of six and lets it
 * settle; then the master a sets kills and scores, and the windows are opened. The scoreboards are
 * read back from the row objects through RowsUnder, so what is compared is the text and order on
 * screen and not the model.
 */
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Menus;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

/// <summary>The in-arena menu during a match: its players, the scoreboard of the mode and its order.</summary>
public sealed class ArenaMenuTests : IDisposable
{
    private readonly GameRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;

    /// <summary>
    /// Only adds the games; each test calls MeetInLobby itself, because one brings in a third game
    /// first.
    /// </summary>
    public ArenaMenuTests()
    {
        a = rig.AddGame("a");
        b = rig.AddGame("b");
    }

    public void Dispose() => rig.Dispose();

    private static TessixArenaMenu Menu(EngineHost game) => In(game, () => Window(game).ArenaMenu!);

    /// <summary>The rows under a list in their order: name, kills, deaths, ping, and whether the row has the local player's tint.</summary>
    private static (string Name, string Kills, string Deaths, string Ping, bool Own)[] RowsUnder(EngineHost game, SceneObject list) => In(game, () =>
        list.Transform.Children.Select(t => t.SceneObject.GetComponent<TessixPlayerListPlayer>()!)
            .Select(r => (r.PlayerName!.Value, r.Kills!.Value, r.Deaths!.Value, r.Ping!.Value, r.PlayerPanelImage!.Color == r.PanelColor))
            .ToArray());

    /// <summary>
    /// Finds a's copy of the owner's arena player, the one the master may change. Bots are filtered
    /// out first, so a bot with the same owner actor cannot make Single throw.
    /// </summary>
    private TessixArenaPlayer OnMaster(EngineHost owner)
    {
        var actor = OwnArena(owner).NetworkView!.OwnerActor;
        return ArenaPlayers(a).Single(p => !p.PlayerInfo.IsBot && p.NetworkView!.OwnerActor == actor);
    }

    [Fact]
    public void The_deathmatch_scoreboard_lists_everyone_by_kills_with_the_limit_and_tints_the_own_row()
    {
        var c = rig.AddGame("c");
        EngineHost[] all = [a, b, c];
        rig.MeetInLobby(all);
        Ready(rig, all, b, c);
        Start(rig, a, all, all, 6);
        // The owners' first pose records are through, so none of them carries an older kill count over the master's.
        rig.Settle(60);
        // The kills are not in the order of joining, so the expected order John, James, Robert can
        // only come from sorting.
        foreach (var (owner, kills) in new[] { (a, 4), (b, 7), (c, 1) })
            In(a, () => OnMaster(owner).ChangeKills(kills));
        // The player menu is up: the window shows its panel.
        foreach (var game in all)
            In(game, () => Window(game).ToggleVisibility(true));
        // While the list is empty, FirstOrDefault gives a tuple whose Kills is null, so the wait
        // goes on instead of throwing.
        rig.StepUntil(() => all.All(g => RowsUnder(g, Menu(g).TessixArenaDMList!.PlayerListParent!).FirstOrDefault().Kills == "7/10"), "the kills reach every scoreboard");
        rig.Step();

        foreach (var game in all)
        {
            Assert.True(In(game, () => Menu(game).TessixArenaDMList!.SceneObject.ActiveInHierarchy));
            Assert.False(In(game, () => Menu(game).TessixArenaTDMList!.SceneObject.ActiveSelf));
            var rows = RowsUnder(game, Menu(game).TessixArenaDMList!.PlayerListParent!);
            Assert.Equal(6, rows.Length);
            Assert.Equal([("John", "7/10"), ("James", "4/10"), ("Robert", "1/10")], rows.Take(3).Select(r => (r.Name, r.Kills)));
            // Three people in a match of six leave three bots, listed last with no kills and an
            // empty ping.
            Assert.All(rows.Skip(3), r => Assert.Equal(("0/10", "0", ""), (r.Kills, r.Deaths, r.Ping)));
            var ownName = OwnArena(game).PlayerInfo.Name;
            // Comparing with a list of one name also proves that no second row is tinted.
            Assert.Equal([ownName], rows.Where(r => r.Own).Select(r => r.Name));
            Assert.Equal(6, Menu(game).ArenaPlayers.Count);
            Assert.Equal("Exit", In(game, () => Window(game).BtnBack!.GetComponentInChildren<Tessix.Engine.UI.Text>(includeInactive: true)!.Value));

            // Registering for the local player after it was added calls back at once.
            TessixArenaPlayer? told = null;
            In(game, () => Menu(game).AddLocalPlayerAddedClbk(player => told = player));
            Assert.Same(OwnArena(game), told);
        }
    }

    [Fact]
    public void The_team_scoreboard_shows_each_team_by_kills_with_bare_kill_counts_and_the_team_totals()
    {
        rig.MeetInLobby(a, b);
        In(a, () => LobbyOf(a).SlctGameMode("TDM"));
        rig.StepUntil(() => RowOf(b, b).PlayerInfo.Team == "BLUE" && RowOf(b, a).PlayerInfo.Team == "RED", "teams are handed out");
        Ready(rig, [a, b], b);
        Start(rig, a, [a, b], [a, b], 6);
        rig.Settle(60);
        // The player's kills and the team's score are set separately: the three increases alone
        // make the expected 3/20.
        In(a, () => OnMaster(b).ChangeKills(3));
        In(a, () =>
        {
            for (var i = 0; i < 3; i++)
                Model(a).IncreaseBlueScore();
        });
        In(b, () => Window(b).ToggleVisibility(true));
        var list = Menu(b).TessixArenaTDMList!;
        // The team total carries its limit, but a player's kills stand bare here, unlike the 7/10
        // form of the deathmatch list.
        rig.StepUntil(() => In(b, () => list.TxtBlueScore!.Value) == "3/20" && RowsUnder(b, list.BluePlayerListParent!).FirstOrDefault().Kills == "3",
            "the score and kills reach b's scoreboard");

        Assert.True(In(b, () => list.SceneObject.ActiveInHierarchy));
        Assert.False(In(b, () => Menu(b).TessixArenaDMList!.SceneObject.ActiveSelf));
        Assert.Equal("0/20", In(b, () => list.TxtRedScore!.Value));
        var blue = RowsUnder(b, list.BluePlayerListParent!);
        var red = RowsUnder(b, list.RedPlayerListParent!);
        // Two people and four bots are split evenly, three to a team.
        Assert.Equal((3, 3), (blue.Length, red.Length));
        Assert.Equal(("John", "3", true), (blue[0].Name, blue[0].Kills, blue[0].Own));
        // James has no kills given to him and may tie with the bots, so his place in the list is
        // left open; John's three kills put him first in blue.
        Assert.Contains(red, r => r.Name == "James" && !r.Own);
        Assert.Equal((3, 3), (list.BluePlayers.Count, list.RedPlayers.Count));
    }
}
