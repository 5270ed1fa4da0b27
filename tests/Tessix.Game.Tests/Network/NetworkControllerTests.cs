/*
 * Checks how NetworkController turns requests and server replies into NetworkState changes and
 * events. AddGame puts a Connection and a NetworkController on a rig host, a StateRecorder
 * subscribes before the action, and its lists are compared with the expected sequences. Controller
 * calls go through Do or Controller, which enter the host first because NetworkController.Instance
 * is looked up in the current one. Offline requests finish inside the call, while online ones need
 * StepUntil to carry messages between server and games.
 */
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Testing;
using TessixLobby;

namespace Tessix.Game.Tests.Network;

public sealed class NetworkControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases share no server, host
    /// or room.
    /// </summary>
    private readonly NetHostRig rig = new(NetworkController.NETCODE_VERSION);

    public void Dispose() => rig.Dispose();

    /// <summary>A bare netcode host with the game's connection and network controller, kept across scene loads as in the game.</summary>
    private static EngineHost AddGame(NetHostRig rig, string name)
    {
        var host = rig.AddHost(name);
        using (host.Enter())
        {
            var controller = new SceneObject(host, "NetworkController");
            controller.AddComponent<Connection>();
            controller.AddComponent<NetworkController>();
            controller.DontDestroyOnLoad();
        }
        // One frame lets the new components start before a test uses them.
        rig.Step();
        return host;
    }

    /// <summary>
    /// The host is left again before the caller uses the result, so this serves reads such as
    /// ActiveState and GetRoomList. Do keeps the host entered for the whole action.
    /// </summary>
    private static NetworkController Controller(EngineHost host)
    {
        using var _ = host.Enter();
        return NetworkController.Instance!;
    }

    private static void Do(EngineHost host, Action<NetworkController> action)
    {
        using var _ = host.Enter();
        action(NetworkController.Instance!);
    }

    /// <summary>
    /// Built anew on each read. "Foundry" and "Ann" come back as MapName and MasterName in the room
    /// list of the online test.
    /// </summary>
    private static TessixMatchSettings Settings => new(true, "DM", false, false, 30, 20, 0, 0, -1, 0, "Foundry", "Ann");

    [Fact]
    public void Offline_play_connects_creates_and_rejoins_synchronously()
    {
        var game = AddGame(rig, "solo");
        var recorder = new StateRecorder(game);

        // No frame is stepped between the call and the assertions, so both states must have been
        // reached by the time StartOffline returns.
        Do(game, c => c.StartOffline());
        Assert.Equal([NetworkState.INITIALIZING_OFFLINE, NetworkState.CONNECTED_TO_MASTER], recorder.States);
        Assert.Equal(["ConnectedToMaster"], recorder.Events);

        Do(game, c => c.CreateRoom(Settings.ToHashtable()));
        // The range skips the two states that StartOffline recorded.
        Assert.Equal([NetworkState.ROOM_CREATED, NetworkState.ROOM_JOINED], recorder.States[2..]);
        recorder.States.Clear();
        Do(game, c => c.JoinRandomRoom());
        Assert.Equal([NetworkState.JOINING_ROOM, NetworkState.ROOM_JOINED], recorder.States);
        Assert.Equal("GameConnected", recorder.Events[^1]);

        Do(game, c => c.UpdateMatchCounter(3));
        Assert.Equal("Counter:3", recorder.Events[^1]);
        Do(game, c => c.ChangeScene("Arena"));
        // The new scene is checked only after a frame has run.
        game.Step(1f / 60f);
        Assert.Equal("Arena", game.Scenes.ActiveScene.Name);
        // Online the same counter update logs "network event: 1"; offline it reaches the listeners
        // without that line.
        Assert.False(game.Log.ContainsFragment("network event"));
    }

    [Fact]
    public void Online_play_goes_through_the_server_for_every_state()
    {
        var a = AddGame(rig, "a");
        var b = AddGame(rig, "b");
        var ra = new StateRecorder(a);
        var rb = new StateRecorder(b);

        Do(a, c => c.StartOnline());
        // Only the states set within the call are there yet; CONNECTED_TO_MASTER needs the
        // server's answer and therefore steps.
        Assert.Equal([NetworkState.INITIALIZING_ONLINE, NetworkState.CONNECTING_TO_MASTER], ra.States);
        rig.StepUntil(() => Controller(a).ActiveState == NetworkState.CONNECTED_TO_MASTER, "a connects");
        Assert.True(a.Log.Contains("Connected to server"));

        // Still connected: no new attempt, straight to connected.
        ra.States.Clear();
        Do(a, c => c.StartOnline());
        Assert.Equal([NetworkState.INITIALIZING_ONLINE, NetworkState.CONNECTED_TO_MASTER], ra.States);

        ra.States.Clear();
        Do(a, c => c.CreateRoom(Settings.ToHashtable()));
        rig.StepUntil(() => ra.States.Contains(NetworkState.ROOM_JOINED), "a creates");
        Assert.Equal([NetworkState.ROOM_CREATED, NetworkState.ROOM_JOINED], ra.States);

        Do(b, c => c.StartOnline());
        rig.StepUntil(() => Controller(b).GetRoomList().Count == 1, "b lists the room");
        var entry = Controller(b).GetRoomList()[0];
        // Only a is in the room so far, hence one player out of six.
        Assert.Equal(("Foundry", "Ann", 1, 6), ((string)entry.CustomProperties["MapName"]!, (string)entry.CustomProperties["MasterName"]!, entry.PlayerCount, entry.MaxPlayers));
        Do(b, c => c.JoinRoom(entry));
        Assert.Equal(NetworkState.JOINING_ROOM, Controller(b).ActiveState);
        // The two games learn of the join in different frames, so the wait covers both b's own
        // state and a's event; 2 is b's actor number.
        rig.StepUntil(() => Controller(b).ActiveState == NetworkState.ROOM_JOINED && ra.Events.Contains("PlayerConnected:2"), "b joins");

        Do(a, c => c.UpdateMatchCounter(3));
        // The update comes back to its sender too, so both recorders must show it.
        rig.StepUntil(() => ra.Events.Contains("Counter:3") && rb.Events.Contains("Counter:3"), "counter everywhere");
        Assert.True(a.Log.Contains("network event: 1") && b.Log.Contains("network event: 1"));

        // Raised directly on the client, past the controller, with a code the controller has no
        // case for. Others leaves out the sender, so the log to watch is a's.
        Do(b, _ => Tessix.Netcode.Network.Require(b).Client.RaiseEvent(7, "x", Tessix.Rooms.Protocol.EventReceivers.Others, true));
        rig.StepUntil(() => a.Log.Contains("network event: 7"), "unknown event logged");

        // Marks the end of b's earlier events, so the slice below holds only what a's departure
        // causes: first the player leaving, then the change of master.
        var before = rb.Events.Count;
        Do(a, c => c.Disconnect());
        rig.StepUntil(() => rb.Events.Contains("MasterSwitched") && ra.Events.Contains("Disconnected"), "a leaves");
        Assert.Equal(["PlayerDisconnected:1", "MasterSwitched"], rb.Events[before..]);
        Assert.True(Tessix.Netcode.Network.Require(b).Client.IsMasterClient);
    }

    [Fact]
    public void Failures_are_logged_and_reported()
    {
        var a = AddGame(rig, "a");
        var ra = new StateRecorder(a);
        Do(a, c => c.StartOnline());
        rig.StepUntil(() => Controller(a).ActiveState == NetworkState.CONNECTED_TO_MASTER, "a connects");
        // No game has created a room on this rig, so the random join has to fail.
        Do(a, c => c.JoinRandomRoom());
        rig.StepUntil(() => Controller(a).ActiveState == NetworkState.ROOM_JOIN_FAILED, "no room to join");
        Assert.True(a.Log.Contains("Unable To Join room"));
        Assert.Equal("RoomJoinFailed", ra.Events[^1]);

        // A server of version "1.0" refuses the game's version during connection. It has its own
        // rig, so other must be stepped here; stepping rig would not advance it.
        using var other = new NetHostRig(serverVersion: "1.0");
        var old = AddGame(other, "old");
        var rold = new StateRecorder(old);
        Do(old, c => c.StartOnline());
        other.StepUntil(() => rold.States.Contains(NetworkState.DISCONNECTED), "refused");
        Assert.True(old.Log.Contains("Failed To Connect to master"));
        Assert.Equal("Disconnected", rold.Events[^1]);
    }

    [Fact]
    public void Disconnecting_when_not_connected_loads_no_scene()
    {
        var game = AddGame(rig, "idle");
        // Arena is made active first, so a return to another scene would show in the name.
        game.Scenes.LoadScene("Arena");
        game.Step(1f / 60f);
        Do(game, c => c.Disconnect());
        // Gives a scene load requested by Disconnect a frame in which to happen.
        game.Step(1f / 60f);
        Assert.Equal("Arena", game.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_state_entered_by_a_listener_decides_the_specific_event()
    {
        var game = AddGame(rig, "nested");
        var recorder = new StateRecorder(game);
        var once = false;
        using (game.Enter())
        {
            NetworkController.OnNetworkStateChange += state =>
            {
                if (state == NetworkState.ROOM_JOINED && !once)
                {
                    once = true;
                    NetworkController.Instance!.ChangeNetworkState(NetworkState.DISCONNECTED);
                }
            };
        }

        // ROOM_JOINED reaches the listener, which switches to DISCONNECTED and so raises the first
        // "Disconnected". Back in the outer call, the specific event is chosen from the state now
        // active, not the one passed in, so "Disconnected" comes a second time and "GameConnected"
        // not at all.
        Do(game, c => c.ChangeNetworkState(NetworkState.ROOM_JOINED));
        Assert.Equal(["Disconnected", "Disconnected"], recorder.Events);
        Assert.Equal(NetworkState.DISCONNECTED, Controller(game).ActiveState);
    }

    [Fact]
    public void State_data_of_the_wrong_type_abandons_the_event()
    {
        var game = AddGame(rig, "typed");
        var recorder = new StateRecorder(game);
        // The abandoned change is logged as an error: that is what this case checks for.
        rig.ExpectError("is not a PropertyTable");
        // A string is passed where the event needs a PropertyTable. Only the specific event has to
        // be missing; the recorded states are not checked.
        Do(game, c => c.ChangeNetworkState(NetworkState.UPDATE_MATCHSETTINGS, "not a table"));
        Assert.Empty(recorder.Events);
        Assert.True(game.Log.ContainsFragment("is not a PropertyTable"));
    }
}
