/*
 * Plays one match from the offline state without a server: pick a map, join, count down, play, and
 * go back to the lobby. A single game is its own master here, so its model holds the bots, and the
 * shared helpers of MatchPlay work on it unchanged.
 */
using Tessix.Testing;
using TessixLobby.Core;
using TessixLobby.Menus;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

public sealed class OfflineMatchTests
{
    [Fact]
    public void Offline_joining_starts_the_countdown_and_five_bots_fill_the_room_until_back_returns_to_the_lobby()
    {
        using var rig = new GameRig(withServer: false);
        var solo = rig.AddGame("solo", "Ann");
        In(solo, () => Model(solo).ChangeState(new TessixOfflineState()));
        rig.Step();
        In(solo, () => Window(solo).GetComponentInChildren<TessixMapSelectPanel>()!.BtnApplyClicked());
        rig.Steps(3);
        // Subscribed before the join press, which sets off the countdown; later it could miss the
        // first value.
        var heard = RecordCounter(solo);

        // The only player is ready, so the countdown starts by itself.
        In(solo, () => Own(solo).BtnJoinClick());
        rig.StepUntil(() => Playing(solo) && ArenaPlayers(solo).Length == 6 && ActivePanel(solo) == "ArenaMenu", "the match runs with five bots");
        Assert.Equal([4, 3, 2, 1, 0], heard.Take(5));
        Assert.Equal(5, Model(solo).Bots.Count);
        Assert.Equal("Ann", OwnArena(solo).PlayerInfo.Name);

        In(solo, () => Window(solo).BtnBackClicked());
        rig.StepUntil(() => InLobby(solo) && ArenaPlayers(solo).Length == 0 && Rows(solo).Count == 1, "back in the lobby");
        Assert.Empty(Model(solo).Bots);
        Assert.False(Model(solo).MatchSettings.IsInGame);
        // The row keeps the player's name but not its readiness, so no new countdown starts by
        // itself.
        Assert.Equal(("Ann", false), (Rows(solo)[0].PlayerInfo.Name, Rows(solo)[0].PlayerInfo.Ready));
    }
}
