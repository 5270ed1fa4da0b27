/*
 * Checks how games come together in a lobby, part again, and play alone. The online tests add
 * games to the rig, call MeetInLobby, act in one game and then step until the others show the
 * result, since each game holds its own copy of every row and of the settings. What the acting
 * game changes in itself is asserted at once, without a step. The offline test skips the meeting
 * and reaches the lobby state through the map menu.
 */
using Tessix.Engine;
using TessixLobby;
using TessixLobby.Core;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Lobby;

public sealed class LobbyMeetingTests : IDisposable
{
    private readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Three_games_meet_with_names_in_list_order_colours_in_the_cycle_and_the_master_name_published()
    {
        var a = rig.AddGame("a");
        var b = rig.AddGame("b");
        var c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);

        // These games are added without a user name, so the expected names are the built-in ones
        // in the order of joining, and the colours follow the same order.
        var expected = new[] { (a, "James", PlayerTheme.RED), (b, "John", PlayerTheme.GREEN), (c, "Robert", PlayerTheme.BLUE) };
        foreach (var viewer in new[] { a, b, c })
        {
            Assert.Equal("MatchLobby", ActivePanel(viewer));
            foreach (var (owner, name, color) in expected)
            {
                var row = RowOf(viewer, owner);
                // A fresh record has health 100, is not ready and has a null team, because no team
                // mode has been chosen.
                Assert.Equal((name, color, 100, false, null), (row.PlayerInfo.Name, row.PlayerInfo.Color, row.PlayerInfo.Health, row.PlayerInfo.Ready, row.PlayerInfo.Team));
                var shown = Shown(viewer, row);
                Assert.Equal(name, shown.Name);
                // A player's own row offers the Join button, while the same row seen from another
                // game shows a waiting label. Shown reads from whichever layout is active.
                Assert.Equal(viewer == owner ? "Join" : "Waiting...", shown.State);
                Assert.Equal(PlayerThemeColors.Get(color), shown.Swatch);
            }
        }
        foreach (var game in new[] { a, b, c })
        {
            var settings = Model(game).MatchSettings;
            // Both indexes count what has been handed out: after three players they stand at 3,
            // and each game must hold the same values, not just the master.
            Assert.Equal(("James", 3, 3), (settings.MasterName, settings.PlayerIndex, settings.PlayerColorIndex));
        }
        Assert.True(a.Log.Contains("IsLocalPlayer"));
        Assert.True(a.Log.Contains("IsRemotePlayer"));

        // Join: the master writes the ready flag and every game shows it.
        In(b, () => Own(b).BtnJoinClick());
        // The ready flag travels from b to the master and back out, so the texts are read only
        // after all three copies have it.
        rig.StepUntil(() => new[] { a, b, c }.All(g => RowOf(g, b).PlayerInfo.Ready), "b's ready record reaches everyone");
        Assert.Equal("Ready", Shown(b, RowOf(b, b)).State);
        Assert.Equal("Ready", Shown(a, RowOf(a, b)).State);
        Assert.Equal("Waiting...", Shown(c, RowOf(c, a)).State);
    }

    [Fact]
    public void The_counter_shows_in_the_pop_up_and_back_leaves_the_room_taking_the_row_away()
    {
        var a = rig.AddGame("a");
        var b = rig.AddGame("b");
        rig.MeetInLobby(a, b);
        // The pop-up must start hidden, or the wait below could be met without the counter having
        // arrived.
        Assert.False(In(b, () => LobbyOf(b).PopUp!.ActiveSelf));

        In(a, () => NetworkController.Instance!.UpdateMatchCounter(3));
        // The event comes back to its sender through the server too, so each game hears it in its own time.
        rig.StepUntil(() => In(b, () => LobbyOf(b).PopUp!.ActiveSelf) && In(a, () => LobbyOf(a).PopUp!.ActiveSelf), "both show the counter");
        Assert.Equal("3", In(b, () => LobbyOf(b).TxtPopUp!.Value));

        In(b, () => TessixLobby.Menus.TessixLobbyManager.Instance!.BtnBackClicked());
        // b's state and panel change inside the click itself, so no step comes first. Game a hears
        // of the departure through the server and has to be waited for.
        Assert.IsType<TessixInitState>(Model(b).ActiveState);
        Assert.Equal("MainMenu", ActivePanel(b));
        // The row list and the model's player list are separate, and both must drop b.
        rig.StepUntil(() => Rows(a).Count == 1 && Model(a).Players.Count == 1, "b's row leaves a's lobby");
        Assert.Empty(Rows(b));
        Assert.False(In(b, () => Tessix.Netcode.Network.For(b)!.Client.InRoom));
    }

    [Fact]
    public void Offline_the_player_is_master_of_a_local_room_and_gets_its_row_and_record_at_once()
    {
        var solo = rig.AddGame("solo", "Ann");
        In(solo, () => Model(solo).ChangeState(new TessixOfflineState()));
        Assert.Equal("MapSelectMenu", ActivePanel(solo));
        rig.Step();
        // No tile is clicked first: applying alone must be enough to move from the map menu to the
        // lobby.
        In(solo, () => TessixLobby.Menus.TessixLobbyManager.Instance!.GetComponentInChildren<TessixLobby.Menus.TessixMapSelectPanel>()!.BtnApplyClicked());
        Assert.IsType<TessixOnlineMatchLobbyState>(Model(solo).ActiveState);
        rig.Steps(3);

        var row = Rows(solo).Single();
        // The name given to AddGame is kept in place of a built-in one, and the colour is the
        // first of the cycle.
        Assert.Equal(("Ann", PlayerTheme.RED, true), (row.PlayerInfo.Name, row.PlayerInfo.Color, row.PlayerInfo.Initialized));
        Assert.Equal(("Ann", "Join"), (Shown(solo, row).Name, Shown(solo, row).State));
        Assert.Equal("Ann", Model(solo).MatchSettings.MasterName);
        Assert.True(In(solo, () => LobbyOf(solo).BtnChangeMap!.Interactable));

        In(solo, () => row.BtnJoinClick());
        // No frame runs between the click and this check, because the player is its own master and
        // the record is written within the call.
        Assert.True(row.PlayerInfo.Ready);
        Assert.Equal("Ready", Shown(solo, row).State);
    }
}
