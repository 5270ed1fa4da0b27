/*
 * Walks clients through the life of a room: creating, listing, joining, cancelling, leaving and
 * losing the connection. Each test drives a server and its clients by stepping a shared rig until
 * a condition holds, then compares the callbacks noted by a recorder with the expected ones.
 * Recorders are attached or cleared just before the action under test, so that earlier callbacks
 * do not blur the comparison.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

public sealed class RoomFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no room or client
    /// carries over. The zero list interval keeps lobby updates from being held back.
    /// </summary>
    private readonly RoomRig rig = new(new RoomServerOptions { RoomListInterval = TimeSpan.Zero });

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Secret is a room property but is missing from the lobby keys, which lets a test tell what
    /// the lobby sees from what participants see.
    /// </summary>
    private static RoomOptions Options(byte max = 6, bool visible = true, bool open = true) => new()
    {
        MaxPlayers = max,
        IsVisible = visible,
        IsOpen = open,
        CustomRoomProperties = new PropertyTable { ["MasterName"] = "Ann", ["MapName"] = "Dust", ["Secret"] = 7 },
        CustomRoomPropertiesForLobby = ["MasterName", "MapName"],
    };

    [Fact]
    public void Created_room_is_entered_as_master_listed_in_the_lobby_and_joined_by_name()
    {
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        var ra = new ClientRecorder(a);
        var rb = new ClientRecorder(b);

        // No name is given, so the room must come back with a generated one, and the other client
        // can learn it only from the list.
        Assert.True(a.CreateRoom(null, Options()));
        rig.StepUntil(() => a.InRoom, "creator enters its room");
        Assert.Equal(["RoomCreated", "RoomJoined"], ra.Calls);
        Assert.True(a.IsMasterClient);
        Assert.Equal(1, a.LocalParticipant.ActorNumber);
        var name = a.CurrentRoom!.Name;
        Assert.False(string.IsNullOrEmpty(name));

        rig.StepUntil(() => b.RoomList.Count == 1, "lobby member sees the room");
        var entry = b.RoomList[0];
        Assert.Equal((name, 1, 6, true), (entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.IsOpen));
        // Secret must not appear here, though the joiner finds it in the room's own properties
        // further down.
        Assert.Equal(new PropertyTable { ["MasterName"] = "Ann", ["MapName"] = "Dust" }, entry.CustomProperties);
        Assert.True(rb.RoomListUpdates > 0);

        Assert.True(b.JoinRoom(entry.Name));
        rig.StepUntil(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, "second participant joins");
        Assert.Equal(2, b.LocalParticipant.ActorNumber);
        Assert.False(b.IsMasterClient);
        Assert.Equal(1, b.CurrentRoom!.MasterClientId);
        Assert.Equal(7, b.CurrentRoom.CustomProperties["Secret"]);
        Assert.Contains("Entered:2", ra.Calls);
        Assert.DoesNotContain("RoomCreated", rb.Calls);
        Assert.True(rig.Log.Contains($"joined room {name} as actor 2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_join_reports_nothing_leaves_no_participant_and_a_new_request_may_follow_at_once(bool roomOpen)
    {
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        if (roomOpen)
        {
            a.CreateRoom(null, Options());
            rig.StepUntil(() => a.InRoom, "a room is open");
        }

        var rb = new ClientRecorder(b);
        // The join, both cancels and the create run without a rig step between them, so the join
        // is still unanswered when it is cancelled. The second cancel returns false because
        // nothing is pending any more.
        Assert.True(b.JoinRandomRoom());
        Assert.True(b.CancelJoin());
        Assert.False(b.CancelJoin());
        Assert.True(b.CreateRoom(null, Options()));
        rig.StepUntil(() => b.InRoom, "the request after the cancel is answered");

        // The abandoned join's answer (the open room, or no room) never reaches the owner: only the new room does.
        Assert.Equal(["RoomCreated", "RoomJoined"], rb.Calls.Where(c => c.StartsWith("Room", StringComparison.Ordinal) || c.Contains("Failed")).ToArray());
        // A count of 1 shows that b ended up in its own new room and not in the one a opened.
        Assert.Equal(1, b.CurrentRoom!.PlayerCount);
        if (roomOpen)
        {
            // The server may have let b into the open room before it handled the cancel, so a's
            // count can pass through 2 before it settles. The two rooms are a's and b's.
            rig.StepUntil(() => a.CurrentRoom!.PlayerCount == 1 && rig.Server.Stats.RoomCount == 2, "the open room is back to its creator");
            Assert.True(a.IsMasterClient);
        }
    }

    [Fact]
    public void Join_random_takes_an_open_visible_room_with_space_and_fails_when_there_is_none()
    {
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        var c = rig.AddConnectedClient();
        var rc = new ClientRecorder(c);

        c.JoinRandomRoom();
        rig.StepUntil(() => rc.Calls.Count > 0, "random join with no rooms answers");
        Assert.Equal(["JoinRandomFailed:NoMatchFound"], rc.Calls);
        Assert.True(c.InLobby);

        // Each room fails on one condition only, the first on visibility and the second on being
        // open, so a match with either would expose a missing check.
        a.CreateRoom("hidden", Options(visible: false));
        b.CreateRoom("closed", Options(open: false));
        rig.StepUntil(() => a.InRoom && b.InRoom, "two unsuitable rooms exist");
        rc.Clear();
        c.JoinRandomRoom();
        rig.StepUntil(() => rc.Calls.Count > 0, "random join answers");
        Assert.Equal(["JoinRandomFailed:NoMatchFound"], rc.Calls);

        var d = rig.AddConnectedClient();
        // One of two places is taken, so the room has exactly the space c needs.
        d.CreateRoom("good", Options(max: 2));
        rig.StepUntil(() => d.InRoom, "a suitable room exists");
        c.JoinRandomRoom();
        rig.StepUntil(() => c.InRoom, "random join succeeds");
        Assert.Equal("good", c.CurrentRoom!.Name);
    }

    /// <summary>
    /// All three rows run against the same setup, and only the name asked for changes. No room
    /// called missing is created.
    /// </summary>
    [Theory]
    [InlineData("full", RoomFailure.RoomFull)]
    [InlineData("closed", RoomFailure.RoomClosed)]
    [InlineData("missing", RoomFailure.RoomNotFound)]
    public void Join_by_name_fails_with_a_clear_reason(string which, RoomFailure expected)
    {
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        var c = rig.AddConnectedClient();
        a.CreateRoom("full", Options(max: 2));
        b.CreateRoom("closed", Options(open: false));
        rig.StepUntil(() => a.InRoom && b.InRoom, "rooms exist");
        // The creator already holds one of the two places, so this client takes the last one.
        var filler = rig.AddConnectedClient();
        filler.JoinRoom("full");
        rig.StepUntil(() => filler.InRoom, "room fills");

        var rc = new ClientRecorder(c);
        c.JoinRoom(which);
        rig.StepUntil(() => rc.Calls.Count > 0, "join answers");
        Assert.Equal([$"JoinRoomFailed:{expected}"], rc.Calls);
        Assert.False(c.InRoom);
        // The join request is tried first. If it is accepted the lobby check is not evaluated, and
        // if not, still being in the lobby is enough.
        Assert.True(c.JoinRandomRoom() || c.InLobby, "the client can try again after a failure");
    }

    [Fact]
    public void Creating_a_room_whose_name_is_taken_fails()
    {
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        a.CreateRoom("arena", Options());
        rig.StepUntil(() => a.InRoom, "room exists");
        var rb = new ClientRecorder(b);
        // The name is held by a's open room, so the server has to answer with a failure instead of
        // letting b in.
        b.CreateRoom("arena", Options());
        rig.StepUntil(() => rb.Calls.Count > 0, "create answers");
        Assert.Equal(["CreateRoomFailed:NameTaken"], rb.Calls);
    }

    [Fact]
    public void A_client_of_another_version_is_refused_with_a_reason_it_can_show()
    {
        // Added without connecting, since the helper used elsewhere waits for a connection that
        // this test expects to fail.
        var old = rig.AddClient();
        var recorder = new ClientRecorder(old);
        old.Connect("127.0.0.1", rig.Server.Port, "1.9");
        rig.StepUntil(() => recorder.Calls.Count > 0, "connection attempt ends");
        var call = Assert.Single(recorder.Calls);
        // The reason is followed by text that must quote both versions, the server's 2.0 and the
        // client's 1.9, so a player can see which side differs.
        Assert.StartsWith("ConnectFailed:VersionMismatch:", call);
        Assert.Contains("\"2.0\"", call);
        Assert.Contains("\"1.9\"", call);
        Assert.False(old.IsConnected);
        Assert.True(rig.Log.Contains("Refused connection"));
    }

    [Fact]
    public void Connecting_to_a_port_nobody_serves_reports_a_failed_connection()
    {
        // The port stays held by a socket that never answers, so no server started by a parallel test can take it.
        using var silent = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var deadPort = ((System.Net.IPEndPoint)silent.Client.LocalEndPoint!).Port;
        // The short timeout makes the client give up long before the 15 seconds the test is ready
        // to wait.
        var client = rig.AddClient(new RoomClientOptions { DisconnectTimeout = TimeSpan.FromMilliseconds(500) });
        var recorder = new ClientRecorder(client);
        client.Connect("127.0.0.1", deadPort, RoomRig.Version);
        rig.StepUntil(() => recorder.Calls.Count > 0, "connection attempt ends", timeoutSeconds: 15);
        // Only the prefix is compared, so the test does not depend on which failure reason is
        // given. Exactly one callback may be reported.
        Assert.StartsWith("ConnectFailed:", Assert.Single(recorder.Calls));
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void Leaving_returns_to_the_lobby_and_disconnecting_reports_the_cause()
    {
        var a = rig.AddConnectedClient();
        var ra = new ClientRecorder(a);
        a.CreateRoom(null, Options());
        rig.StepUntil(() => a.InRoom, "in room");
        // Leaving takes effect on the client at once, before any step. Reaching the lobby needs an
        // exchange with the server, hence the wait after it.
        Assert.True(a.LeaveRoom());
        Assert.False(a.InRoom);
        rig.StepUntil(() => a.InLobby, "back in the lobby");
        Assert.Equal(["RoomCreated", "RoomJoined", "LeftRoom", "LobbyJoined"], ra.Calls);
        // With its only participant gone, the room must not linger on the server.
        rig.StepUntil(() => rig.Server.Stats.RoomCount == 0, "empty room is closed");

        ra.Clear();
        a.Disconnect();
        // The connection flag also drops at once, but the callback with the cause comes only when
        // the rig steps.
        Assert.False(a.IsConnected);
        rig.StepUntil(() => ra.Calls.Count > 0, "disconnect reported");
        Assert.Equal(["Disconnected:ClientDisconnect"], ra.Calls);
        rig.StepUntil(() => rig.Server.Stats.ConnectedClients == 0, "server sees the client go");
    }

    [Fact]
    public void A_participant_that_goes_silent_is_timed_out_and_leaves_its_room()
    {
        // Well above the transport's one-second ping, so the participant that stays is never taken for silent.
        using var quick = new RoomRig(new RoomServerOptions { DisconnectTimeout = TimeSpan.FromSeconds(3) });
        var a = quick.AddConnectedClient();
        a.CreateRoom("room", Options());
        quick.StepUntil(() => a.InRoom, "room created");
        var ghost = quick.AddRawClient();
        // Builds the join by hand for the raw client: operation code, room name, then a property
        // table, here empty. The server reads these in order, so the writes must not be swapped.
        var join = new PacketWriter();
        join.WriteByte((byte)OperationCode.JoinRoom);
        join.WriteString("room");
        join.WriteTable(new PropertyTable());
        ghost.Send(join);
        quick.StepUntil(() => a.CurrentRoom!.PlayerCount == 2, "ghost joins");

        var ra = new ClientRecorder(a);
        // The ghost sends no leave request, so its place is freed only when the server's
        // three-second timeout runs out. The wait of 15 seconds leaves room for that.
        ghost.Vanish();
        quick.StepUntil(() => ra.Has("Left:2"), "ghost timed out", timeoutSeconds: 15);
        Assert.True(quick.Log.Contains("closed: Timeout"));
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void A_stopped_server_is_reported_as_a_disconnection()
    {
        var a = rig.AddConnectedClient();
        var ra = new ClientRecorder(a);
        // The client did not ask to disconnect, so the cause must be ServerDisconnect and not the
        // ClientDisconnect that its own call gives.
        rig.Server.Stop();
        rig.StepUntil(() => ra.Calls.Count > 0, "disconnect reported");
        Assert.Equal(["Disconnected:ServerDisconnect"], ra.Calls);
    }
}
