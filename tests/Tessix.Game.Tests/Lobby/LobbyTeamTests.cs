/*
 * Checks the lobby's modes, teams, colours and master rights with three games. The constructor
 * brings them into one lobby in the order a, b, c, so each test starts with a as master, in DM,
 * with the first three colours taken. A choice is made in one game through its handlers, and the
 * rig is stepped until the copies in the other games agree. SwitchMode does this for the mode, and
 * later steps in a test build on the teams that earlier ones left.
 */
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby;
using TessixLobby.Core;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Lobby;

public sealed class LobbyTeamTests : IDisposable
{
    private readonly GameRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;
    private readonly EngineHost c;

    public LobbyTeamTests()
    {
        a = rig.AddGame("a");
        b = rig.AddGame("b");
        c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);
    }

    /// <summary>
    /// All.All(...) in the waits below is this property followed by the LINQ method: the condition
    /// must hold in each of the three games.
    /// </summary>
    private EngineHost[] All => [a, b, c];

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The mode is set through the master a, as other games are refused. After it has arrived
    /// everywhere, five frames leave time for the team records and row colours that follow from it.
    /// </summary>
    private void SwitchMode(string mode)
    {
        In(a, () => LobbyOf(a).SlctGameMode(mode));
        rig.StepUntil(() => All.All(g => Model(g).MatchSettings.GameMode == mode), "the mode reaches everyone");
        rig.Steps(5);
    }

    [Fact]
    public void Switching_to_TDM_hands_out_teams_and_recolours_the_rows_and_back_to_DM_by_colour()
    {
        SwitchMode("TDM");
        // Teams alternate in the order of joining: RED, BLUE, RED.
        var teams = new[] { (a, "RED"), (b, "BLUE"), (c, "RED") };
        foreach (var viewer in All)
        {
            Assert.True(viewer.Log.Contains("SetInternalGameMode(TDM)"));
            Assert.True(In(viewer, () => LobbyOf(viewer).SlctTeamChange!.SceneObject.ActiveSelf));
            Assert.False(In(viewer, () => LobbyOf(viewer).BtnColorChange!.SceneObject.ActiveSelf));
            foreach (var (owner, team) in teams)
            {
                var row = RowOf(viewer, owner);
                Assert.Equal(team, row.PlayerInfo.Team);
                // In team mode the swatch follows the team and not the player's own colour, so b
                // shows BLUE here although its colour is GREEN.
                Assert.Equal(PlayerThemeColors.Get(TessixMatchLobbyTeam(team)), Shown(viewer, row).Swatch);
            }
        }
        // The own row's team is the team dropdown's choice.
        Assert.Equal("BLUE", In(b, () => LobbyOf(b).SlctTeamChange!.SelectedItemKey));
        // The key is the team name as stored in the record; the caption on screen is spelled
        // differently.
        Assert.Equal("Blue", In(b, () => LobbyOf(b).SlctTeamChange!.GetComponentInChildren<Text>()!.Value));

        SwitchMode("DM");
        foreach (var viewer in All)
        {
            Assert.True(In(viewer, () => LobbyOf(viewer).BtnColorChange!.SceneObject.ActiveSelf));
            // The players' own colours outlast the team mode and come back without new ones being
            // handed out.
            foreach (var (owner, color) in new[] { (a, PlayerTheme.RED), (b, PlayerTheme.GREEN), (c, PlayerTheme.BLUE) })
                Assert.Equal(PlayerThemeColors.Get(color), Shown(viewer, RowOf(viewer, owner)).Swatch);
        }
        Assert.Equal(PlayerThemeColors.Get(PlayerTheme.GREEN), In(b, () => LobbyOf(b).ColorImage!.Color));
    }

    private static PlayerTheme TessixMatchLobbyTeam(string team) => TessixLobby.Menus.TessixMatchLobby.GetColorByTeamName(team);

    [Fact]
    public void The_own_colour_button_swaps_teams_in_TDM_and_full_teams_are_refused_with_the_team_kept()
    {
        SwitchMode("TDM");
        // b moves from BLUE to RED, which puts all three in RED until c picks BLUE below.
        In(b, () => Own(b).BtnColorClick());
        rig.StepUntil(() => All.All(g => RowOf(g, b).PlayerInfo.Team == "RED"), "b swaps to RED");
        Assert.Equal(PlayerThemeColors.Get(PlayerTheme.RED), Shown(c, RowOf(c, b)).Swatch);

        // The team dropdown asks for a team by its key.
        In(c, () => LobbyOf(c).SlctTeam("BLUE"));
        rig.StepUntil(() => All.All(g => RowOf(g, c).PlayerInfo.Team == "BLUE"), "c picks BLUE");
        Assert.True(c.Log.Contains("Team BLUE Selected from Dropdown"));

        // Places for two: one a team; both are full now.
        In(a, () => Model(a).MaxPlayers = 2);
        // By now a and b are in RED and c is in BLUE, so with one place a team c has nowhere to
        // go. The limit is changed on a alone, because the master decides.
        var before = RowOf(a, c).PlayerInfo;
        // The master logs the refusal as an error: that is what this case checks for.
        rig.ExpectError("Cannot switch teamBoth teams are full");
        In(c, () => Own(c).BtnColorClick());
        rig.StepUntil(() => a.Log.Contains("Cannot switch teamBoth teams are full"), "the master refuses");
        rig.Steps(5);
        Assert.All(All, g => Assert.Equal("BLUE", RowOf(g, c).PlayerInfo.Team));
        // Compares the whole record, so the refusal must not have touched colour or ready flag
        // either.
        Assert.Equal(before, RowOf(a, c).PlayerInfo);
    }

    [Fact]
    public void The_colour_button_takes_the_next_colour_of_the_cycle_in_DM()
    {
        // One counter serves all players. It stands at 3 after the meeting, so c takes the fourth
        // colour and b the fifth, which leaves it at 5, whichever of the two buttons asks.
        In(c, () => Own(c).BtnColorClick());
        rig.StepUntil(() => All.All(g => RowOf(g, c).PlayerInfo.Color == PlayerTheme.BLACK), "c gets the fourth colour");
        In(b, () => LobbyOf(b).BtnChangeColor());
        rig.StepUntil(() => All.All(g => RowOf(g, b).PlayerInfo.Color == PlayerTheme.GREY_BLUE), "b gets the fifth colour");
        Assert.Equal(PlayerThemeColors.Get(PlayerTheme.GREY_BLUE), In(b, () => LobbyOf(b).ColorImage!.Color));
        // Read on c, which is not the master, so the counter must have been published too.
        Assert.Equal(5, Model(c).MatchSettings.PlayerColorIndex);
    }

    [Fact]
    public void A_non_master_cannot_change_mode_bots_or_map_even_when_a_handler_is_reached()
    {
        var controls = (EngineHost g) => In(g, () => new Selectable?[] { LobbyOf(g).WithBots, LobbyOf(g).BtnChangeMap, LobbyOf(g).BtnGameMode }
            .Select(s => s!.Interactable).ToArray());
        Assert.All(controls(a), Assert.True);
        Assert.All(controls(b), Assert.False);
        var settings = Model(a).MatchSettings;
        var scene = b.Scenes.ActiveScene.Name;

        // Calls the handlers directly, as disabled controls would not. The toggle is flipped
        // relative to its present value, so it is a real change whatever the room's setting is.
        In(b, () =>
        {
            LobbyOf(b).SlctGameMode("TDM");
            LobbyOf(b).WithBots!.IsOn = !LobbyOf(b).WithBots!.IsOn;
            LobbyOf(b).BtnMapSelectClicked();
            // Inactive objects are included because the refused map click leaves the panel closed.
            // It is then opened by hand with another map, so that applying has something to
            // refuse.
            var maps = TessixLobby.Menus.TessixLobbyManager.Instance!.GetComponentInChildren<TessixLobby.Menus.TessixMapSelectPanel>(includeInactive: true)!;
            maps.ActivatePanel(new TessixMapInfo("Elsewhere", "Menu", null));
            maps.BtnApplyClicked();
        });
        // The settings are compared after these frames, so a change that had slipped through would
        // have had time to spread.
        rig.Steps(20);
        Assert.All(All, g => Assert.Equal(settings, Model(g).MatchSettings));
        Assert.Equal(scene, b.Scenes.ActiveScene.Name);
        Assert.Equal("MatchLobby", ActivePanel(b));
        // The controls show the room's values again, not the refused choice.
        Assert.Equal(settings.SpawnBots, In(b, () => LobbyOf(b).WithBots!.IsOn));
        Assert.Equal("DM", In(b, () => LobbyOf(b).SlctGameModeDropdown!.SelectedItemKey));
    }

    [Fact]
    public void The_master_leaving_makes_the_new_master_controls_interactive_and_publishes_its_name()
    {
        Assert.False(In(b, () => LobbyOf(b).BtnChangeMap!.Interactable));
        rig.Close(a);
        // Mastery and the removal of a's row are waited for together, since the one does not imply
        // the other. From here on nothing may be read from a, whose game has ended.
        rig.StepUntil(() => IsMaster(b) && Rows(b).Count == 2 && Rows(c).Count == 2, "b takes over and a's row leaves");
        // Checked on c, so the name must have been published by b and not just set locally.
        rig.StepUntil(() => Model(c).MatchSettings.MasterName == "John", "the new master's name is published");
        Assert.True(In(b, () => LobbyOf(b).BtnChangeMap!.Interactable && LobbyOf(b).WithBots!.Interactable && LobbyOf(b).BtnGameMode!.Interactable));
        Assert.False(In(c, () => LobbyOf(c).BtnChangeMap!.Interactable));
        Assert.True(c.Log.Contains("Removing Player from MatchLobby PlayerLobbyList"));
        Assert.Equal(2, Model(b).Players.Count);

        // The new master answers the requests now.
        In(c, () => Own(c).BtnJoinClick());
        rig.StepUntil(() => RowOf(b, c).PlayerInfo.Ready && RowOf(c, c).PlayerInfo.Ready, "the new master writes c ready");
    }
}
