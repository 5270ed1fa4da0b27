/*
 * Drives complete games through their own menu buttons and checks which panel, state, loading
 * message and scene each click leads to. Each test builds its own GameRig, adds one or two games,
 * clicks buttons by name and then steps the rig until a condition holds, because connecting,
 * joining and scene loading are spread over frames. An assertion placed straight after a click,
 * with no step between, pins what happens inside the click itself; one placed after StepUntil pins
 * what arrives later. Keep that difference when moving lines, or a test stops checking the timing
 * it was written for. Singletons such as TessixLobbyManager.Instance are read inside In, which
 * names the game they are meant for.
 */
using System.Net;
using System.Net.Sockets;
using Tessix.Engine;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

/// <summary>The game flow driven through the real menu window of complete games against a real room server.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void Offline_shows_the_map_selection_at_once_and_apply_creates_the_local_room_and_loads_the_arena()
    {
        // No room server runs here, so the whole path from the menu to the arena has to work
        // without one.
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        Assert.Equal("MainMenu", ActivePanel(game));
        Assert.False(IsShown(game, "BtnBack"), "the main menu hides the back button");

        // The offline connection is up inside StartOffline, so the panel is there before the click returns.
        Click(game, "BtnOffline");
        Assert.Equal("MapSelectMenu", ActivePanel(game));
        Assert.IsType<TessixOfflineState>(Model(game).ActiveState);
        rig.Steps(2);

        // Map buttons are named "MapPanel " plus the map name. This click only has to change the
        // panel's current map; the arena follows from BtnApply.
        Click(game, "MapPanel Foundry");
        rig.Step();
        Assert.Equal("Foundry", In(game, () => TessixLobbyManager.Instance!.GetComponentInChildren<TessixMapSelectPanel>()!.CurrentMapInfo.MapName));
        Click(game, "BtnApply");
        rig.StepUntil(() => SceneName(game) == "Foundry", "the arena scene is loaded");
        Assert.Null(Loading(game));
        Assert.Equal("Foundry", Model(game).MatchSettings.MapName);
        Assert.True(game.Log.Contains("Activated Map is Foundry"));
        Assert.Contains(game.Scenes.LoadedScenes[0].RootObjects, o => o.Name == "Geometry");

        // The master hands out names and colours from the counters it publishes in the room.
        var model = Model(game);
        // Each call takes the next name and moves the published index on by one, so three calls
        // leave PlayerIndex at 3.
        var names = In(game, () => new[] { model.GetNextPlayerName(), model.GetNextPlayerName(), model.GetNextPlayerName() });
        Assert.Equal(new[] { "James", "John", "Robert" }, names);
        Assert.Equal(3, model.MatchSettings.PlayerIndex);
        // Seven draws from six colours: the seventh is RED again, which shows that the colour
        // counter wraps round instead of running out.
        var colours = In(game, () => Enumerable.Range(0, 7).Select(_ => model.GetNextPlayerColor()).ToArray());
        Assert.Equal(new[] { PlayerTheme.RED, PlayerTheme.GREEN, PlayerTheme.BLUE, PlayerTheme.BLACK, PlayerTheme.GREY_BLUE, PlayerTheme.WHITE, PlayerTheme.RED }, colours);

        // A mode change to the current mode publishes nothing; another mode is published and adopted at once.
        var reports = 0;
        // Counts the reports, so the 0 after "DM" proves that the mode was already "DM" and that
        // nothing was sent for it.
        model.OnUpdateMatchSettings += () => reports++;
        In(game, () => { model.ChangeGameMode("DM"); return 0; });
        Assert.Equal(0, reports);
        In(game, () => { model.ChangeGameMode("TDM"); return 0; });
        // One report in total, and the new mode is readable with no step in between.
        Assert.Equal((1, "TDM"), (reports, model.MatchSettings.GameMode));
    }

    [Fact]
    public void Back_from_the_offline_map_selection_returns_to_the_main_menu()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        Click(game, "BtnOffline");
        rig.Step();
        Click(game, "BtnBack");
        rig.Steps(2);
        // The offline state has been entered by now, so returning has to undo it: both the panel
        // and the model's state are back where the game started.
        Assert.Equal("MainMenu", ActivePanel(game));
        Assert.IsType<TessixInitState>(Model(game).ActiveState);
    }

    [Fact]
    public void Two_games_online_one_creates_a_room_the_other_finds_it_in_the_list_and_joins()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("Alice", "Alice");
        var bob = rig.AddGame("Bob", "Bob");

        Click(alice, "BtnOnline");
        Assert.Equal("Connecting", Loading(alice));
        Assert.False(IsShown(alice, "BtnCancel"), "the cancel button follows its action from the next frame");
        rig.Step();
        Assert.True(IsShown(alice, "BtnCancel"));
        rig.StepUntil(() => ActivePanel(alice) == "OnlineMenu", "Alice reaches the online menu");
        // The loading screen must be gone once the online menu is active, or its message would
        // cover the next panel.
        Assert.Null(Loading(alice));
        Click(alice, "BtnCreateMatch");
        Assert.Equal("MapSelectMenu", ActivePanel(alice));
        rig.Step();
        Click(alice, "BtnApply");
        Assert.Equal("Creating Room", Loading(alice));
        // Alice clicks no map panel, so the map applied is the one selected from the start,
        // Courtyard.
        rig.StepUntil(() => SceneName(alice) == "Courtyard", "Alice's room loads its map");

        Click(bob, "BtnOnline");
        rig.StepUntil(() => ActivePanel(bob) == "OnlineMenu", "Bob reaches the online menu");
        // Waiting for a listed room alone would not do: the row's title is built from the room's
        // MapName, so the wait ends only when that property has reached Bob.
        rig.StepUntil(() => In(bob, () => NetworkController.Instance!.GetRoomList().Any(r => r.CustomProperties.GetOrNull("MapName") is "Courtyard")),
            "Bob's lobby lists the room with its map");
        Click(bob, "BtnFindMatch");
        rig.Step();
        // Single throws on no row as well as on two, so it also checks that Alice's room is listed
        // exactly once.
        var row = In(bob, () => TessixLobbyManager.Instance!.GetComponentInChildren<TessixServerSelect>()!.ServerPanels.Single());
        Assert.Equal("Courtyard (Alice)", row.ServerName!.Value);
        // Only Alice counts as a player here; Bob is looking at the list but has not joined.
        Assert.Equal("1/6", row.ServerPlayers!.Value);

        Click(bob, "BtnJoin");
        Assert.Equal("Joining Match", Loading(bob));
        // Bob never chooses a map, so the Courtyard scene can only come from the room he joins.
        rig.StepUntil(() => SceneName(bob) == "Courtyard", "Bob follows the room's scene");
        Assert.Null(Loading(bob));

        // Bob is not the master: his change operations do nothing, locally or in the room.
        In(bob, () => { Model(bob).ChangeMapName("x"); return 0; });
        // These frames give a change sent by mistake time to reach both games; checked at once,
        // the two assertions could pass too early.
        rig.Steps(10);
        Assert.Equal("Courtyard", Model(bob).MatchSettings.MapName);
        Assert.Equal("Courtyard", Model(alice).MatchSettings.MapName);
    }

    [Fact]
    public void A_quick_match_without_rooms_and_a_cancelled_one_both_go_on_to_the_map_selection()
    {
        using var rig = new GameRig();
        var game = rig.AddGame("Alice", "Alice");
        Click(game, "BtnOnline");
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "online menu");

        Click(game, "BtnQuickMatch");
        Assert.Equal("Joining Room", Loading(game));
        // With no room open the quick match has nothing to join. The failure does not end in the
        // main menu but in the state where the player sets up a room, with a notice saying why.
        rig.StepUntil(() => Model(game).ActiveState is TessixConfigureMatchState, "the failed quick match leads to creating a room");
        Assert.Null(Loading(game));
        Assert.Equal("MapSelectMenu", ActivePanel(game));
        Assert.Equal(TessixQuickMatchState.NoRoomNotice, Window(game).Notice!.Value);

        Click(game, "BtnBack");
        // The state changes inside the click, while the panel is waited for, since it may follow
        // some frames later.
        Assert.IsType<TessixOnlineState>(Model(game).ActiveState);
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "back from the map selection is the online menu");

        Click(game, "BtnQuickMatch");
        // No step runs between these two clicks, so the cancel lands while the join is still
        // unanswered.
        Click(game, "BtnCancel");
        // A cancelled quick match ends in the same state as a failed one, but within the click.
        Assert.IsType<TessixConfigureMatchState>(Model(game).ActiveState);
        Assert.Equal("MapSelectMenu", ActivePanel(game));
        Assert.Null(Loading(game));

        // The cancelled join is abandoned, so applying at once, while its answer is still on the way, creates the room.
        Click(game, "BtnApply");
        Assert.IsType<TessixCreateOnlineState>(Model(game).ActiveState);
        Assert.Equal("Creating Room", Loading(game));
        // A late answer to the abandoned join must not disturb the creation: the scene still loads
        // and the loading screen still closes.
        rig.StepUntil(() => SceneName(game) == "Courtyard", "the apply right after the cancel creates the room");
        Assert.Null(Loading(game));
    }

    [Fact]
    public void Joining_a_room_that_has_gone_returns_to_the_server_list()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("Alice", "Alice");
        var bob = rig.AddGame("Bob", "Bob");
        Click(alice, "BtnOnline");
        Click(bob, "BtnOnline");
        rig.StepUntil(() => ActivePanel(alice) == "OnlineMenu" && ActivePanel(bob) == "OnlineMenu", "both online");
        Click(alice, "BtnCreateMatch");
        rig.Step();
        Click(alice, "BtnApply");
        // The number of rooms is enough here, because this test does not read the text of the row.
        rig.StepUntil(() => In(bob, () => NetworkController.Instance!.GetRoomList().Count == 1), "Bob sees the room");
        Click(bob, "BtnFindMatch");
        rig.Step();

        // Alice leaves (the online menu's path back disconnects); Bob's row still shows the room.
        In(alice, () => { Model(alice).ChangeState(new TessixInitState()); return 0; });
        // State, panel and scene may settle in different frames, so all three are waited for
        // before the test goes on.
        rig.StepUntil(() => Model(alice).ActiveState is TessixInitState && ActivePanel(alice) == "MainMenu" && SceneName(alice) == "Menu", "Alice back in the menu");
        // Leaves time for Alice's departure to reach the server, so that Bob's join is aimed at a
        // room that no longer exists.
        rig.Steps(10);
        Click(bob, "BtnJoin");
        // The failed join goes back to the list and not to the main menu, so Bob stays online and
        // can choose another room.
        rig.StepUntil(() => Model(bob).ActiveState is TessixServerSelectState, "the failed join returns to the server list");
        Assert.Equal("ServerSelectMenu", ActivePanel(bob));
        Assert.Null(Loading(bob));
        Assert.Equal(TessixJoinRoomState.JoinFailedNotice, Window(bob).Notice!.Value);
        Assert.True(bob.Log.Contains("Unable To Join room"));
    }

    [Fact]
    public void An_unreachable_server_ends_in_the_main_menu()
    {
        int closedPort;
        // Binding to port 0 makes the system pick a free UDP port. Disposing the socket at the end
        // of the block releases it, which leaves a port number with nothing listening on it.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            closedPort = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        using var rig = new GameRig(withServer: false) { ServerPort = closedPort };
        var game = rig.AddGame("Alice", "Alice");
        Click(game, "BtnOnline");
        Assert.Equal("Connecting", Loading(game));
        // The failure is known only once the client gives up connecting, so this wait is given its
        // own limit of 20 seconds.
        rig.StepUntil(() => Model(game).ActiveState is TessixInitState, "the failed connection returns to the start", timeoutSeconds: 20);
        Assert.Equal("MainMenu", ActivePanel(game));
        Assert.Null(Loading(game));
        Assert.Equal(TessixGameModel.ConnectFailedNotice, Window(game).Notice!.Value);
    }

    [Fact]
    public void Back_from_the_online_menu_and_from_the_server_list()
    {
        using var rig = new GameRig();
        var game = rig.AddGame("Alice", "Alice");
        Click(game, "BtnOnline");
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "online menu");
        Click(game, "BtnFindMatch");
        Assert.Equal("ServerSelectMenu", ActivePanel(game));
        rig.Step();
        Click(game, "BtnBack");
        // Back from the server list goes up one level only; the game stays online, as the state
        // check below confirms.
        rig.StepUntil(() => ActivePanel(game) == "OnlineMenu", "the server list's back is the online menu");
        Assert.IsType<TessixOnlineState>(Model(game).ActiveState);

        Click(game, "BtnBack");
        // The main menu is shown within the click, while the connection closes over the following
        // frames and has to be waited for.
        Assert.Equal("MainMenu", ActivePanel(game));
        rig.StepUntil(() => !In(game, () => Tessix.Netcode.Network.Require(game).Client.IsConnected), "the online menu's back disconnects");
        Assert.Equal("", Window(game).Notice!.Value);
        Assert.True(game.Log.Contains("Back Button clicked"));
    }

    [Fact]
    public void In_the_lobby_the_master_changes_the_map_the_other_waits_on_the_loading_screen_and_back_leaves_the_room()
    {
        using var rig = new GameRig();
        var (alice, bob) = rig.TwoOnlineOneHosting("Alice", "Bob");
        Assert.Equal("Courtyard", SceneName(alice));
        Click(bob, "BtnQuickMatch");
        // The scene name can change before the loading screen closes, so both are awaited;
        // otherwise the null check on the loading message further down could meet a leftover one.
        rig.StepUntil(() => SceneName(bob) == "Courtyard" && Loading(bob) is null, "Bob's quick match finds Alice's room");

        // The lobby player enters the lobby state once it exists; here the test stands in for that step only.
        var aliceLobby = new TessixOnlineMatchLobbyState();
        var bobLobby = new TessixOnlineMatchLobbyState();
        In(alice, () => { Model(alice).ChangeState(aliceLobby); return 0; });
        In(bob, () => { Model(bob).ChangeState(bobLobby); return 0; });
        Assert.Equal("MatchLobby", ActivePanel(bob));
        // Reporting the map that is already loaded must not raise the loading screen, since no
        // scene change would follow to close it.
        In(bob, () => { bobLobby.OnChangeMap("Courtyard"); return 0; });
        Assert.Null(Loading(bob));

        In(alice, () => { Window(alice).NavigateToPanel("MapSelectMenu"); return 0; });
        rig.Step();
        Click(alice, "MapPanel Foundry");
        // The same button that creates a room from the online menu changes the map of the existing
        // room here, and leads back to the lobby panel.
        Click(alice, "BtnApply");
        Assert.Equal("MatchLobby", ActivePanel(alice));
        // The message may come and go between two checks, so the Foundry scene is accepted as
        // proof too. Waiting for the message alone could time out on a fast change.
        rig.StepUntil(() => Loading(bob) == "Master is changing Map" || SceneName(bob) == "Foundry", "Bob hears of the new map");
        rig.StepUntil(() => SceneName(bob) == "Foundry" && Loading(bob) is null, "Bob follows to the new map");
        rig.StepUntil(() => Model(alice).MatchSettings.MapName == "Foundry", "the room publishes the new map name");

        rig.Step();
        Click(bob, "BtnBack");
        Assert.IsType<TessixInitState>(Model(bob).ActiveState);
        Assert.Equal("MainMenu", ActivePanel(bob));
        // State and panel have changed within the click; the scene change and the disconnect come
        // later and are awaited together.
        rig.StepUntil(() => SceneName(bob) == "Menu" && !In(bob, () => Tessix.Netcode.Network.Require(bob).Client.IsConnected), "back from the lobby leaves and disconnects");

        // The reloaded menu scene's copies of the singletons remove themselves.
        rig.Steps(3);
        // Looks through the loaded scenes and the persistent one together, as a surplus copy could
        // sit in either. Assert.Single then fails on a missing singleton as well as on a doubled
        // one.
        var all = bob.Scenes.LoadedScenes.Append(bob.Scenes.PersistentScene).SelectMany(scene => scene.RootObjects).ToArray();
        Assert.Single(all, o => o.GetComponent<TessixLobbyManager>() is not null);
        Assert.Single(all, o => o.GetComponent<TessixGameModel>() is not null);
        Assert.Single(all, o => o.GetComponent<NetworkController>() is not null);
        Assert.Same(Window(bob), In(bob, () => TessixLobbyManager.Instance));
        Assert.Equal("MainMenu", ActivePanel(bob));
    }
}
