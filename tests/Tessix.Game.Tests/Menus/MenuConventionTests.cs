using Tessix.Engine.Input;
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

    [Fact]
    public void The_own_name_in_the_lobby_reads_as_a_label_not_as_a_field_to_type_in()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        Click(game, "BtnOffline");
        rig.Step();
        Click(game, "BtnApply");
        rig.StepUntil(() => Model(game).CurrentPlayer is TessixLobbyPlayer { PlayerInfo.Initialized: true }, "Solo is in the lobby");
        rig.Step();

        var field = In(game, () => Own(game).TxtPlayerName!);
        Assert.Equal("Solo", Shown(game, Own(game)).Name);

        // Guards the dark box that took focus and a caret on a click, like a field for typing a new name.
        Assert.Equal(0f, In(game, () => field.TargetGraphic!.DrawColor.A));
        Assert.False(In(game, () => field.IsInteractable()));
        In(game, () => field.ActivateInputField());
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Escape_presses_the_shown_panels_Back_and_nothing_where_there_is_none()
    {
        using var rig = new GameRig();
        var game = rig.AddGame("Ann", "Ann");
        var keys = game.GetSystem<ScriptedInput>()!;
        void Escape()
        {
            // A tap is held for one frame and let go in the next, so the next tap is a new press.
            keys.Tap(KeyCode.Escape);
            rig.Steps(2);
        }

        Escape();
        Assert.Equal("MainMenu", ActivePanel(game));
        Assert.False(game.QuitRequested);

        rig.GoOnline(game);
        Click(game, "BtnFindMatch");
        rig.Step();
        Escape();
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "Escape on the server list is its Back");
        Click(game, "BtnCreateMatch");
        rig.Step();
        Escape();
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "Escape on the map selection is its Back");
        Escape();
        Assert.Equal("MainMenu", ActivePanel(game));
        Assert.Equal(3, game.Log.Count("Back Button clicked"));

        // A loading screen has no Back: Escape leaves it (and its cancel) alone.
        Click(game, "BtnOnline");
        Assert.Equal("Connecting", Loading(game));
        Escape();
        Assert.Equal(3, game.Log.Count("Back Button clicked"));
    }

    private static TessixServerSelect ServerList(Tessix.Engine.EngineHost game) =>
        In(game, () => Window(game).GetComponentInChildren<TessixServerSelect>()!);
}
