/*
 * Checks a RoomClient that plays without a server: requests are answered locally, and their
 * callbacks have run by the time the call returns. A ClientRecorder attached in the constructor
 * notes the callbacks as strings in order, and the tests compare that list with the one expected.
 * The Disconnected callback is the exception, as it waits for the next Service call.
 */
using System.Numerics;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Tests.Support;

namespace Tessix.Rooms.Tests.Client;

public sealed class OfflineModeTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no room or recorded call
    /// carries over.
    /// </summary>
    private readonly RoomClient client = new() { OfflineMode = true };
    private readonly ClientRecorder recorder;

    public OfflineModeTests()
    {
        recorder = new ClientRecorder(client);
    }

    [Fact]
    public void Offline_mode_counts_as_connected_and_a_created_room_is_entered_at_once_as_master()
    {
        Assert.True(client.IsConnected);
        Assert.False(client.InLobby);
        Assert.False(client.InRoom);
        // Being connected offline does not bring a lobby with it, so asking for one is refused.
        Assert.False(client.JoinLobby());

        Assert.True(client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 6,
            CustomRoomProperties = new PropertyTable { ["MapName"] = "Dust" },
        }));
        // Creating reports both callbacks, RoomCreated first; joining, tested below, reports
        // RoomJoined alone even though the room is made on the spot.
        Assert.Equal(["RoomCreated", "RoomJoined"], recorder.Calls);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.True(client.LocalParticipant.IsMasterClient);
        Assert.Equal(1, client.LocalParticipant.ActorNumber);
        Assert.Equal("Dust", client.CurrentRoom!.CustomProperties["MapName"]);
        Assert.True(client.CurrentRoom.IsOffline);
        Assert.False(client.CreateRoom(null, new RoomOptions()), "one room at a time");
    }

    [Theory]
    [InlineData("random")]
    [InlineData("named")]
    public void Joining_offline_makes_a_local_room_at_once(string how)
    {
        Assert.True(how == "random" ? client.JoinRandomRoom() : client.JoinRoom("mine"));
        Assert.Equal(["RoomJoined"], recorder.Calls);
        Assert.True(client.IsMasterClient);
    }

    [Fact]
    public void Offline_properties_events_and_remote_calls_are_answered_before_the_call_returns()
    {
        client.CreateRoom(null, new RoomOptions());
        // Drops the callbacks of the room's creation, so the lists below hold only what follows.
        recorder.Clear();

        client.SetRoomProperties(new PropertyTable { ["SpawnBots"] = true });
        Assert.Equal(["RoomProps:SpawnBots=True"], recorder.Calls);

        // Actor 1 is alone in the room, so All, MasterClient and Participant 1 come back to it,
        // while Others and Participant 2 reach nobody and leave no entry in the list.
        client.RemoteCall(1001, "RpcAll", RpcTarget.All, 0, [1]);
        client.RemoteCall(1001, "RpcOthers", RpcTarget.Others, 0, [2]);
        client.RemoteCall(1001, "CmdMaster", RpcTarget.MasterClient, 0, [3]);
        client.RemoteCall(1001, "TargetSelf", RpcTarget.Participant, 1, [4]);
        client.RemoteCall(1001, "TargetNobody", RpcTarget.Participant, 2, [5]);
        client.RaiseEvent(1, 3, EventReceivers.All, reliable: true);
        client.RaiseEvent(2, 4, EventReceivers.Others, reliable: true);
        Assert.Equal(
            ["RoomProps:SpawnBots=True", "Rpc:RpcAll(1) from 1", "Rpc:CmdMaster(3) from 1", "Rpc:TargetSelf(4) from 1", "Event:1:3:1"],
            recorder.Calls);

        var made = client.Instantiate("Player", Vector3.One, Quaternion.Identity, 0, ["x"])!;
        Assert.Equal((1001, 1), (made.ViewId, made.OwnerActor));
        Assert.True(client.ShareLoadedScene("Arena"));
        Assert.Equal("Arena", client.CurrentRoom!.Scene);
    }

    [Fact]
    public void View_ids_in_use_are_skipped_and_a_full_range_gives_no_instantiation()
    {
        client.CreateRoom(null, new RoomOptions());
        var ids = new List<int>();
        // The 999 objects use up ids 1001 to 1999, so the next call returns null instead of going
        // on to 2000.
        for (var i = 0; i < 999; i++)
        {
            ids.Add(client.Instantiate("Thing", Vector3.Zero, Quaternion.Identity, 0, null)!.ViewId);
        }

        Assert.Equal(Enumerable.Range(1001, 999), ids);
        Assert.Null(client.Instantiate("Thing", Vector3.Zero, Quaternion.Identity, 0, null));
        // Frees one id in the middle of the full range; the next object must find exactly that
        // one.
        client.Destroy(1500);
        Assert.Equal(1500, client.Instantiate("Thing", Vector3.Zero, Quaternion.Identity, 0, null)!.ViewId);
    }

    [Fact]
    public void Leaving_offline_is_reported_at_once_and_disconnecting_ends_offline_mode_on_the_next_frame()
    {
        client.CreateRoom(null, new RoomOptions());
        recorder.Clear();
        Assert.True(client.LeaveRoom());
        Assert.Equal(["LeftRoom"], recorder.Calls);
        Assert.False(client.InRoom);

        client.JoinRandomRoom();
        recorder.Clear();
        client.Disconnect();
        // The room and the connection state end inside Disconnect, but the Disconnected callback
        // is held back until Service runs.
        Assert.Equal(["LeftRoom"], recorder.Calls);
        Assert.False(client.OfflineMode);
        Assert.False(client.IsConnected);
        client.Service();
        Assert.Equal(["LeftRoom", "Disconnected:ClientDisconnect"], recorder.Calls);

        // A second Disconnect, with nothing left to end, must not report again: the list still
        // holds exactly one such entry.
        client.Disconnect();
        client.Service();
        Assert.Single(recorder.Calls, "Disconnected:ClientDisconnect");
    }
}
