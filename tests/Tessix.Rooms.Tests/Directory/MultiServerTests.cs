/*
 * Drives clients against separate server processes that know of each other only through Redis.
 * Each test starts Redis first, because the servers are given its endpoint at launch, then the
 * servers and a RoomRig that holds only clients. Connect brings a client into one server's lobby,
 * and Names shows which rooms that server lists to it. Waiting is done by stepping the rig until a
 * condition holds, never by a fixed sleep. The using declarations dispose in reverse order, so
 * Redis goes last.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Directory;

/// <summary>
/// Room servers as processes of their own sharing a real Redis: one list across them, joins and creates sent to the
/// right server, a crashed or stopped server leaving the list, and an outage of Redis that no one notices.
/// </summary>
public sealed class MultiServerTests
{
    /// <summary>
    /// Seconds allowed for waits that hang on directory entries spreading or expiring, and for a
    /// drained server to exit. It is only an upper bound: a wait ends as soon as its condition
    /// holds.
    /// </summary>
    private const double DirectoryBound = 20;

    [RedisFact]
    public void A_killed_servers_rooms_leave_the_other_servers_list_and_a_random_join_finds_the_room_that_is_left()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint);
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint);
        using var rig = RoomRig.ClientsOnly();
        var onA = Connect(rig, serverA);
        var onB = Connect(rig, serverB);
        // The watcher sits on B because A is about to be killed, and the random join has to be
        // asked of a server that survives.
        var watcher = Connect(rig, serverB);
        onA.CreateRoom("on-a", new RoomOptions { MaxPlayers = 4 });
        onB.CreateRoom("on-b", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => onA.InRoom && onB.InRoom, "each server makes a room");
        // Both names must be seen before the kill. Otherwise a list holding only on-b could simply
        // mean that A's room had not arrived yet, and the next wait would prove nothing.
        rig.StepUntil(() => Names(watcher).SetEquals(["on-a", "on-b"]), "server B lists both rooms", DirectoryBound);

        // A killed process cannot withdraw its rooms, so on-a goes only when its directory entry
        // runs out.
        serverA.Kill();
        rig.StepUntil(() => Names(watcher).SetEquals(["on-b"]), "the killed server's room leaves the list", DirectoryBound);

        // The room of the dead server is not offered any more: the random join lands in the one that is left.
        watcher.JoinRandomRoom();
        rig.StepUntil(() => watcher.InRoom, "the random join finds a room");
        Assert.Equal("on-b", watcher.CurrentRoom!.Name);
    }

    [RedisFact]
    public void Creates_go_to_the_least_loaded_server_names_stay_unique_across_servers_and_a_random_join_crosses_over()
    {
        using var redis = new RedisServerProcess();
        // With a margin of 1, three clients on A against one on B is a gap of 2, enough to send a
        // create to B. Once that client has moved the servers stand at two each, and A keeps the
        // next create. Changing the number of clients or the margin changes which server answers.
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "1");
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "1");
        using var rig = RoomRig.ClientsOnly();
        var busy = Enumerable.Range(0, 3).Select(_ => Connect(rig, serverA)).ToArray();
        var onB = Connect(rig, serverB);
        onB.CreateRoom("taken", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => onB.InRoom, "server B makes a room");
        // Also shows that A has read B's entry, which the redirect and the random join below rely
        // on.
        rig.StepUntil(() => Names(busy[0]).Contains("taken"), "server A lists B's room", DirectoryBound);

        // A has three clients and B one (its room's creator): a new room goes to B, the client following.
        var created = false;
        // Subscribed before the create, since the event is raised while the rig steps. The flag
        // tells a create that was carried over to B from a plain join of a room there.
        busy[1].RoomCreated += () => created = true;
        busy[1].CreateRoom(null, new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => busy[1].InRoom, "the create ends in a room");
        Assert.True(created, "the client that followed the redirect was not told it created the room");
        // The servers share one host address, so the port is what tells which of them the client
        // ended up on.
        Assert.Equal(serverB.Port, busy[1].ServerEndPoint!.Port);
        Assert.True(busy[1].IsMasterClient);

        // Same name on the other server: the directory holds it for B, though the clients are now even (two each) and A keeps the create.
        var failures = new List<RoomFailure>();
        busy[0].CreateRoomFailed += (failure, _) => failures.Add(failure);
        busy[0].CreateRoom("taken", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => failures.Count == 1, "the duplicate name is refused");
        Assert.Equal(RoomFailure.NameTaken, failures[0]);
        // A refused create leaves the client in the lobby, ready to ask again.
        Assert.True(busy[0].InLobby);

        // A random join on A, which has no room of its own, crosses to B's rooms.
        busy[2].JoinRandomRoom();
        rig.StepUntil(() => busy[2].InRoom, "the random join ends in a room");
        Assert.Equal(serverB.Port, busy[2].ServerEndPoint!.Port);
    }

    [RedisFact]
    public void Two_servers_asked_for_the_same_name_at_once_make_one_room_and_refuse_the_other()
    {
        using var redis = new RedisServerProcess();
        // A margin far above the two clients used here rules out redirects, so each server handles
        // its own create and the two really compete for the name.
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "60000");
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "60000");
        using var rig = RoomRig.ClientsOnly();
        var onA = Connect(rig, serverA);
        var onB = Connect(rig, serverB);
        var failures = new List<RoomFailure>();
        onA.CreateRoomFailed += (failure, _) => failures.Add(failure);
        onB.CreateRoomFailed += (failure, _) => failures.Add(failure);
        // A server that cannot reach the directory still makes rooms, as the outage test shows.
        // Creating before both have logged the contact could therefore skip the claim and give two
        // rooms.
        rig.StepUntil(() => serverA.Logged("Room directory reached") && serverB.Logged("Room directory reached"), "both servers reach the directory",
            DirectoryBound);

        // Neither server's list knows the other's room yet: only the directory's claim can tell them apart.
        onA.CreateRoom("contested", new RoomOptions { MaxPlayers = 4 });
        onB.CreateRoom("contested", new RoomOptions { MaxPlayers = 4 });
        // Counts answers of either kind, so two rooms or two refusals would end the wait as well;
        // the assertions below then tell those outcomes from the right one.
        rig.StepUntil(() => (onA.InRoom ? 1 : 0) + (onB.InRoom ? 1 : 0) + failures.Count == 2, "both creates are answered");

        Assert.Equal([RoomFailure.NameTaken], failures);
        // Which server wins is left open; only that exactly one does is required.
        Assert.True(onA.InRoom ^ onB.InRoom);
    }

    [RedisFact]
    public void A_create_cancelled_while_its_name_is_claimed_leaves_no_room_and_the_next_create_of_that_name_succeeds()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "60000");
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "60000");
        using var rig = RoomRig.ClientsOnly();
        var creator = Connect(rig, serverA);
        var watcher = Connect(rig, serverB);
        rig.StepUntil(() => serverA.Logged("Room directory reached"), "server A reaches the directory", DirectoryBound);
        // Counts entries into a room: if the cancelled create were still to finish, this would
        // reach 2.
        var joined = 0;
        creator.RoomJoined += () => joined++;

        // The cancel reaches the server while the directory still weighs the name: that create must never finish.
        creator.CreateRoom("again", new RoomOptions { MaxPlayers = 4 });
        // There is no rig step between the three calls, so the first create is still unanswered
        // when it is cancelled and the second is asked for.
        Assert.True(creator.CancelJoin());
        Assert.True(creator.CreateRoom("again", new RoomOptions { MaxPlayers = 4 }));
        rig.StepUntil(() => creator.InRoom, "the second create makes the room");
        rig.StepUntil(() => watcher.RoomList.Any(r => r.Name == "again"), "the other server lists the room", DirectoryBound);

        Assert.Equal(1, joined);
        // The count is checked from the other server and from the creator, as a participant left
        // over from the cancelled create would show up as a second player.
        Assert.Equal(1, watcher.RoomList.Single(r => r.Name == "again").PlayerCount);
        Assert.Equal(1, creator.CurrentRoom!.PlayerCount);
    }

    [RedisFact]
    public void A_join_sent_to_a_server_that_is_gone_fails_back_on_the_first_server_with_no_drop_reported()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint);
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint);
        using var rig = RoomRig.ClientsOnly();
        var onB = Connect(rig, serverB);
        var joiner = Connect(rig, serverA);
        onB.CreateRoom("far", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => Names(joiner).Contains("far"), "server A lists B's room", DirectoryBound);
        // The handlers are attached after the joiner has connected, so its own first connection is
        // not recorded. Whatever lands in this list comes from the failed trip to B and the way
        // back, which the game must not notice.
        var reported = new List<string>();
        joiner.Connected += () => reported.Add("connected");
        joiner.Disconnected += (cause, _) => reported.Add($"disconnected {cause}");
        joiner.ConnectFailed += (cause, _) => reported.Add($"connect failed {cause}");
        joiner.LobbyJoined += () => reported.Add("lobby joined");
        (RoomFailure Failure, string Text)? failed = null;
        joiner.JoinRoomFailed += (failure, text) => failed = (failure, text);

        // A still lists the room for the few seconds its entry lives: the client is sent to a server that is not there.
        serverB.Kill();
        // True means only that the request was taken up; the failure arrives later through
        // JoinRoomFailed.
        Assert.True(joiner.JoinRoom("far"));
        rig.StepUntil(() => failed is not null, "the join fails", DirectoryBound);

        Assert.Equal(RoomFailure.ServerUnreachable, failed!.Value.Failure);
        Assert.Empty(reported);
        Assert.True(joiner.InLobby);
        // The client must be back on A and not merely disconnected from B, so both the lobby and
        // the port are checked.
        Assert.Equal(serverA.Port, joiner.ServerEndPoint!.Port);
        rig.StepUntil(() => Names(joiner).Count == 0, "the dead server's room leaves the list", DirectoryBound);
    }

    [RedisFact]
    public void With_Redis_gone_each_server_keeps_its_rooms_running_logs_once_and_registers_again_when_it_is_back()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint);
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint);
        using var rig = RoomRig.ClientsOnly();
        var master = Connect(rig, serverA);
        // Master and guest share server A, so their traffic has no need of the directory; the
        // watcher on B sees the room only through it.
        var guest = Connect(rig, serverA);
        var watcher = Connect(rig, serverB);
        master.CreateRoom("busy", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => master.InRoom, "the room is made");
        guest.JoinRoom("busy");
        rig.StepUntil(() => guest.InRoom, "the guest joins");
        var heard = 0;
        guest.EventReceived += (_, _, _) => heard++;
        rig.StepUntil(() => Names(watcher).Contains("busy"), "server B lists the room", DirectoryBound);

        redis.Stop();
        // Both servers must have noticed the outage before the events are sent, or part of the
        // traffic might run while Redis still answers.
        rig.StepUntil(() => serverA.CountLogged("unreachable") >= 1 && serverB.CountLogged("unreachable") >= 1,
            "both servers notice the outage", DirectoryBound);

        // The room plays on, and a new one can be made, while the directory is away.
        for (var i = 0; i < 50; i++)
        {
            // Reliable delivery is what allows the exact count: 50 events sent to the others must
            // raise heard to 50, as the guest is the only other participant.
            master.RaiseEvent(1, i, EventReceivers.Others, reliable: true);
            rig.Step();
        }

        rig.StepUntil(() => heard == 50, "the guest hears every event during the outage");
        // A client that connects during the outage is let in too, so the check covers new
        // connections as well as running rooms.
        var late = Connect(rig, serverA);
        late.CreateRoom("made-meanwhile", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => late.InRoom, "a room is made during the outage");

        // Redis has to come back at the endpoint the servers were started with. The list must then
        // include made-meanwhile, which shows that A registers the rooms it has now and not just
        // those known before the outage.
        redis.Start();
        rig.StepUntil(() => serverA.Logged("reachable again") && Names(watcher).SetEquals(["busy", "made-meanwhile"]),
            "server A registers its rooms again and B lists them", DirectoryBound);

        // Several refreshes failed during the outage; the log said so once (its interval is ten seconds).
        Assert.Equal(1, serverA.CountLogged("unreachable"));
        Assert.False(serverA.HasExited);
        Assert.True(master.InRoom && guest.InRoom);
    }

    [RedisFact]
    public void SIGTERM_withdraws_the_servers_rooms_tells_its_clients_why_and_ends_the_process()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint);
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint);
        using var rig = RoomRig.ClientsOnly();
        var player = Connect(rig, serverA);
        var watcher = Connect(rig, serverB);
        player.CreateRoom("closing", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => player.InRoom, "the room is made");
        rig.StepUntil(() => Names(watcher).Contains("closing"), "server B lists the room", DirectoryBound);
        (DisconnectCause Cause, string Text)? dropped = null;
        player.Disconnected += (cause, text) => dropped = (cause, text);

        // Unlike Kill, this lets the server finish its work: it withdraws its entry, tells its
        // clients the reason and exits by itself.
        serverA.Terminate();
        rig.StepUntil(() => dropped is not null, "the client hears the server go");
        Assert.Equal(DisconnectCause.ServerShutdown, dropped!.Value.Cause);
        Assert.Contains("shutting down", dropped.Value.Text, StringComparison.Ordinal);
        // Comes before the exit code and the log are read, since a process has no exit code until
        // it has ended.
        Assert.True(serverA.WaitForExit(TimeSpan.FromSeconds(DirectoryBound)), "the drained server did not exit");
        Assert.Equal(0, serverA.ExitCode);
        Assert.True(serverA.Logged("Withdrew this server and its 1 rooms from the room directory"));
        rig.StepUntil(() => Names(watcher).Count == 0, "the drained server's room leaves the other list", DirectoryBound);
    }

    [RedisFact]
    public void The_Redis_password_comes_from_the_environment_opens_the_directory_and_never_reaches_the_log()
    {
        const string secret = "s3cret-for-the-directory";
        using var redis = new RedisServerProcess(password: secret);
        // One server gets the endpoint from the environment and the other from the option, so the
        // password is tried along both routes.
        using var right = new RoomServerProcess(new Dictionary<string, string> { ["TESSIX_REDIS_PASSWORD"] = secret, ["TESSIX_REDIS"] = redis.Endpoint });
        // The wrong password begins with the right one, so the single search at the end would find
        // either of them in a log.
        using var wrong = new RoomServerProcess(new Dictionary<string, string> { ["TESSIX_REDIS_PASSWORD"] = secret + "-not" }, "--redis", redis.Endpoint);
        using var rig = RoomRig.ClientsOnly();
        var onRight = Connect(rig, right);
        // A server shut out of the directory still takes clients into its lobby; it just cannot
        // share rooms.
        var onWrong = Connect(rig, wrong);
        onRight.CreateRoom("guarded", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => onRight.InRoom, "the room is made");
        rig.StepUntil(() => right.Logged("Room directory reached") && wrong.Logged("unreachable"), "both servers try the directory", DirectoryBound);

        // The server with the right password registered its room: a third one with the same password lists it.
        using var third = new RoomServerProcess(new Dictionary<string, string> { ["TESSIX_REDIS_PASSWORD"] = secret }, "--redis", redis.Endpoint);
        var onThird = Connect(rig, third);
        rig.StepUntil(() => Names(onThird).Contains("guarded"), "the directory behind the password works", DirectoryBound);
        // Checked only after the third server has listed the room, so an empty list here does not
        // just mean that the entry had no time to spread.
        Assert.Empty(Names(onWrong));
        foreach (var server in new[] { right, wrong, third })
            Assert.DoesNotContain(server.Lines, line => line.Contains("s3cret", StringComparison.Ordinal));
    }

    // Each connection learns remote-call method names afresh: a client that learned some on one server and then
    // follows a redirect to another must take the new server's first calls as names, not as numbers it knew before.
    [RedisFact]
    public void Remote_calls_keep_their_method_names_across_a_redirect_to_another_server()
    {
        using var redis = new RedisServerProcess();
        // The margin of 100 keeps the creates on the server they were asked of, so near is made on
        // A and far on B.
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "100");
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint, "--balance-margin", "100");
        using var rig = RoomRig.ClientsOnly();
        var traveller = Connect(rig, serverA);
        var callerA = Connect(rig, serverA);
        var callerB = Connect(rig, serverB);
        var calls = new List<string>();
        traveller.RemoteCallReceived += call => calls.Add($"{call.Method} from {call.SenderActor}");

        traveller.CreateRoom("near", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => traveller.InRoom, "the traveller makes a room on A");
        callerA.JoinRoom("near");
        rig.StepUntil(() => callerA.InRoom && traveller.CurrentRoom!.PlayerCount == 2, "a caller joins it");
        callerA.RemoteCall(5, "RpcFirst", RpcTarget.Others, 0, [1]);
        callerA.RemoteCall(5, "RpcSecond", RpcTarget.Others, 0, [2]);
        // Repeats a name this connection has already carried, so that a call sent by number and
        // not only by name is covered.
        callerA.RemoteCall(5, "RpcFirst", RpcTarget.Others, 0, [3]);
        rig.StepUntil(() => calls.Count == 3, "the calls on A arrive");

        callerB.CreateRoom("far", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => callerB.InRoom, "a room on B");
        traveller.LeaveRoom();
        // The traveller has to be out of its room and back in the lobby before it can look for far
        // and join it.
        rig.StepUntil(() => traveller.InLobby, "the traveller is back in A's lobby");
        rig.StepUntil(() => Names(traveller).Contains("far"), "A lists B's room", DirectoryBound);
        traveller.JoinRoom("far");
        rig.StepUntil(() => traveller.InRoom && traveller.ServerEndPoint!.Port == serverB.Port, "the traveller follows the redirect to B");
        rig.StepUntil(() => traveller.CurrentRoom!.PlayerCount == 2, "B's room has both");
        // The names come in the opposite order to A's. Had the traveller kept A's numbering, the
        // first name learned there, RpcFirst, would be reported for B's first, RpcSecond, and the
        // expected sequence below would break.
        callerB.RemoteCall(5, "RpcSecond", RpcTarget.Others, 0, [4]);
        callerB.RemoteCall(5, "RpcFirst", RpcTarget.Others, 0, [5]);
        callerB.RemoteCall(5, "RpcSecond", RpcTarget.Others, 0, [6]);
        rig.StepUntil(() => calls.Count == 6, "the calls on B arrive");

        // Cuts off the sender, so that only the method names and their order are compared.
        Assert.Equal(["RpcFirst", "RpcSecond", "RpcFirst", "RpcSecond", "RpcFirst", "RpcSecond"], calls.Select(c => c.Split(' ')[0]));
        Assert.Equal(0, traveller.MalformedMessages);
    }

    /// <summary>
    /// Returns only once the client is in the lobby, so callers can create or join at once. The
    /// whole rig is stepped meanwhile, so clients connected earlier keep running.
    /// </summary>
    private static RoomClient Connect(RoomRig rig, RoomServerProcess server)
    {
        var client = rig.AddClient();
        client.Connect("127.0.0.1", server.Port, RoomRig.Version);
        rig.StepUntil(() => client.InLobby, $"a client joins the lobby of {server.Address}");
        return client;
    }

    /// <summary>
    /// Builds a new set from the current list on each call, so a wait must call it inside its
    /// condition; as a set, it compares without regard to order.
    /// </summary>
    private static HashSet<string> Names(RoomClient client) => client.RoomList.Select(r => r.Name).ToHashSet();
}
