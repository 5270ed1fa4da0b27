/*
 * Sends a live server bad or excessive traffic at three levels: raw datagrams at its port,
 * malformed messages from a connected client, and a flood of valid ones. The constructor first
 * puts two honest clients in a room, and xUnit builds a new instance for each test, so no damage
 * carries over. Each test ends in AssertRoomStillWorks, which shows that the room still relays and
 * that the server still lets newcomers in.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Whatever arrives at the server's port, the honest participants keep playing.</summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// The burst of 400 leaves room for the malformed-message test, which sends 208 messages; the
    /// flood of 3000 goes far beyond it.
    /// </summary>
    private readonly RoomRig rig = new(new RoomServerOptions { MessagesPerSecond = 200, MessageBurst = 400 });
    private readonly RoomClient a;
    private readonly RoomClient b;
    private readonly ClientRecorder rb;

    public HostileInputTests()
    {
        a = rig.AddConnectedClient();
        b = rig.AddConnectedClient();
        a.CreateRoom("room", new RoomOptions());
        rig.StepUntil(() => a.InRoom, "room created");
        b.JoinRoom("room");
        rig.StepUntil(() => b.InRoom, "b joins");
        // Recording starts after both joins, so it holds only what b receives during the test
        // itself.
        rb = new ClientRecorder(b);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Garbage_truncated_and_oversized_datagrams_at_the_port_leave_the_server_serving()
    {
        // A fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(1234);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        for (var i = 0; i < 3000; i++)
        {
            // Short datagrams hit the transport's header parsing; the first byte runs through every packet kind.
            var length = i % 3 == 0 ? random.Next(0, 8) : random.Next(0, 1400);
            var datagram = new byte[length];
            random.NextBytes(datagram);
            if (length > 0)
            {
                datagram[0] = (byte)(i % 64);
            }

            udp.Send(datagram, datagram.Length, target);
            // Stepping every 100 datagrams gives the server a chance to work through the input in
            // portions while more is on its way.
            if (i % 100 == 0)
            {
                rig.Step();
            }
        }

        // Far larger than the datagrams above, yet still within what UDP can carry over IPv4
        // (65,507 bytes).
        udp.Send(new byte[60_000], 60_000, target);
        AssertRoomStillWorks();
    }

    [Fact]
    public void Malformed_messages_from_a_connected_client_are_dropped_and_counted()
    {
        var raw = rig.AddRawClient();
        var random = new Random(99);
        var malformedBefore = rig.Server.Stats.Malformed;

        var messages = new List<byte[]>
        {
            new byte[] { 200 },
            new byte[] { (byte)OperationCode.JoinLobby, 0 },
            new byte[] { (byte)OperationCode.JoinRoom, 10, 0, (byte)'r' },
            new byte[] { (byte)OperationCode.CreateRoom, 0xFF, 0xFF, 6, 3, 0xFF, 0xFF },
            new byte[] { (byte)OperationCode.RaiseEvent, 1, 9, (byte)ValueTag.Null },
            new byte[] { (byte)OperationCode.RemoteCall, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, (byte)'M', 77 },
            new byte[] { (byte)OperationCode.Stream, 1, 0xFF, 0x7F },
        };
        for (var i = 0; i < 200; i++)
        {
            var bytes = new byte[random.Next(1, 300)];
            random.NextBytes(bytes);
            // Keeps the first byte, where the operation code sits, between 0 and 19, instead of
            // spreading it over all 256 values.
            bytes[0] = (byte)random.Next(0, 20);
            messages.Add(bytes);
        }

        foreach (var message in messages)
        {
            raw.Send(message, DeliveryMethod.ReliableOrdered);
        }

        var oversizedBefore = rig.Server.Stats.Oversized;
        // Sent last on the ordered channel, so once it is counted the messages before it have
        // already been delivered.
        raw.Send(new byte[100_000], DeliveryMethod.ReliableOrdered);
        rig.StepUntil(() => rig.Server.Stats.Oversized > oversizedBefore, "oversized message counted");
        // The seven messages written out by hand set the minimum; random ones may add to it, so
        // the exact total is left open.
        rig.StepUntil(() => rig.Server.Stats.Malformed >= malformedBefore + 7, "malformed messages counted");
        Assert.True(rig.Log.Contains("malformed"));
        // Bad input from a client may be logged, but must not show up as an error of the server.
        Assert.DoesNotContain(rig.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        AssertRoomStillWorks();
    }

    [Fact]
    public void A_flooding_client_is_held_to_its_rate_and_the_others_are_not_disturbed()
    {
        var raw = rig.AddRawClient();
        var join = new PacketWriter();
        join.WriteByte((byte)OperationCode.JoinRoom);
        join.WriteString("room");
        join.WriteTable(new PropertyTable());
        raw.Send(join);
        // The flooder has to be in the room first, or its events would have no one to reach. It
        // joins third, hence the 3 at the end of the recorded "Event:5:1:3".
        rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "flooder joins");

        var spam = new PacketWriter();
        spam.WriteByte((byte)OperationCode.RaiseEvent);
        spam.WriteByte(5);
        spam.WriteByte((byte)EventReceivers.Others);
        spam.WriteValue(1);
        // Unreliable, so the whole flood lands at once instead of trickling through the reliable window.
        for (var i = 0; i < 3000; i++)
        {
            raw.Send(spam, DeliveryMethod.Unreliable);
        }

        rig.StepUntil(() => rig.Server.Stats.RateLimited > 1000, "flood meets the limit");
        rig.Settle(50);
        // The lower bound shows that the flooder is slowed and not silenced. The upper one leaves
        // slack for time passing: 400 at once plus 200 a second reaches 1000 only after three
        // seconds.
        Assert.InRange(rb.Count("Event:5:1:3"), 1, 1000);
        AssertRoomStillWorks();
    }

    /// <summary>
    /// Success is judged at b, not at the sender, so the event must really have passed through the
    /// server. The new client then proves that connecting and joining work as well as the existing
    /// room does.
    /// </summary>
    private void AssertRoomStillWorks()
    {
        a.RaiseEvent(1, "still here", EventReceivers.All, reliable: true);
        rig.StepUntil(() => rb.Has("Event:1:still here:1"), "room still relays");
        var newcomer = rig.AddConnectedClient();
        newcomer.JoinRoom("room");
        rig.StepUntil(() => newcomer.InRoom, "server still accepts joins");
    }
}
