using Tessix.Engine;
using TessixLobby;
using TessixLobby.Core;
using static Tessix.Game.Tests.Lobby.LobbyRig;

namespace Tessix.Game.Tests.Lobby;

public sealed class LobbyMeetingTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Three_games_meet_with_names_in_list_order_colours_in_the_cycle_and_the_master_name_published()
    {
        var a = rig.AddGame("a");
        var b = rig.AddGame("b");
        var c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);

        var expected = new[] { (a, "James", PlayerTheme.RED), (b, "John", PlayerTheme.GREEN), (c, "Robert", PlayerTheme.BLUE) };
        foreach (var viewer in new[] { a, b, c })
        {
            Assert.Equal("MatchLobby", ActivePanel(viewer));
            foreach (var (owner, name, color) in expected)
            {
                var row = RowOf(viewer, owner);
                Assert.Equal((name, color, 100, false, null), (row.PlayerInfo.Name, row.PlayerInfo.Color, row.PlayerInfo.Health, row.PlayerInfo.Ready, row.PlayerInfo.Team));
                var shown = Shown(viewer, row);
                Assert.Equal(name, shown.Name);
                Assert.Equal(viewer == owner ? "Join" : "Waiting...", shown.State);
                Assert.Equal(PlayerThemeColors.Get(color), shown.Swatch);
            }
        }
        foreach (var game in new[] { a, b, c })
        {
            var settings = Model(game).MatchSettings;
            Assert.Equal(("James", 3, 3), (settings.MasterName, settings.PlayerIndex, settings.PlayerColorIndex));
        }
        Assert.True(a.Log.Contains("IsLocalPlayer"));
        Assert.True(a.Log.Contains("IsRemotePlayer"));

        // Join: the master writes the ready flag and every game shows it.
        In(b, () => Own(b).BtnJoinClick());
        rig.StepUntil(() => new[] { a, b, c }.All(g => RowOf(g, b).PlayerInfo.Ready), "b's ready record reaches everyone");
        Assert.Equal("Ready", Shown(b, RowOf(b, b)).State);
        Assert.Equal("Ready", Shown(a, RowOf(a, b)).State);
        Assert.Equal("Waiting...", Shown(c, RowOf(c, a)).State);
    }
}
