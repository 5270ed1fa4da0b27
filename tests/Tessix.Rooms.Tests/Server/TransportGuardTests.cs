/*
 * Checks the guard's verdict on single datagrams without a running server, and how the transport's
 * log is thinned out before it reaches the server's. CaptureConnectRequest lets a real NetManager
 * send one connect request and catches it in a packet layer; the theory on connect requests then
 * changes one thing in it per row and asks TransportGuardLayer.IsPlausible. Packets of other kinds
 * are written out by hand. TransportFloodTests uses the same captured request.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using Microsoft.Extensions.Logging;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>
/// Guards against malformed transport packets reaching the transport, whose receive thread threw on some of them,
/// and against the transport's own log writing a line (and a stack trace) for whatever an attacker provokes.
/// </summary>
public sealed class TransportGuardTests
{
    [Fact]
    public void The_packet_kinds_the_guard_knows_are_the_transports_own()
    {
        // The transport's enum is not public, so it is found by its full name. A rename there
        // throws here instead of passing unnoticed.
        var kinds = typeof(NetManager).Assembly.GetType("LiteNetLib.PacketProperty", throwOnError: true)!;
        foreach (var kind in Enum.GetValues<TransportPacketKind>())
        {
            // Kinds are paired by name and then compared by number, so a transport release that
            // renumbers them fails this test before the guard misreads packets.
            Assert.Equal((byte)kind, Convert.ToByte(Enum.Parse(kinds, kind.ToString()), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Each row holds a label, a change to the genuine request and whether the guard must let the
    /// result through. The offsets belong to the captured layout, in which the transport's header
    /// and address fill the first 34 bytes and our connect data follows. Cutting at 12 or 25
    /// therefore ends the datagram before our data begins.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> ConnectRequests => new()
    {
        { "as a client sends it", d => d, true },
        { "another game version (refused by the server with its reason)", d => WithPayload(d, "9.9"), true },
        { "with a connection number", d => Set(d, 0, 0x26), false },
        { "fragmented", d => Set(d, 0, 0x86), false },
        { "another transport protocol", d => Set(d, 1, 12), false },
        { "an address of impossible size", d => Set(d, 17, 99), false },
        { "cut in the header", d => d[..12], false },
        { "cut in the address", d => d[..25], false },
        { "without our magic", d => Set(d, 34, 0), false },
        { "with a version string past its end", d => Set(d, 37, 200), false },
        { "with a byte after the version", d => [..d, 0], false },
    };

    [Theory]
    [MemberData(nameof(ConnectRequests))]
    public void A_connect_request_reaches_the_transport_only_when_shaped_as_a_room_clients(string name, Func<byte[], byte[]> change, bool passes)
    {
        var genuine = CaptureConnectRequest();
        // The label is passed as the message, so a failure names its row.
        Assert.True(passes == TransportGuardLayer.IsPlausible(change(genuine), RoomRig.Version), name);
    }

    /// <summary>
    /// In the merged rows a two-byte length, low byte first, stands before each inner packet: 5, 0
    /// before five bytes, then 3, 0 before three. One bad inner packet condemns the whole datagram,
    /// and so does a length of 50 with a single byte left.
    /// </summary>
    [Theory]
    [InlineData("reliable on our channel", new byte[] { 0x01, 5, 0, 2, 9 }, true)]
    [InlineData("merged reliable on our channel", new byte[] { 0x02, 5, 0, 2, 9 }, true)]
    [InlineData("acknowledgement on our channel", new byte[] { 0x03, 5, 0, 2, 0xFF }, true)]
    [InlineData("reliable on a channel we never use", new byte[] { 0x61, 13, 0, 0, 0, 9 }, false)]
    [InlineData("merged reliable on a channel we never use", new byte[] { 0x42, 13, 0, 0, 0, 9 }, false)]
    [InlineData("fragmented acknowledgement", new byte[] { 0xE3, 13, 0, 2, 0 }, false)]
    [InlineData("a kind only servers send", new byte[] { 0x07, 0, 0, 0 }, false)]
    [InlineData("the empty kind", new byte[] { 0x12 }, false)]
    [InlineData("a kind the transport does not have", new byte[] { 0x1F, 1, 2 }, false)]
    [InlineData("merged packets, one of them bad", new byte[] { 0x0D, 5, 0, 0x03, 5, 0, 2, 0xFF, 3, 0, 0x12, 0, 0 }, false)]
    [InlineData("merged packets, all good", new byte[] { 0x0D, 5, 0, 0x03, 5, 0, 2, 0xFF, 1, 0, 0x04 }, true)]
    [InlineData("merged packets with a length past the end", new byte[] { 0x0D, 50, 0, 0x03 }, false)]
    public void Packets_on_channels_or_of_kinds_no_room_client_uses_are_dropped(string name, byte[] datagram, bool passes)
    {
        Assert.True(passes == TransportGuardLayer.IsPlausible(datagram, RoomRig.Version), name);
    }

    [Fact]
    public void The_transports_log_reaches_the_server_log_a_few_single_lines_at_a_time()
    {
        var log = new ListLoggerFactory();
        var transportLog = new TransportLogger(log.CreateLogger("transport"));
        // Each message holds a line break and a stack frame, so the loop tests both the limit on
        // the number of lines and the folding into one line.
        for (var i = 0; i < 10_000; i++)
        {
            transportLog.WriteNet(NetLogLevel.Error, "[NM] SocketReceiveThread error: {0}",
                "System.NullReferenceException: Object reference not set\n   at LiteNetLib.NetPeer.ProcessChanneled(NetPacket packet)");
        }

        // The lower bound matters: Assert.All passes on an empty list, so a logger that dropped
        // everything would otherwise satisfy the checks below.
        Assert.InRange(log.Lines.Count, 1, 10);
        Assert.All(log.Lines, line => Assert.DoesNotContain("\n", line));
        Assert.All(log.Lines, line => Assert.Contains("NullReferenceException", line));
    }

    /// <summary>
    /// Works on a copy, so the captured datagram stays as it was sent.
    /// </summary>
    private static byte[] Set(byte[] datagram, int index, byte value)
    {
        var copy = (byte[])datagram.Clone();
        copy[index] = value;
        return copy;
    }

    private static byte[] WithPayload(byte[] datagram, string version)
    {
        var writer = new PacketWriter();
        ConnectData.WriteRequest(writer, version);
        // Keeps the 34 bytes in front and writes the connect data anew, so the version's length
        // agrees with its text and only the version itself is different.
        return [.. datagram[..34], .. writer.Written.ToArray()];
    }

    /// <summary>The first datagram a real client sends: its connect request, with our connect data after the transport's header.</summary>
    internal static byte[] CaptureConnectRequest()
    {
        var capture = new OutboundCapture();
        var net = new NetManager(new NullListener(), capture);
        net.Start();
        try
        {
            var writer = new PacketWriter();
            ConnectData.WriteRequest(writer, RoomRig.Version);
            // Nothing has to answer at this address: only the outgoing datagram is wanted, and the
            // capture layer sees it before it reaches the socket.
            net.Connect(new IPEndPoint(IPAddress.Loopback, 9), writer.Written);
            net.TriggerUpdate();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Sending may happen on the transport's thread, so the test waits for up to five
            // seconds and then throws rather than return null.
            while (capture.First is null && watch.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Yield();
            }

            return capture.First ?? throw new InvalidOperationException("no connect request was sent");
        }
        finally
        {
            net.Stop();
        }
    }

    private sealed class OutboundCapture : PacketLayerBase
    {
        /// <summary>
        /// Volatile, so that the waiting loop sees the array as soon as another thread has stored
        /// it.
        /// </summary>
        private volatile byte[]? first;

        /// <summary>
        /// Zero extra bytes are reserved for the layer, so the captured datagram has the
        /// transport's own length.
        /// </summary>
        public OutboundCapture() : base(0)
        {
        }

        public byte[]? First => first;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        /// <summary>
        /// Only the first datagram is kept; resends are ignored. The bytes are copied out of the
        /// given range because the buffer belongs to the transport.
        /// </summary>
        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
            first ??= data.AsSpan(offset, length).ToArray();
    }

    /// <summary>
    /// NetManager needs a listener even though this one only sends, so the callbacks do no more
    /// than reject requests and give readers back to the pool.
    /// </summary>
    private sealed class NullListener : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError)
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
}
