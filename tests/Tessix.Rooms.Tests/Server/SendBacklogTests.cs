/*
 * Floods one client that has stopped reading until the server drops it, then checks that the rest
 * of the room goes on. The three clients join in a fixed order, because the later checks name them
 * by actor number: the deaf reader is 1, the sender 2 and the listener 3. The recorders turn
 * client callbacks into strings, which the waits and asserts match.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Guards against a client that keeps its connection alive but never reads making the server queue without bound.</summary>
public sealed class SendBacklogTests
{
    [Fact]
    public void A_client_that_stops_reading_is_dropped_past_its_backlog_bound_and_told_why()
    {
        // The queue bound is small so that the flood passes it quickly. The cache and state bounds
        // come down with it, since the server's constructor refuses some queue bounds that are too
        // low for the other limits.
        using var rig = new RoomRig(new RoomServerOptions
        {
            MaxQueuedBytesPerPeer = 256 * 1024,
            MaxCachedBytesPerRoom = 64 * 1024,
            MaxRoomStateBytes = 64 * 1024,
        });
        var sender = rig.AddConnectedClient();
        var layer = new DeafPacketLayer();
        var reader = rig.AddConnectedClient(new RoomClientOptions { PacketLayer = layer });
        var listener = rig.AddConnectedClient();
        var dropped = new ClientRecorder(reader);
        var others = new ClientRecorder(listener);

        // The deaf client is master, so the flood goes to it alone and the reading clients are never near the bound.
        reader.CreateRoom("room", new RoomOptions());
        rig.StepUntil(() => reader.InRoom, "room created");
        sender.JoinRoom("room");
        rig.StepUntil(() => sender.InRoom, "the sender joins as actor 2");
        listener.JoinRoom("room");
        rig.StepUntil(() => listener.InRoom && reader.CurrentRoom!.PlayerCount == 3, "the listener joins as actor 3");

        layer.GoDeaf();
        var payload = new byte[1000];
        // 400 events of 1,000 bytes carry 400,000 bytes of payload, well over the bound of
        // 262,144, so about 263 unread events are enough. The loop stops early once the drop is
        // heard.
        for (var i = 0; i < 400 && !dropped.HasPrefix("Disconnected"); i++)
        {
            sender.RaiseEvent(1, payload, EventReceivers.MasterClient, reliable: true);
            rig.Step();
        }

        rig.StepUntil(() => dropped.HasPrefix("Disconnected"), "the deaf client hears it was dropped");
        Assert.Equal($"Disconnected:{DisconnectCause.FellBehind}", dropped.Calls.Last(c => c.StartsWith("Disconnected", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Server.Stats.DroppedBehind);
        Assert.True(rig.Log.Contains("fell"), "the drop is logged");
        // The creator was both actor 1 and master, so its loss must reach the listener as a leave
        // and as a switch of master to actor 2.
        rig.StepUntil(() => others.Has("Left:1") && others.Has("MasterSwitched:2"), "the room hears the deaf client leave");
        sender.RaiseEvent(2, "after", EventReceivers.Others, reliable: true);
        rig.StepUntil(() => others.Has("Event:2:after:2"), "the room plays on");
    }
}
