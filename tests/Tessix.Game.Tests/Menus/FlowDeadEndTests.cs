using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tessix.Engine;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Core;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

/// <summary>
/// Cancelling and dropping at the awkward moments of the game flow, in complete games against the real room server:
/// each case once left the player in a state they could not leave.
/// </summary>
public sealed class FlowDeadEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_quick_match_leaves_no_trace_in_the_open_room_and_the_next_search_joins_it(bool serverGrantedTheJoinFirst)
    {
        using var rig = new GameRig();
        var (alice, bob) = rig.TwoOnlineOneHosting();
        Click(bob, "BtnQuickMatch");
        Assert.Equal("Joining Room", Loading(bob));
        if (serverGrantedTheJoinFirst)
            TickServerUntilItHeard(rig, bob);

        Click(bob, "BtnCancel");
        Assert.IsType<TessixConfigureMatchState>(Model(bob).ActiveState);
        rig.Settle(60);

        // Guards the join that completed in the background: Bob sat silently in Alice's room, counted, without a row.
        Assert.False(ClientOf(bob).InRoom, "the cancelled search joined a room");
        Assert.Equal("MapSelectMenu", ActivePanel(bob));
        Assert.Equal("Menu", SceneName(bob));
        Assert.Equal(1, In(alice, () => ClientOf(alice).CurrentRoom!.PlayerCount));
        Assert.Single(Rows(alice));
        rig.StepUntil(() => In(bob, () => NetworkController.Instance!.GetRoomList().SingleOrDefault()?.PlayerCount == 1),
            "Bob's list shows the room with Alice alone");

        Click(bob, "BtnBack");
        rig.StepUntil(() => ActivePanel(bob) == "OnlineMenu", "back to the online menu");
        Click(bob, "BtnQuickMatch");
        rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Rows(alice).Count == 2, "the next search joins Alice's room");
        Assert.True(IsMaster(alice));
    }

    [Theory]
    [InlineData(false, TessixGameModel.ConnectionLostNotice)]
    [InlineData(true, TessixGameModel.ServerShutdownNotice)]
    public void A_connection_dropped_in_the_lobby_ends_like_the_back_button_in_the_menu_scene_with_a_notice(bool drained, string notice)
    {
        using var rig = new GameRig();
        var (alice, bob) = rig.TwoOnlineOneHosting();
        Click(bob, "BtnQuickMatch");
        rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Rows(alice).Count == 2, "Bob joins Alice's room");

        // An operator's shut-down tells the players why; a server that just goes is a lost connection.
        if (drained)
            rig.Server!.Drain();
        else
            rig.Server!.Stop();
        rig.StepUntil(() => Model(alice).ActiveState is TessixInitState && Model(bob).ActiveState is TessixInitState, "both notice the server has gone");
        rig.Settle(10);
        foreach (var game in new[] { alice, bob })
        {
            // Guards the map's scene that stayed loaded behind the main menu.
            Assert.Equal("Menu", SceneName(game));
            Assert.Equal("MainMenu", ActivePanel(game));
            Assert.Null(Loading(game));
            Assert.Equal(notice, Window(game).Notice!.Value);
            Assert.False(ClientOf(game).InRoom);
        }
    }

    [Theory]
    [InlineData("Joining Room")]
    [InlineData("Master is changing Map")]
    public void A_connection_dropped_under_a_loading_screen_takes_the_screen_away_with_its_state(string screen)
    {
        using var rig = new GameRig();
        var (_, bob) = rig.TwoOnlineOneHosting();
        if (screen == "Master is changing Map")
        {
            Click(bob, "BtnQuickMatch");
            rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Own(bob).PlayerInfo.Initialized, "Bob is in the lobby with his record");
            In(bob, () => ((TessixOnlineMatchLobbyState)Model(bob).ActiveState!).OnChangeMap("Foundry"));
        }
        else
        {
            Click(bob, "BtnQuickMatch");
        }
        Assert.Equal(screen, Loading(bob));

        rig.Server!.Stop();
        rig.StepUntil(() => Model(bob).ActiveState is TessixInitState, "Bob notices the server has gone");

        // Guards the screen that stayed over the main menu, its cancel running the finished state's handler.
        Assert.Null(Loading(bob));
        Assert.False(IsShown(bob, "BtnCancel"));
        Assert.Equal("MainMenu", ActivePanel(bob));
    }

    [Theory]
    [InlineData(LobbyPlayerTemplate.Name)]
    [InlineData(ArenaPlayerTemplate.Name)]
    public void A_player_that_comes_with_the_lost_connection_leaves_the_main_menu_shown(string template)
    {
        using var rig = new GameRig();
        var (alice, bob) = rig.TwoOnlineOneHosting();
        var client = ClientOf(bob);
        var aliceActor = ClientOf(alice).LocalParticipant.ActorNumber;
        var inMatch = template == ArenaPlayerTemplate.Name;
        if (inMatch)
        {
            Click(bob, "BtnQuickMatch");
            rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Own(bob).PlayerInfo.Initialized, "Bob is in the lobby with his record");
            Matches.MatchPlay.Ready(rig, [alice, bob], bob);
        }

        // Alice's player object reaches Bob with whatever came after it (in the lobby: held while Bob loads the
        // room's map). The connection ends in that very hand-out, right after the object is made: its start step
        // comes after the loss in the same frame, as when the server's last messages and its drop reach Bob together.
        void DropWithAlicesPlayer(Tessix.Rooms.Client.InstantiationMessage made)
        {
            if (made.Template != template || made.OwnerActor != aliceActor)
                return;
            client.Instantiated -= DropWithAlicesPlayer;
            client.Disconnect();
        }
        client.Instantiated += DropWithAlicesPlayer;
        if (inMatch)
            Click(alice, "BtnStartGame");
        else
            Click(bob, "BtnQuickMatch");
        rig.StepUntil(() => Model(bob).ActiveState is TessixInitState, "Bob loses the connection");
        rig.Settle(10);

        // Guards Alice's object that took itself for Bob's own once the room had gone: her row showed the match lobby
        // over the main menu, her arena player the in-arena menu with the window hidden.
        Assert.Equal("MainMenu", ActivePanel(bob));
        Assert.Equal("Menu", SceneName(bob));
        Assert.True(Window(bob).IsVisible);
        Assert.True(In(bob, () => TessixLobby.Player.Spectator.Instance!.ActiveSelf));
        Assert.Equal(TessixGameModel.ConnectionLostNotice, Window(bob).Notice!.Value);
        Assert.Empty(Rows(bob));
    }

    [Fact]
    public void A_quick_match_the_service_refuses_at_once_is_reported_as_a_failed_join_at_once()
    {
        using var rig = new GameRig();
        var (_, bob) = rig.TwoOnlineOneHosting();

        // After a cancelled search the client goes back into the service's lobby; until it is there, joins are refused.
        Click(bob, "BtnQuickMatch");
        Click(bob, "BtnCancel");
        In(bob, () => Model(bob).ChangeState(new TessixOnlineState()));
        Assert.Equal("OnlineMenu", ActivePanel(bob));
        rig.StepUntil(() => ClientOf(bob).State == Tessix.Rooms.Client.ClientState.JoiningLobby, "Bob's client rejoins the lobby");

        Click(bob, "BtnQuickMatch");
        Assert.IsType<TessixConfigureMatchState>(Model(bob).ActiveState);
        Assert.Null(Loading(bob));
        Assert.Equal("MapSelectMenu", ActivePanel(bob));
        Assert.True(bob.Log.Contains("Unable To Join room"));
    }

    [Fact]
    public void Cancelling_the_connection_and_going_online_at_once_makes_a_new_attempt_that_the_old_one_cannot_end()
    {
        // A server that hears every attempt and answers none, so the attempts can be told apart by their source.
        using var silentServer = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        silentServer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        silentServer.Blocking = false;
        using var rig = new GameRig(withServer: false) { ServerPort = ((IPEndPoint)silentServer.LocalEndPoint!).Port };
        var game = rig.AddGame("Alice", "Alice");
        var sources = new HashSet<int>();

        Click(game, "BtnOnline");
        rig.StepUntil(() => Heard(silentServer, sources) == 1, "the first attempt reaches the server");
        rig.Step();
        Click(game, "BtnCancel");
        Assert.IsType<TessixInitState>(Model(game).ActiveState);
        Click(game, "BtnOnline");
        var secondAttempt = Model(game).ActiveState;

        // Guards the cancelled attempt that went on: the new one was refused, and the old one's failure ended it.
        rig.StepUntil(() => Heard(silentServer, sources) == 2 || Model(game).ActiveState != secondAttempt, "a second attempt");
        Assert.Same(secondAttempt, Model(game).ActiveState);
        Assert.Equal("Connecting", Loading(game));
        Assert.Equal(2, sources.Count);
    }

    [Fact]
    public void Back_from_the_lobby_is_one_disconnection_report_and_forgets_the_own_lobby_player()
    {
        using var rig = new GameRig();
        var (_, bob) = rig.TwoOnlineOneHosting();
        Click(bob, "BtnQuickMatch");
        rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Own(bob).PlayerInfo.Initialized, "Bob is in the lobby");
        var states = new List<NetworkState>();
        In(bob, () => NetworkController.OnNetworkStateChange += states.Add);

        Click(bob, "BtnBack");
        rig.StepUntil(() => SceneName(bob) == "Menu" && !ClientOf(bob).IsConnected, "back from the lobby leaves and disconnects");
        rig.Settle(10);

        // Guards the duplicate controller's connection, which reported the same disconnection a second time.
        Assert.Equal([NetworkState.DISCONNECTED], states);

        // The initial state forgets the destroyed lobby player; the match lifecycle relies on it.
        Assert.Null(Model(bob).CurrentPlayer);
    }

    [Fact]
    public void A_room_created_online_loads_its_map_once_and_a_joiner_follows_once()
    {
        using var rig = new GameRig();
        var (alice, bob) = rig.TwoOnlineOneHosting();
        Click(bob, "BtnQuickMatch");
        rig.StepUntil(() => Model(bob).ActiveState is TessixOnlineMatchLobbyState && Own(bob).PlayerInfo.Initialized, "Bob joins");
        rig.Settle(10);

        // Guards the creator's second load: the room-joined report followed the scene the creator had just shared.
        Assert.Equal(1, alice.Log.Count("Scene 'Courtyard' loaded."));
        Assert.Equal(1, bob.Log.Count("Scene 'Courtyard' loaded."));
    }

    private static int Heard(Socket socket, HashSet<int> sources)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (socket.Available > 0)
        {
            socket.ReceiveFrom(buffer, ref from);
            sources.Add(((IPEndPoint)from).Port);
        }
        return sources.Count;
    }

    private static Tessix.Rooms.Client.RoomClient ClientOf(EngineHost game) => In(game, () => Tessix.Netcode.Network.Require(game).Client);

    // Sends what the game queued and lets only the server run, so the server has answered before the game hears it.
    private static void TickServerUntilItHeard(GameRig rig, EngineHost game)
    {
        var server = rig.Server!;
        var before = server.Stats.MessagesReceived;
        In(game, () => ClientOf(game).Flush());
        var watch = Stopwatch.StartNew();
        while (server.Stats.MessagesReceived == before)
        {
            if (watch.Elapsed.TotalSeconds > Rig.DefaultTimeoutSeconds)
                throw new TimeoutException("the server never received the game's request");
            server.Tick();
            Thread.Yield();
        }
    }
}
