using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>
/// Client of the room service, online over UDP or in offline mode with a local room. Every callback is raised from
/// <see cref="Service"/>, which the owner calls once per frame, never from a network thread; the exceptions the
/// service contract asks for are raised inside the call that causes them: a room or player property change is
/// reported to its setter before the call returns, a remote call to all or to this participant runs at once, and
/// offline mode answers creates, joins and leaves at once.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly RoomClientOptions options;
    private readonly ProtocolLimits limits;
    private readonly PacketWriter writer = new(256);
    private readonly Inbox inbox = new();
    private readonly Listener listener;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetManager? net;
    private NetPeer? peer;
    private Room? room;
    private List<RoomInfo> roomList = new();
    private PropertyTable localProperties = new();
    private Participant localParticipant;
    private bool offlineMode;
    private bool stopNetPending;
    private int pendingLeaves;
    private readonly HashSet<int> ownViewIds = new();

    // The method names the server has taught this client on the current connection.
    private readonly MethodNameTable methodNamesReceived = new();
    private int nextViewSlot = 1;
    private long lastManualUpdateMs;
    private ClientState stateBeforeJoin;

    public RoomClient(RoomClientOptions? options = null)
    {
        this.options = options ?? new RoomClientOptions();
        limits = this.options.Limits;
        listener = new Listener(this);
        localParticipant = new Participant(null, 0, true, localProperties);
    }

    /// <summary>Connected to the server (its lobby was not necessarily joined yet).</summary>
    public event Action? Connected;

    /// <summary>A connection attempt failed; the cause says why (a version mismatch comes with the server's text).</summary>
    public event DisconnectHandler? ConnectFailed;

    /// <summary>An established connection ended, or offline mode was left by <see cref="Disconnect"/>.</summary>
    public event DisconnectHandler? Disconnected;

    public event Action? LobbyJoined;

    public event Action? RoomListUpdated;

    public event Action? RoomCreated;

    public event Action? RoomJoined;

    public event RoomFailureHandler? CreateRoomFailed;

    public event RoomFailureHandler? JoinRoomFailed;

    public event RoomFailureHandler? JoinRandomFailed;

    public event Action? LeftRoom;

    public event Action<Participant>? ParticipantEntered;

    public event Action<Participant>? ParticipantLeft;

    public event Action<Participant>? MasterSwitched;

    /// <summary>The changed keys of the room's custom properties (a null value: the key was removed).</summary>
    public event Action<PropertyTable>? RoomPropertiesChanged;

    public event Action<Participant, PropertyTable>? PlayerPropertiesChanged;

    public event RoomEventHandler? EventReceived;

    public event Action<RemoteCallMessage>? RemoteCallReceived;

    /// <summary>Another participant network-instantiated an object (or it came with the room's cache on joining).</summary>
    public event Action<InstantiationMessage>? Instantiated;

    /// <summary>A network destruction: view id and sender (0 when the server removed a leaver's object).</summary>
    public event Action<int, int>? Destroyed;

    public event StreamHandler? StreamReceived;

    /// <summary>The master client loaded a scene through the service; with scene synchronisation on, load it too.</summary>
    public event Action<string>? SceneChangeRequested;

    /// <summary>The server would not do what this client asked.</summary>
    public event Action<OperationCode, string>? OperationRefused;

    /// <summary>Something went wrong that the owner should log: a malformed message dropped, a failed send.</summary>
    public event Action<string>? Warning;

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to a server, or in offline mode.</summary>
    public bool IsConnected => offlineMode || State >= ClientState.Connected;

    public bool InLobby => !offlineMode && State == ClientState.InLobby;

    public bool InRoom => room is not null;

    public bool IsMasterClient => room is not null && room.MasterClientId == localParticipant.ActorNumber;

    public Room? CurrentRoom => room;

    public Participant LocalParticipant => localParticipant;

    /// <summary>The lobby's rooms as last pushed by the server.</summary>
    public IReadOnlyList<RoomInfo> RoomList => roomList;

    /// <summary>Enter the default lobby right after connecting and after leaving a room.</summary>
    public bool AutoJoinLobby { get; set; } = true;

    /// <summary>Scenes the master client loads through the service are loaded by everyone in the room (the binding acts on it).</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>While false, arrived messages wait (for example while a scene loads) and are handed out later in order.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    public CustomTypeRegistry CustomTypes { get; } = new();

    /// <summary>Messages dropped because they broke the wire format.</summary>
    public long MalformedMessages { get; private set; }

    /// <summary>Datagrams outside any connection that did not come from the server, dropped.</summary>
    public long StrayDatagrams { get; private set; }

    /// <summary>The current connection's local port; 0 without one.</summary>
    internal int LocalPort => net?.LocalPort ?? 0;

    /// <summary>
    /// Bytes received on the current connection's socket (UDP payload, transport headers included): the connection's
    /// own packets and the server's batches of unreliable messages beside them.
    /// </summary>
    public long BytesReceived => net?.Statistics.BytesReceived ?? 0;

    public long BytesSent => peer?.Statistics.BytesSent ?? 0;

    /// <summary>Bytes of the messages of one kind handed out since the client was made (message payload, no transport headers).</summary>
    public long MessageBytesReceived(EventCode code) => messageBytesByCode[(byte)code];

    /// <summary>Datagrams received on the current connection's socket, the server's batches included.</summary>
    public long PacketsReceived => net?.Statistics.PacketsReceived ?? 0;

    /// <summary>Datagrams sent to the server on the current connection, as the transport counts them (pings and pongs left out).</summary>
    public long PacketsSent => peer?.Statistics.PacketsSent ?? 0;

    /// <summary>
    /// Offline mode: no server; the client counts as connected, and creating or joining makes a local room in which
    /// this participant is the master client. Switching it on drops an online connection without a report.
    /// </summary>
    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            if (value == offlineMode)
            {
                return;
            }

            StopNetwork();
            ResetRedirect();
            room = null;
            State = ClientState.Disconnected;
            offlineMode = value;
            ResetLocalParticipant();
        }
    }

    /// <summary>Connects to the server at host:port with the game's version string; reported as <see cref="Connected"/> or <see cref="ConnectFailed"/>.</summary>
    public bool Connect(string host, int port, string version)
    {
        if (offlineMode || State != ClientState.Disconnected)
        {
            return false;
        }

        IPEndPoint endPoint;
        try
        {
            endPoint = NetUtils.MakeEndPoint(host, port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            State = ClientState.Connecting;
            inbox.AddDisconnected(DisconnectCause.ConnectionFailed, $"Cannot resolve {host}: {e.Message}");
            return true;
        }

        return Connect(endPoint, version);
    }

    public bool Connect(IPEndPoint endPoint, string version)
    {
        if (offlineMode || State != ClientState.Disconnected)
        {
            return false;
        }

        StopNetwork();
        inbox.Clear();
        ResetRedirect();
        connectVersion = version;
        return StartConnection(endPoint);
    }

    /// <summary>Opens a fresh socket and asks <paramref name="endPoint"/> for a connection; the answer comes through the inbox.</summary>
    private bool StartConnection(IPEndPoint endPoint)
    {
        // A new connection is a new session on the server: it teaches its method names from the start.
        methodNamesReceived.Clear();
        net = new NetManager(listener, options.PacketLayer)
        {
            AutoRecycle = false,
            ChannelsCount = WireConstants.ChannelsCount,
            DisconnectTimeout = (int)options.DisconnectTimeout.TotalMilliseconds,

            // A quiet peer is only heard through pings, so they must come well inside the time-out.
            PingInterval = Math.Clamp((int)options.DisconnectTimeout.TotalMilliseconds / 4, 50, 1000),
            IPv6Enabled = endPoint.AddressFamily == AddressFamily.InterNetworkV6,
            EnableStatistics = true,

            // The server sends its unreliable messages in batches of its own, outside the transport's channels.
            UnconnectedMessagesEnabled = true,
        };
        var started = options.ManualMode ? net.StartInManualMode(0) : net.Start();
        if (!started)
        {
            net = null;
            if (redirect is null)
            {
                State = ClientState.Connecting;
            }

            inbox.AddDisconnected(DisconnectCause.NetworkError, "Cannot open a UDP socket");
            return true;
        }

        lastManualUpdateMs = clock.ElapsedMilliseconds;
        writer.Reset();
        ConnectData.WriteRequest(writer, connectVersion ?? string.Empty);
        peer = net.Connect(endPoint, writer.Written);
        serverEndPoint = endPoint;
        if (redirect is null)
        {
            State = ClientState.Connecting;
        }

        return true;
    }

    /// <summary>
    /// Leaves the room and ends the connection, or leaves offline mode; <see cref="Disconnected"/> follows on the next
    /// <see cref="Service"/>. Does nothing when not connected.
    /// </summary>
    public void Disconnect()
    {
        if (offlineMode)
        {
            if (room is not null)
            {
                LeaveRoom();
            }

            offlineMode = false;
            inbox.AddDisconnected(DisconnectCause.ClientDisconnect, "Left offline mode");
            return;
        }

        if (State == ClientState.Disconnected)
        {
            return;
        }

        StopNetwork();
        inbox.Clear();
        ResetRedirect();
        room = null;
        pendingLeaves = 0;
        State = ClientState.Disconnected;
        ResetLocalParticipant();
        inbox.AddDisconnected(DisconnectCause.ClientDisconnect, "Disconnected by this client");
    }

    /// <summary>Once per frame: reads what arrived, raises its callbacks in order, then sends everything queued.</summary>
    public void Service()
    {
        if (net is not null)
        {
            if (options.ManualMode)
            {
                ManualUpdate();
            }

            net.PollEvents();
        }

        while (IsMessageQueueRunning && inbox.HasNext)
        {
            var entry = inbox.Next();
            Dispatch(entry);
        }

        inbox.Compact();
        if (stopNetPending)
        {
            stopNetPending = false;
            StopNetwork();
        }

        Flush();
    }

    /// <summary>Sends what was queued since the last flush; call at the end of a frame so sends gain no transport delay.</summary>
    public void Flush()
    {
        if (net is null)
        {
            return;
        }

        if (options.ManualMode)
        {
            ManualUpdate();
        }
        else
        {
            net.TriggerUpdate();
        }
    }

    public void Dispose()
    {
        StopNetwork();
        State = ClientState.Disconnected;
    }

    private void ManualUpdate()
    {
        var now = clock.ElapsedMilliseconds;
        net!.ManualUpdate(now - lastManualUpdateMs);
        lastManualUpdateMs = now;
    }

    private void StopNetwork()
    {
        if (net is null)
        {
            return;
        }

        net.Stop();
        net = null;
        peer = null;
    }

    private void ResetLocalParticipant() => localParticipant = new Participant(null, 0, true, localProperties);

    private void Warn(string text) => Warning?.Invoke(text);

    private bool SendWritten(DeliveryMethod delivery)
    {
        if (peer is null || peer.ConnectionState != ConnectionState.Connected)
        {
            return false;
        }

        try
        {
            peer.Send(writer.Buffer, 0, writer.Length, delivery);
            return true;
        }
        catch (TooBigPacketException)
        {
            Warn($"Message of {writer.Length} bytes is too big to send unreliably; dropped");
            return false;
        }
    }

    private sealed class Listener : INetEventListener
    {
        private readonly RoomClient client;

        public Listener(RoomClient client)
        {
            this.client = client;
        }

        // An unreliable message as the server relays it: what a client may send, with the few bytes the server
        // writes in front (the event code, the sender).
        private int UnreliableBound => client.limits.MaxUnreliableMessageBytes + 16;

        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnPeerConnected(NetPeer peer) => client.inbox.AddConnected();

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            var (cause, text) = Describe(info);
            client.inbox.AddDisconnected(cause, text);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            client.Warn($"Network error: {socketError}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            var message = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            var bound = deliveryMethod is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered
                ? client.limits.MaxReliableMessageBytes
                : UnreliableBound;
            if (message.Length == 0 || message.Length > bound)
            {
                client.MalformedMessages++;
                client.Warn($"Dropped a message of {message.Length} bytes: outside 1..{bound}");
            }
            else
            {
                client.inbox.AddMessage(message, deliveryMethod);
            }

            reader.Recycle();
        }

        /// <summary>
        /// A batch of the server's unreliable messages. The transport hands over its connected peer as the sender when
        /// the datagram came from the server's address; anything from elsewhere is dropped and counted.
        /// </summary>
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            if (messageType != UnconnectedMessageType.BasicMessage || remoteEndPoint is not NetPeer { ConnectionState: ConnectionState.Connected })
            {
                client.StrayDatagrams++;
            }
            else
            {
                var rest = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
                try
                {
                    while (UnreliableBatch.TryRead(ref rest, out var message))
                    {
                        if (message.Length > UnreliableBound)
                        {
                            throw new ProtocolException($"batched message of {message.Length} bytes");
                        }

                        client.inbox.AddMessage(message, DeliveryMethod.Unreliable);
                    }
                }
                catch (ProtocolException e)
                {
                    // What came before the fault is whole and kept; the rest of the datagram is dropped.
                    client.MalformedMessages++;
                    client.Warn($"Dropped the rest of a batch: {e.Message}");
                }
            }

            reader.Recycle();
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        private static DisconnectCause CauseOf(RejectReason reason) => reason switch
        {
            RejectReason.VersionMismatch => DisconnectCause.VersionMismatch,
            RejectReason.ProtocolMismatch => DisconnectCause.ProtocolMismatch,
            RejectReason.ServerFull => DisconnectCause.ServerFull,
            RejectReason.FellBehind => DisconnectCause.FellBehind,
            RejectReason.ShuttingDown => DisconnectCause.ServerShutdown,
            _ => DisconnectCause.Rejected,
        };

        private static (DisconnectCause, string) Describe(DisconnectInfo info)
        {
            switch (info.Reason)
            {
                case DisconnectReason.ConnectionRejected:
                {
                    var data = info.AdditionalData;
                    var rejection = data is null
                        ? null
                        : ConnectData.ReadRejection(data.RawData.AsSpan(data.Position, data.AvailableBytes));
                    if (rejection is not { } r)
                    {
                        return (DisconnectCause.Rejected, "The server refused the connection");
                    }

                    return (CauseOf(r.Reason), r.Text);
                }

                case DisconnectReason.Timeout:
                    return (DisconnectCause.Timeout, "The server stopped answering");
                case DisconnectReason.ConnectionFailed:
                case DisconnectReason.HostUnreachable:
                case DisconnectReason.NetworkUnreachable:
                case DisconnectReason.UnknownHost:
                    return (DisconnectCause.ConnectionFailed, $"Cannot reach the server ({info.Reason})");
                case DisconnectReason.RemoteConnectionClose:
                {
                    // A server that ends a connection for a reason of its own says which.
                    var data = info.AdditionalData;
                    if (data is not null && data.AvailableBytes > 0
                        && ConnectData.ReadRejection(data.RawData.AsSpan(data.Position, data.AvailableBytes)) is { } r)
                    {
                        return (CauseOf(r.Reason), r.Text);
                    }

                    return (DisconnectCause.ServerDisconnect, "The server closed the connection");
                }

                case DisconnectReason.DisconnectPeerCalled:
                    return (DisconnectCause.ServerDisconnect, "The server closed the connection");
                default:
                    return (DisconnectCause.NetworkError, $"Connection lost ({info.Reason}, {info.SocketErrorCode})");
            }
        }
    }
}
