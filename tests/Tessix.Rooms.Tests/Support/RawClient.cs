using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Support;

/// <summary>A connection that sends whatever bytes the test gives it: a client that does not follow the rules.</summary>
public sealed class RawClient : INetEventListener, IDisposable
{
    private readonly NetManager net;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long lastUpdateMs;
    private NetPeer? peer;
    private bool silent;

    // Manual mode: the transport does nothing between calls to Service, so going silent is really silent.
    public RawClient()
    {
        net = new NetManager(this) { ChannelsCount = WireConstants.ChannelsCount, AutoRecycle = false };
        net.StartInManualMode(0);
    }

    public List<byte[]> Received { get; } = new();

    public bool IsConnected => peer?.ConnectionState == ConnectionState.Connected;

    public bool Disconnected { get; private set; }

    public void Connect(int port, string version)
    {
        var writer = new PacketWriter();
        ConnectData.WriteRequest(writer, version);
        peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), writer.Written);
    }

    public void Send(ReadOnlySpan<byte> bytes, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        peer!.Send(bytes, delivery);
        Service();
    }

    public void Send(PacketWriter writer, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) =>
        Send(writer.Written, delivery);

    public bool HasReceived(EventCode code) => Received.Any(m => m.Length > 0 && m[0] == (byte)code);

    public void Service()
    {
        if (silent)
        {
            return;
        }

        net.PollEvents();
        var now = clock.ElapsedMilliseconds;
        net.ManualUpdate(now - lastUpdateMs);
        lastUpdateMs = now;
    }

    /// <summary>Goes silent without saying goodbye, as a hung game would; the socket stays bound so its port is not reused.</summary>
    public void Vanish() => silent = true;

    public void Dispose() => net.Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => Disconnected = true;

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        Received.Add(reader.GetRemainingBytes());
        reader.Recycle();
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
