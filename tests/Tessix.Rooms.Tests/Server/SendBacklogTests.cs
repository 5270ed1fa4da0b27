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
        sender.CreateRoom("room", new RoomOptions());
        rig.StepUntil(() => sender.InRoom, "room created");
        reader.JoinRoom("room");
        listener.JoinRoom("room");
        rig.StepUntil(() => reader.InRoom && listener.InRoom && sender.CurrentRoom!.PlayerCount == 3, "both join");

        layer.GoDeaf();
        var payload = new byte[1000];
        for (var i = 0; i < 400 && !dropped.HasPrefix("Disconnected"); i++)
        {
            sender.RaiseEvent(1, payload, EventReceivers.Others, reliable: true);
            rig.Step();
        }

        rig.StepUntil(() => dropped.HasPrefix("Disconnected"), "the deaf client hears it was dropped");
        Assert.Equal($"Disconnected:{DisconnectCause.FellBehind}", dropped.Calls.Last(c => c.StartsWith("Disconnected", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Server.Stats.DroppedBehind);
        rig.StepUntil(() => others.Has("Left:2"), "the room hears the deaf client leave");
        Assert.True(rig.Log.Contains("fell"), "the drop is logged");

        // The one who reads kept everything.
        Assert.InRange(others.Count("Event:1:System.Byte[]:1"), 300, 400);
    }
}
