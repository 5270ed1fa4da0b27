/*
 * Tests what room members hear from each other: property changes, events, remote calls, objects,
 * streams and scenes, and what the server refuses. The constructor seats three clients in one room
 * and attaches a recorder to each, which turns callbacks into strings in the order they come. A
 * test then acts through a client, steps the rig until a condition holds, and compares recorded
 * strings or room state. Checks made before any stepping show what a client does on its own; those
 * made after it show what came through the server. Proof that something did not arrive needs a
 * later marker, a counter or some extra steps first.
 */
using System.Numerics;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Three clients in one room: actors 1 (master), 2 and 3.</summary>
public sealed class RoomMessagingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so rig, room and recorders are
    /// not shared between tests.
    /// </summary>
    private readonly RoomRig rig = new();
    private readonly RoomClient a;
    private readonly RoomClient b;
    private readonly RoomClient c;
    private readonly ClientRecorder ra;
    private readonly ClientRecorder rb;
    private readonly ClientRecorder rc;

    /// <summary>
    /// Joins are made one at a time because actor numbers follow join order, and the expected
    /// strings and view ids below depend on a, b and c being 1, 2 and 3.
    /// </summary>
    public RoomMessagingTests()
    {
        a = rig.AddConnectedClient();
        b = rig.AddConnectedClient();
        c = rig.AddConnectedClient();
        a.CreateRoom("room", new RoomOptions { MaxPlayers = 6 });
        rig.StepUntil(() => a.InRoom, "room created");
        b.JoinRoom("room");
        rig.StepUntil(() => b.InRoom, "b joins");
        c.JoinRoom("room");
        // Waits for a and b to count three players too; otherwise their news of c's arrival could
        // land in the recorders attached next and upset the exact lists the tests compare.
        rig.StepUntil(() => c.InRoom && a.CurrentRoom!.PlayerCount == 3 && b.CurrentRoom!.PlayerCount == 3, "c joins");
        ra = new ClientRecorder(a);
        rb = new ClientRecorder(b);
        rc = new ClientRecorder(c);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Room_properties_reach_the_setter_before_the_call_returns_and_everyone_else_after()
    {
        Assert.True(a.SetRoomProperties(new PropertyTable { ["GameMode"] = "TDM", ["RedScore"] = 3 }));
        // No step has run since the call, so this entry can only come from a's own client, not
        // from a server reply.
        Assert.Equal(["RoomProps:GameMode=TDM,RedScore=3"], ra.Calls);

        rig.StepUntil(() => rb.Calls.Count > 0 && rc.Calls.Count > 0, "others hear the change");
        Assert.Equal(["RoomProps:GameMode=TDM,RedScore=3"], rb.Calls);
        Assert.Equal(3, c.CurrentRoom!.CustomProperties["RedScore"]);

        // Only changed keys are reported; a null removes the key.
        a.SetRoomProperties(new PropertyTable { ["RedScore"] = null });
        rig.StepUntil(() => rb.Calls.Count == 2, "second change");
        Assert.Equal("RoomProps:RedScore=null", rb.Calls[1]);
        Assert.False(b.CurrentRoom!.CustomProperties.ContainsKey("RedScore"));
        Assert.Equal("TDM", b.CurrentRoom.CustomProperties["GameMode"]);
        // The removal stands once in a's list, from the call itself; the server's relay to b has
        // not added a second entry.
        Assert.Single(ra.Calls, call => call.StartsWith("RoomProps:RedScore", StringComparison.Ordinal));
    }

    [Fact]
    public void Player_properties_are_reported_with_their_participant()
    {
        // The 2 in the expected string is b's actor number, and b hears its own change before any
        // step, as with room properties.
        b.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = true });
        Assert.Equal(["PlayerProps:2:Ready=True"], rb.Calls);
        rig.StepUntil(() => ra.Calls.Count > 0 && rc.Calls.Count > 0, "others hear it");
        Assert.Equal(["PlayerProps:2:Ready=True"], ra.Calls);
        Assert.Equal(true, a.CurrentRoom!.GetParticipant(2)!.CustomProperties["Ready"]);
    }

    /// <summary>
    /// The flags stand for a, b and c in that order. With c sending, Others leaves out only c, and
    /// MasterClient reaches a alone, since a created the room.
    /// </summary>
    [Theory]
    [InlineData(EventReceivers.All, true, true, true)]
    [InlineData(EventReceivers.Others, true, true, false)]
    [InlineData(EventReceivers.MasterClient, true, false, false)]
    public void Custom_events_reach_their_receivers_stamped_with_the_real_sender(EventReceivers receivers, bool toA, bool toB, bool toC)
    {
        // Sent by c, so "to all" includes the sender and the master is someone else. c then sends a marker to
        // all on the same reliable, ordered stream, so once the marker has arrived everywhere the event has
        // too. (A marker from another client guarantees nothing: two clients' streams are not ordered.)
        c.RaiseEvent(7, 42, receivers, reliable: true);
        c.RaiseEvent(9, "end", EventReceivers.All, reliable: true);
        // The recorded form is code, content, sender: "Event:9:end:3" is code 9 with "end" from
        // actor 3, which is c.
        rig.StepUntil(() => ra.Has("Event:9:end:3") && rb.Has("Event:9:end:3") && rc.Has("Event:9:end:3"), "marker everywhere");
        Assert.Equal(toA, ra.Has("Event:7:42:3"));
        Assert.Equal(toB, rb.Has("Event:7:42:3"));
        Assert.Equal(toC, rc.Has("Event:7:42:3"));
    }

    [Fact]
    public void Remote_calls_to_all_or_to_self_run_at_once_and_the_others_get_theirs_from_the_server()
    {
        // Calls go to views that exist: the server refuses calls on views nobody created.
        Assert.Equal(2001, b.Instantiate("Player", Vector3.Zero, Quaternion.Identity, 0, null)!.ViewId);
        Assert.Equal(1001, a.Instantiate("Player", Vector3.Zero, Quaternion.Identity, 0, null)!.ViewId);
        // Creators are not told of their own objects, so a and b each hear one and c, which made
        // none, hears two. Waiting for these counts keeps late reports out of the lists cleared
        // next.
        rig.StepUntil(() => rc.Calls.Count == 2 && ra.Calls.Count == 1 && rb.Calls.Count == 1, "both objects everywhere");
        ra.Clear();
        rb.Clear();
        rc.Clear();

        // Nothing steps the rig until the marker below, so the entries checked here ran inside
        // RemoteCall: All includes the caller, participant 2 is b itself, and a is the master it
        // addresses.
        b.RemoteCall(2001, "RpcHello", RpcTarget.All, 0, ["x", 1]);
        Assert.Equal(["Rpc:RpcHello(x,1) from 2"], rb.Calls);
        b.RemoteCall(2001, "TargetMe", RpcTarget.Participant, 2, null);
        Assert.Equal("Rpc:TargetMe() from 2", rb.Calls[^1]);
        a.RemoteCall(1001, "CmdToMaster", RpcTarget.MasterClient, 0, [true]);
        Assert.Equal(["Rpc:CmdToMaster(True) from 1"], ra.Calls);

        // None of these three includes b: the master is a, Others leaves out the caller, and
        // participant 3 is c. They must therefore be missing from b's list.
        b.RemoteCall(2001, "CmdFromB", RpcTarget.MasterClient, 0, [2.5f]);
        b.RemoteCall(2001, "RpcOthers", RpcTarget.Others, 0, null);
        b.RemoteCall(2001, "TargetC", RpcTarget.Participant, 3, [new Vector3(1, 2, 3)]);
        b.RaiseEvent(9, "end", EventReceivers.All, reliable: true);
        rig.StepUntil(() => ra.Has("Event:9:end:2") && rb.Has("Event:9:end:2") && rc.Has("Event:9:end:2"), "marker everywhere");

        // CmdToMaster comes first although b called RpcHello earlier: a ran its own call on the
        // spot, while RpcHello was still waiting to be stepped through the server.
        Assert.Equal(["Rpc:CmdToMaster(True) from 1", "Rpc:RpcHello(x,1) from 2", "Rpc:CmdFromB(2.5) from 2", "Rpc:RpcOthers() from 2", "Event:9:end:2"], ra.Calls);
        Assert.Equal(["Rpc:RpcHello(x,1) from 2", "Rpc:TargetMe() from 2", "Event:9:end:2"], rb.Calls);
        Assert.Equal(["Rpc:RpcHello(x,1) from 2", "Rpc:RpcOthers() from 2", "Rpc:TargetC(<1, 2, 3>) from 2", "Event:9:end:2"], rc.Calls);
    }

    [Fact]
    public void Instantiations_are_cached_for_late_joiners_and_a_leavers_objects_go_everywhere_while_room_objects_stay()
    {
        var own = b.Instantiate("Player", new Vector3(1, 0, 2), Quaternion.Identity, 0, ["Bob", 4])!;
        // Lets b's object reach c before a creates the next one. Streams of two clients are not
        // ordered against each other, so without this wait 2001 and 1001 could swap places in the
        // lists below.
        rig.StepUntil(() => rc.Calls.Count == 1, "c sees b's object");
        var roomOwned = a.Instantiate("Pickup", Vector3.Zero, Quaternion.Identity, 1, null, roomOwned: true)!;
        // b is not the master, so its request for a room-owned object yields null at once, with no
        // round trip.
        Assert.Null(b.Instantiate("Pickup", Vector3.Zero, Quaternion.Identity, 1, null, roomOwned: true));
        Assert.Equal(2001, own.ViewId);
        // The id comes from a's range, but owner 0 marks the object as the room's, which is why it
        // outlives a's departure below.
        Assert.Equal((1001, 0), (roomOwned.ViewId, roomOwned.OwnerActor));
        rig.StepUntil(() => rc.Calls.Count == 2 && ra.Calls.Count == 1, "others see both objects");
        Assert.Equal(["Instantiated:Player:2001:owner 2", "Instantiated:Pickup:1001:owner 0"], rc.Calls);

        var late = rig.AddConnectedClient();
        var rl = new ClientRecorder(late);
        InstantiationMessage? seen = null;
        // Keeps only the first instantiation, which is b's Player, so that the Pickup after it
        // does not replace the position and data checked below.
        late.Instantiated += m => seen ??= m;
        late.JoinRoom("room");
        // Three calls are the join and two cached objects. The others' "Entered:4" is awaited as
        // well, or it could arrive after the lists are cleared and break the exact comparison.
        rig.StepUntil(() => rl.Calls.Count >= 3 && ra.Has("Entered:4") && rb.Has("Entered:4") && rc.Has("Entered:4"), "late joiner gets the cache");
        Assert.Equal(["RoomJoined", "Instantiated:Player:2001:owner 2", "Instantiated:Pickup:1001:owner 0"], rl.Calls);
        Assert.Equal(2, seen!.CreatorActor);
        Assert.Equal(new Vector3(1, 0, 2), seen.Position);
        Assert.Equal(new object?[] { "Bob", 4 }, seen.Data);

        // The master leaves: its room object stays, b's objects stay; then b leaves and its player goes.
        ra.Clear();
        rb.Clear();
        rc.Clear();
        a.LeaveRoom();
        rig.StepUntil(() => rb.Has("MasterSwitched:2") && rc.Has("MasterSwitched:2"), "master switched to the lowest actor");
        // No Destroyed entry for 1001 appears here, although a created it. Of the remaining actors
        // 2, 3 and 4 the lowest becomes master.
        Assert.Equal(["Left:1", "MasterSwitched:2"], rc.Calls);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);

        b.LeaveRoom();
        // The master switch is the last report of b's departure, so once it is in, the whole list
        // can be compared. Object 2001 goes before "Left:2", with 0 as the destroying actor
        // because no participant asked for it.
        rig.StepUntil(() => rc.Has("MasterSwitched:3"), "master switched again");
        Assert.Equal(["Left:1", "MasterSwitched:2", "Destroyed:2001:0", "Left:2", "MasterSwitched:3"], rc.Calls);

        var later = rig.AddConnectedClient();
        var rlater = new ClientRecorder(later);
        later.JoinRoom("room");
        rig.StepUntil(() => later.InRoom && rlater.Calls.Count >= 2, "another joiner gets the room's objects");
        // The awaited count is already met by the expected entries; the extra steps give an
        // unwanted one, such as b's removed Player, time to show up.
        rig.Settle(20);
        Assert.Equal(["RoomJoined", "Instantiated:Pickup:1001:owner 0"], rlater.Calls);
    }

    [Fact]
    public void Destroy_and_stream_are_refused_from_participants_without_the_right()
    {
        var obj = b.Instantiate("Player", Vector3.Zero, Quaternion.Identity, 0, null)!;
        var pickup = a.Instantiate("Pickup", Vector3.Zero, Quaternion.Identity, 0, null, roomOwned: true)!;
        rig.StepUntil(() => rc.Calls.Count == 2, "objects exist");
        rc.Clear();
        var refusals = rig.Server.Stats.Refusals;

        // True only means that the request went out: c does not own the object, and the refusal
        // comes later from the server.
        Assert.True(c.Destroy(obj.ViewId));
        c.SendStream(obj.ViewId, [1, 2, 3]);
        c.SendStream(pickup.ViewId, [1]);
        b.Destroy(pickup.ViewId);
        // The four are c's Destroy, c's two streams and b's Destroy of the room's object, which b
        // may not touch as it is not the master.
        rig.StepUntil(() => rig.Server.Stats.Refusals == refusals + 4, "four refusals");
        rig.StepUntil(() => rc.Count("Refused:Destroy") == 1 && rb.Has("Refused:Destroy"), "refusals reported to their senders");
        Assert.True(rig.Log.Contains("Refused Destroy from connection"));

        // The rightful owners still can.
        b.SendStream(obj.ViewId, [9, 9]);
        a.SendStream(pickup.ViewId, [9]);
        // The recorded form is view, byte count, sender: two bytes from actor 2, then one byte
        // from actor 1, who may stream the room's object as master.
        rig.StepUntil(() => rc.Has($"Stream:{obj.ViewId}:2:2") && rc.Has($"Stream:{pickup.ViewId}:1:1"), "owners stream");
        b.Destroy(obj.ViewId);
        rig.StepUntil(() => rc.Has($"Destroyed:{obj.ViewId}:2") && ra.Has($"Destroyed:{obj.ViewId}:2"), "owner destroys");
        // b hears nothing of its own destruction, while a is told exactly once.
        Assert.DoesNotContain(rb.Calls, call => call.StartsWith("Destroyed", StringComparison.Ordinal));
        Assert.Equal(1, ra.Count($"Destroyed:{obj.ViewId}:2"));
    }

    [Fact]
    public void Streamed_state_comes_in_the_servers_batches_and_a_batch_from_anyone_else_is_dropped_and_counted()
    {
        var obj = b.Instantiate("Player", Vector3.Zero, Quaternion.Identity, 0, null)!;
        rig.StepUntil(() => rc.Calls.Count == 1, "object exists");
        b.SendStream(obj.ViewId, [7, 7, 7]);
        rig.StepUntil(() => rc.Has($"Stream:{obj.ViewId}:3:2"), "the stream arrives");

        // A forged stream event in a batch, sent as the transport's unconnected message from another socket.
        var forged = new PacketWriter();
        forged.WriteByte((byte)EventCode.Stream);
        forged.WriteVarInt(2);
        forged.WriteVarInt(obj.ViewId);
        forged.WriteVarInt(1);
        forged.WriteByte(66);
        // One byte for the packet kind, then the batch's length prefix, then the body; the batch
        // is written from index 1 so that the kind stays in front.
        var datagram = new byte[1 + UnreliableBatch.LengthBytes + forged.Length];
        datagram[0] = UnconnectedMessageHeader;
        UnreliableBatch.Write(datagram.AsSpan(1), forged.Buffer.AsSpan(0, forged.Length));
        using var stranger = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // Goes straight to c's own port, past the server, from a socket whose port is not the
        // server's.
        stranger.Send(datagram, datagram.Length, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, c.LocalPort));

        // Waits for the counter first, since the absence checked next means nothing until c has
        // handled the datagram.
        rig.StepUntil(() => c.StrayDatagrams == 1, "the forged batch is noticed");
        Assert.False(rc.Has($"Stream:{obj.ViewId}:1:2"), "the forged stream was handed out");
    }

    // The transport's packet kind for a message outside any connection.
    private const byte UnconnectedMessageHeader = 9;

    [Fact]
    public void Room_properties_and_scenes_from_a_participant_who_is_not_master_are_refused()
    {
        Assert.False(b.SetRoomProperties(new PropertyTable { ["x"] = 1 }), "the client itself refuses");
        Assert.Empty(rb.Calls);
        Assert.False(b.ShareLoadedScene("Arena"));

        // A client that ignores the rule is stopped by the server, and nobody else hears a thing.
        var liar = rig.AddRawClient();
        var op = new PacketWriter();
        op.WriteByte((byte)OperationCode.JoinRoom);
        op.WriteString("room");
        op.WriteTable(new PropertyTable());
        liar.Send(op);
        // The raw client becomes actor 4. Its arrival must be recorded before the lists are
        // cleared, because they have to stay empty from then on.
        rig.StepUntil(() => liar.HasReceived(EventCode.RoomJoined) && ra.Has("Entered:4") && rc.Has("Entered:4"), "liar joins");
        ra.Clear();
        rc.Clear();
        var refusals = rig.Server.Stats.Refusals;
        // The writer is reused, so it is reset before each operation; otherwise the new bytes
        // would follow those of the previous one.
        op.Reset();
        op.WriteByte((byte)OperationCode.SetRoomProperties);
        op.WriteTable(new PropertyTable { ["x"] = 1 });
        liar.Send(op);
        op.Reset();
        op.WriteByte((byte)OperationCode.LoadScene);
        op.WriteString("Elsewhere");
        liar.Send(op);
        rig.StepUntil(() => rig.Server.Stats.Refusals == refusals + 2, "server refuses both");
        rig.StepUntil(() => liar.HasReceived(EventCode.Refused), "liar is told");
        // Both refusals are already counted; the extra steps give a wrongly relayed change time to
        // reach a and c before their lists are checked.
        rig.Settle(20);
        Assert.Empty(ra.Calls);
        Assert.Empty(rc.Calls);
        Assert.False(a.CurrentRoom!.CustomProperties.ContainsKey("x"));
    }

    [Fact]
    public void Properties_beyond_the_key_limit_are_refused()
    {
        // Builds keys named by number with that number as value: Keys(200, 100) gives k200 to
        // k299.
        PropertyTable Keys(int from, int count) => new(Enumerable.Range(from, count).Select(i => KeyValuePair.Create($"k{i}", (object?)i)));

        a.SetRoomProperties(Keys(0, 200));
        rig.StepUntil(() => rb.Calls.Count == 1, "first 200 keys accepted");
        var refusals = rig.Server.Stats.Refusals;
        // 200 existing and 100 new keys would make 300, above 256. The table is refused as a
        // whole, not filled up to the limit, so b still counts 200 at the end.
        a.SetRoomProperties(Keys(200, 100));
        rig.StepUntil(() => rig.Server.Stats.Refusals == refusals + 1, "server refuses the growth past 256 keys");
        // k0 to k99 exist already, so the count does not grow. Their values are the same as
        // before, yet b is still notified.
        a.SetRoomProperties(Keys(0, 100));
        rig.StepUntil(() => rb.Calls.Count == 2, "changing existing keys still works");
        Assert.Equal(200, b.CurrentRoom!.CustomProperties.Count);
    }

    [Fact]
    public void The_masters_scene_is_followed_by_the_room_and_by_joiners()
    {
        Assert.True(a.ShareLoadedScene("Arena"));
        rig.StepUntil(() => rb.Has("Scene:Arena") && rc.Has("Scene:Arena"), "others follow");
        // The master gets no scene callback for its own call, so code on that client must not wait
        // for one.
        Assert.Empty(ra.Calls);

        var late = rig.AddConnectedClient();
        late.JoinRoom("room");
        rig.StepUntil(() => late.InRoom, "joiner in");
        // Read as soon as the joiner is in the room, so the scene has to come with the join itself
        // and not in a later message.
        Assert.Equal("Arena", late.CurrentRoom!.Scene);
    }
}
