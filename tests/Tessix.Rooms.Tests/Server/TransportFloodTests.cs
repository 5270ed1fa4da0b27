/*
 * Sends raw UDP datagrams at a server from outside any client and watches what the transport logs.
 * One test floods a room server while two rooms play, one shows the failure in a bare NetManager,
 * and one sends the same kind of packets through the room server, whose guard must drop and count
 * them. NetDebug.Logger is static, so each test installs its own RawTransportLog before it starts
 * a server and clears it in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>The transport's log is one per process, so the flood test runs alone and reads all of it.</summary>
[CollectionDefinition(nameof(TransportLogCollection), DisableParallelization = true)]
public sealed class TransportLogCollection;

/// <summary>
/// Guards against a flood of garbage and mutated connect requests making the transport throw and log without bound,
/// and checks that two rooms playing beside it lose nothing.
/// </summary>
[Collection(nameof(TransportLogCollection))]
public sealed class TransportFloodTests
{
    [Fact]
    public void A_flood_of_mutated_connect_requests_and_garbage_leaves_the_transport_quiet_and_loses_no_good_message()
    {
        var transportLog = new RawTransportLog();
        NetDebug.Logger = transportLog;
        try
        {
            using var rig = new RoomRig();
            // The rooms are set up before the flood starts, so the test measures messages between
            // connected players, not joining under load.
            var rooms = Enumerable.Range(0, 2).Select(i => StartRoom(rig, "room " + i)).ToArray();
            var genuine = TransportGuardTests.CaptureConnectRequest();
            // The fixed seed gives the same sequence of datagrams on each run.
            var random = new Random(5);
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var target = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
            const int datagrams = 200_000;
            const int messages = 200;
            var sent = 0;
            for (var i = 0; i < datagrams; i++)
            {
                udp.Send(Mutated(genuine, random), target);
                // 200,000 / 200 = 1,000, so a message goes out at i = 0, 1,000 and so on up to
                // 199,000. Both rooms get the same number each time, and sent ends at 200.
                if (i % (datagrams / messages) == 0)
                {
                    foreach (var (sender, _) in rooms)
                    {
                        sender.RaiseEvent(7, sent, EventReceivers.Others, reliable: true);
                    }

                    sent++;
                    // The rig is stepped only once per 1,000 datagrams, so the flood piles up
                    // between steps.
                    rig.Step();
                }
            }

            rig.StepUntil(() => rooms.All(r => r.Received.Count == sent), "every good message arrives");
            foreach (var (_, received) in rooms)
            {
                // Comparing with 0 to 199 in order catches a lost, doubled or reordered message,
                // where the count alone would miss a swap.
                Assert.Equal(Enumerable.Range(0, sent), received);
            }

            // Only half is asked for, because UDP may lose datagrams before the guard sees them,
            // and a mutation can leave a request well formed, for instance by writing the value a
            // byte already had.
            Assert.True(rig.Server.Stats.DroppedDatagrams > datagrams / 2, $"the guard dropped {rig.Server.Stats.DroppedDatagrams}");
            Assert.DoesNotContain(transportLog.Lines, line => line.Contains("Exception", StringComparison.Ordinal));
            Assert.InRange(transportLog.Lines.Count, 0, 1000);
        }
        finally
        {
            // The logger outlives the test unless it is cleared, and later transports in this
            // process would go on writing to this list. The rig is declared inside the try, so it
            // is disposed first.
            NetDebug.Logger = null;
        }
    }

    /// <summary>
    /// The smallest reproduction of the transport's fault: once it refuses a connect request, a reliable packet from
    /// the same address makes its receive thread throw. When the transport mends this, this test fails: the guard's
    /// rule for addresses without a connection may then go.
    /// </summary>
    [Fact]
    public void The_transport_alone_throws_on_a_reliable_packet_from_an_address_it_just_refused()
    {
        var transportLog = new RawTransportLog();
        NetDebug.Logger = transportLog;
        var refusing = new RefusingListener();
        // With UnsyncedEvents the transport calls the listener from its own thread. Nothing here
        // polls for events, so without it the connect request would never reach RefusingListener.
        var server = new NetManager(refusing) { ChannelsCount = WireConstants.ChannelsCount, UnsyncedEvents = true };
        try
        {
            server.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var target = new IPEndPoint(IPAddress.Loopback, server.LocalPort);
            // Both datagrams must leave from this one socket, since the failure depends on the
            // second coming from the address that was just refused.
            udp.Send(TransportGuardTests.CaptureConnectRequest(), target);
            // Sending the reliable packet before the refusal would test an unknown address instead
            // of a refused one.
            ThreadWait.Until(() => refusing.Refused > 0, "the connection refused");
            udp.Send([0x01, 1, 0, 2, 0, 0, 0, 0], target);
            ThreadWait.Until(() => transportLog.Lines.Any(line => line.Contains("NullReferenceException", StringComparison.Ordinal)), "the transport's log of its failure");
        }
        finally
        {
            server.Stop();
            NetDebug.Logger = null;
        }
    }

    [Fact]
    public void Through_the_room_server_the_same_packets_cause_no_exception_and_are_counted()
    {
        var transportLog = new RawTransportLog();
        NetDebug.Logger = transportLog;
        try
        {
            using var rig = new RoomRig();
            var refusedBefore = rig.Server.Stats.RejectedConnections;
            var request = TransportGuardTests.CaptureConnectRequest();
            // The last byte of the request is the last character of the version. Changing it keeps
            // the length right, so the guard lets the request through and the server itself
            // refuses it.
            request[^1] = (byte)'9';
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var target = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
            udp.Send(request, target);
            rig.StepUntil(() => rig.Server.Stats.RejectedConnections > refusedBefore, "the wrong version is refused");
            // Read only after the refusal, so that the three packets below are counted from a
            // settled value.
            var droppedBefore = rig.Server.Stats.DroppedDatagrams;
            foreach (var first in new byte[] { 0x01, 0x02, 0x03 })
            {
                udp.Send([first, 1, 0, 2, 0, 0, 0, 0], target);
            }

            rig.StepUntil(() => rig.Server.Stats.DroppedDatagrams >= droppedBefore + 3, "the reliable packets are dropped");
            Assert.DoesNotContain(transportLog.Lines, line => line.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            NetDebug.Logger = null;
        }
    }

    /// <summary>
    /// Sets up one room with two clients. The returned list is filled by the guest's event handler
    /// while the rig steps, so it keeps growing after this method returns.
    /// </summary>
    private static (RoomClient Sender, List<int> Received) StartRoom(RoomRig rig, string name)
    {
        var host = rig.AddConnectedClient();
        var guest = rig.AddConnectedClient();
        host.CreateRoom(name, new RoomOptions());
        rig.StepUntil(() => host.InRoom, name + " created");
        guest.JoinRoom(name);
        rig.StepUntil(() => guest.InRoom, name + " joined");
        var received = new List<int>();
        guest.EventReceived += (code, content, _) =>
        {
            if (code == 7)
            {
                received.Add((int)content!);
            }
        };
        return (host, received);
    }

    /// <summary>A connect request with a few bytes changed or cut short, or random bytes, as a fuzzer at the port sends.</summary>
    private static byte[] Mutated(byte[] genuine, Random random)
    {
        // One datagram in five is pure noise of 1 to 199 bytes. Of 200,000 that is about 40,000;
        // the other 160,000 start from the genuine request.
        if (random.Next(5) == 0)
        {
            var garbage = new byte[random.Next(1, 200)];
            random.NextBytes(garbage);
            return garbage;
        }

        // The genuine request is the base of every later datagram, so the changes go into a copy.
        var datagram = (byte[])genuine.Clone();
        // The upper bound of Next is exclusive, so one to three bytes are overwritten, possibly
        // the same one twice.
        for (var flips = random.Next(1, 4); flips > 0; flips--)
        {
            datagram[random.Next(datagram.Length)] = (byte)random.Next(256);
        }

        // A quarter of the changed requests are also cut, to at least one byte and at most one
        // less than the full length.
        return random.Next(4) == 0 ? datagram[..random.Next(1, datagram.Length)] : datagram;
    }

    private sealed class RefusingListener : INetEventListener
    {
        /// <summary>
        /// Written on the transport's thread and read by the waiting test, hence the interlocked
        /// and volatile access.
        /// </summary>
        private int refused;

        public int Refused => Volatile.Read(ref refused);

        public void OnConnectionRequest(ConnectionRequest request)
        {
            // Reject comes before the count, so a test that sees the count rise knows that the
            // refusal has already been made.
            request.Reject();
            Interlocked.Increment(ref refused);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => reader.Recycle();

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => reader.Recycle();

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
        }
    }

    private sealed class RawTransportLog : INetLogger
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                {
                    // A copy lets the tests enumerate the lines while transport threads are still
                    // adding to the list.
                    return lines.ToArray();
                }
            }
        }

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            lock (lines)
            {
                // A message without arguments is kept as it is, because string.Format would throw
                // on any stray brace in it.
                lines.Add(args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args));
            }
        }
    }
}
