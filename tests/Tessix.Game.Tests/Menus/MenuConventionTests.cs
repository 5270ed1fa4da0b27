using TessixLobby;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

/// <summary>What a player reads the menus as: empty lists that explain themselves, fields that look like what they are.</summary>
public sealed class MenuConventionTests
{
    [Fact]
    public void An_empty_server_list_says_that_no_room_is_open_and_how_to_open_one_until_a_room_is_listed()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("Alice", "Alice");
        var carol = rig.AddGame("Carol", "Carol");
        rig.GoOnline(alice);
        rig.GoOnline(carol);

        Click(carol, "BtnFindMatch");
        rig.Step();
        Assert.Empty(ServerList(carol).ServerPanels);
        Assert.True(IsShown(carol, "EmptyList"), "the empty list says nothing");
        Assert.Equal(TessixServerSelect.NoRoomText, In(carol, () => ServerList(carol).EmptyListText!.Value));

        Click(alice, "BtnCreateMatch");
        rig.Step();
        Click(alice, "BtnApply");
        rig.StepUntil(() => In(carol, () => NetworkController.Instance!.GetRoomList().Count == 1), "Carol's lobby lists Alice's room");
        Click(carol, "BtnRefresh");
        Assert.Single(ServerList(carol).ServerPanels);
        Assert.False(IsShown(carol, "EmptyList"));
    }

    private static TessixServerSelect ServerList(Tessix.Engine.EngineHost game) =>
        In(game, () => Window(game).GetComponentInChildren<TessixServerSelect>()!);
}
