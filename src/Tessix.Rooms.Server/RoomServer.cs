using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>
/// The room server. A message is handled on the transport's receive thread the moment it arrives, with no hand-over to
/// another thread. Its reliable sends leave in the transport's next pass, its unreliable ones (streamed states) from
/// the <see cref="UnreliableLanes"/>; both go at once while the server is quiet and on a 1 ms beat while it is busy
/// (<see cref="SendPacing"/>). <see cref="Tick"/> does the housekeeping (connections opened and
/// closed, the room list); call it from one thread, either yourself (tests step it between clients) or through
/// <see cref="RunOnThread"/> (console and embedded use). Rooms, sessions and counters are touched only under
/// <see cref="roomGate"/>, which the receive thread nearly always finds free.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerOptions options;
    private readonly ILogger logger;
    private readonly ServerNetManager net;
    private readonly Listener listener;
    private readonly TransportGuardLayer guard;
    private readonly UnreliableLanes lanes;
    private readonly LogLimiter connectionRefusalLog = new(5);
    private readonly ProtocolLimits limits = ProtocolLimits.Default;

    // The server never decodes the game's custom types; it checks their sizes and relays them as they came.
    private readonly CustomTypeRegistry registry;
    private readonly PropertySizes sizes;
    private readonly PacketWriter writer = new(1024);
    private readonly PacketWriter rejection = new(256);
    private readonly object roomGate = new();
    private readonly SendPacing pacing;
    private readonly int transportUpdateMs;

    // Read on the receive thread after each message: set, the transport's own 1 ms passes send what it queued.
    private volatile bool paced;

    // Whether the message being handled queued anything on the transport (its unreliable sends go to the lanes): an
    // unreliable message that did not needs no pass of the transport's.
    private bool queuedOnTransport;
    private readonly ServerInbox inbox = new();
    private readonly AutoResetEvent arrived = new(false);
    private int wakePending;
    private int connectedCount;
    private readonly Dictionary<int, ClientSession> sessions = new();

    // Connections are counted on the network threads (requests) and released on the tick, so under a lock.
    private readonly Dictionary<IPAddress, int> connectionsByAddress = new();
    private readonly Dictionary<IPAddress, int> roomsByAddress = new();
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> roomOrder = new();
    private readonly List<ClientSession> recipients = new(8);
    private readonly double ticksPerSecond = Stopwatch.Frequency;
    private Thread? thread;
    private volatile bool running;
    private bool roomListDirty;
    private long lastRoomListTicks;
    private int nextConnectionId = 1;
    // Gaps between tick ends in 1 ms buckets: ticks come every pause or sooner when woken, so up to a second.
    private readonly long[] tickGaps = new long[1024];
    private readonly long[] addedLatency = new long[10_000];

    private readonly SocketLatency socketLatency = new();

    // The arrival of the message being handled, while it is; sends made outside a message (the tick's) are not timed.
    private long handlingArrival;
    private long lastTickEnd;
    private long lastReportTicks;
    private long reportedIn;
    private long reportedOut;
    private long reportedAllocated;
    private long reportedDatagramsIn;
    private long reportedDatagramsOut;

    public RoomServer(RoomServerOptions options, ILoggerFactory? loggerFactory = null)
    {
        this.options = options;
        registry = new CustomTypeRegistry(options.CustomTypes);
        pacing = new SendPacing(options.PacedAboveMessagesPerSecond);
        sizes = new PropertySizes(registry);

        // A join message carries the room's whole state and a few fixed fields; a client drops what is over its bound.
        var clientBound = ProtocolLimits.Client.MaxReliableMessageBytes;
        if (options.MaxRoomStateBytes > clientBound - 64 || options.MaxRoomListBytes > clientBound)
        {
            throw new ArgumentException(
                $"a room's state ({options.MaxRoomStateBytes} bytes) and the room list ({options.MaxRoomListBytes} bytes) must fit the {clientBound} bytes a client accepts",
                nameof(options));
        }

        if (options.MaxQueuedBytesPerPeer < (long)options.MaxCachedBytesPerRoom + options.MaxRoomStateBytes)
        {
            throw new ArgumentException(
                $"a client's send queue ({options.MaxQueuedBytesPerPeer} bytes) must hold a late joiner's cache and join message ({options.MaxCachedBytesPerRoom} + {options.MaxRoomStateBytes} bytes)",
                nameof(options));
        }

        logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("Tessix.Rooms.Server");
        listener = new Listener(this);
        guard = new TransportGuardLayer(options.PacketLayer, options.Version) { Sending = OnSending };
        net = new ServerNetManager(listener, guard)
        {
            AutoRecycle = false,
            ChannelsCount = WireConstants.ChannelsCount,
            DisconnectTimeout = (int)options.DisconnectTimeout.TotalMilliseconds,

            // A quiet peer is only heard through pings, so they must come well inside the time-out.
            PingInterval = Math.Clamp((int)options.DisconnectTimeout.TotalMilliseconds / 4, 50, 1000),
            IPv6Enabled = false,

            // Every relay takes a packet from the pool; too small a pool turns the relays into garbage and GC pauses.
            PacketPoolSize = options.PacketPoolSize,

            // Events come straight from the network threads into the inbox, which wakes the tick: no polling delay.
            UnsyncedEvents = true,

            // The transport's own calls into the socket: a read or a send costs about a fifth less than through .NET's.
            UseNativeSockets = options.NativeSockets,
        };
        transportUpdateMs = net.UpdateTime;
        lanes = new UnreliableLanes(options.UnreliableLanes,
            (to, bytes, offset, length) =>
            {
                var session = (ClientSession)to.Owner;
                if (!session.Dropped && session.Peer.ConnectionState == ConnectionState.Connected)
                {
                    net.SendUnconnectedMessage(bytes, offset, length, session.Peer);
                }
            },
            arrival => socketLatency.Add(onLane: true, arrival));
    }

    public ServerStats Stats { get; } = new();

    /// <summary>The bound port, once started; the one the system chose when the options said 0.</summary>
    public int Port => net.LocalPort;

    public IPEndPoint EndPoint => new(options.Address, Port);

    public bool IsRunning => net.IsRunning;

    /// <summary>Binds the socket. Throws when the address or port cannot be bound.</summary>
    public void Start()
    {
        if (!net.Start(options.Address, IPAddress.IPv6Any, options.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        net.ReceiveBufferBytes = options.ReceiveBufferBytes;
        lanes.Start();

        logger.LogInformation("Room server listening on {Address}:{Port}, version \"{Version}\"",
            options.Address, Port, options.Version);
        if (net.ReceiveBufferBytes < options.ReceiveBufferBytes)
        {
            logger.LogWarning("The socket's receive buffer is {Granted} bytes of the {Asked} asked: the system allows no more (net.core.rmem_max on Linux)",
                net.ReceiveBufferBytes, options.ReceiveBufferBytes);
        }
        StartDirectory();
        StartMetrics();
    }

    /// <summary>Handles connections opened and closed, pushes a changed room list when it is due, then flushes.</summary>
    public void Tick() => TickAndPause();

    /// <summary>One tick; returns how long the tick thread may sleep before the next unless woken.</summary>
    private TimeSpan TickAndPause()
    {
        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref wakePending, 0);
        lock (roomGate)
        {
            Stats.DroppedDatagrams = guard.Dropped;
            Stats.DroppedUnreliable = lanes.Dropped;
            HandleConnectionEvents();
            var now = Stopwatch.GetTimestamp();
            var due = lastRoomListTicks + (long)(options.RoomListInterval.TotalSeconds * ticksPerSecond);
            if (roomListDirty && now >= due)
            {
                PushRoomList();
            }

            Pace(pacing.Observe(Stats.MessagesReceived, now, ticksPerSecond));

            // Without this LiteNetLib sends on its own 15 ms update, which would add up to that much to every send.
            net.TriggerUpdate();
            RecordTick(start);
            ObserveTick(start);
            return roomListDirty && due > now
                ? TimeSpan.FromSeconds(Math.Min((due - now) / ticksPerSecond, options.TickInterval.TotalSeconds))
                : options.TickInterval;
        }
    }

    private void HandleConnectionEvents()
    {
        if (inbox.IsEmpty)
        {
            return;
        }

        foreach (var entry in inbox.Take())
        {
            if (entry.Kind == ServerInbox.EntryKind.Connected)
            {
                OnPeerConnected(entry.Peer);
            }
            else
            {
                OnPeerDisconnected(entry.Peer, entry.Reason);
            }
        }
    }

    /// <summary>On the receive thread: handles one message and sends or leaves for the paced pass what it queued, timing it from arrival to then.</summary>
    private void Receive(NetPeer peer, NetPacketReader reader, DeliveryMethod delivery)
    {
        var arrived = Stopwatch.GetTimestamp();
        var length = reader.AvailableBytes;
        try
        {
            lock (roomGate)
            {
                // The peer's connection may still wait in the queue: it came on this thread just before.
                HandleConnectionEvents();
                handlingArrival = arrived;
                if (length > BoundFor(delivery))
                {
                    OnOversized(peer, length, delivery);
                }
                else
                {
                    OnReceive(peer, reader.RawData.AsSpan(reader.Position, length), delivery);
                }

                handlingArrival = 0;

                // A peer dropped during the sends is reported from inside them: its room hears it leave now.
                HandleConnectionEvents();
                // A reliable message is acknowledged in the transport's pass too, so it triggers one even when all it
                // sent went to the lanes.
                if (!paced && (queuedOnTransport || delivery != DeliveryMethod.Unreliable))
                {
                    net.TriggerUpdate();
                }

                queuedOnTransport = false;

                var flushed = Stopwatch.GetTimestamp();
                addedLatency[(int)Math.Min(addedLatency.Length - 1, (flushed - arrived) * 100_000 / Stopwatch.Frequency)]++;
            }
        }
        catch (Exception e)
        {
            // Whatever fails here (a connection event, most likely), the receive thread goes on serving the others.
            logger.LogError(e, "Room server failed on the receive thread");
        }
        finally
        {
            reader.Recycle();
        }
    }

    /// <summary>
    /// Switches between a send pass triggered by each message and the transport's own pass every millisecond. The
    /// beat is set before the flag on the way in and after it on the way out, and the tick's trigger follows, so no
    /// message handled meanwhile waits for the transport's slow beat.
    /// </summary>
    private void Pace(bool on)
    {
        if (on == paced)
        {
            return;
        }

        if (on)
        {
            net.UpdateTime = SendPacing.PacedUpdateMs;
            lanes.Paced = true;
            paced = true;
        }
        else
        {
            paced = false;
            lanes.Paced = false;
            net.UpdateTime = transportUpdateMs;
        }

        logger.LogInformation("Sends {Mode}", on ? "paced: the transport sends every millisecond" : "triggered by each message");
    }

    private int BoundFor(DeliveryMethod delivery) =>
        delivery is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered
            ? limits.MaxReliableMessageBytes
            : limits.MaxUnreliableMessageBytes;

    private void OnOversized(NetPeer peer, int length, DeliveryMethod delivery)
    {
        if (peer.Tag is ClientSession big)
        {
            Stats.MessagesReceived++;
            Stats.Oversized++;
            LogRefusal(big, "message", $"size {length} over the bound for {delivery}");
        }
    }

    /// <summary>
    /// Every ten seconds while traffic flows, logs the gaps between ticks and the added latency of each message (from
    /// its hand-over by the transport's receive thread to the flush once it is handled).
    /// </summary>
    private void RecordTick(long start)
    {
        var end = Stopwatch.GetTimestamp();
        var span = lastTickEnd == 0 ? end - start : end - lastTickEnd;
        lastTickEnd = end;
        var bucket = (int)Math.Min(tickGaps.Length - 1, span * 1_000 / Stopwatch.Frequency);
        tickGaps[bucket]++;
        if (end - lastReportTicks < 10 * Stopwatch.Frequency)
        {
            return;
        }

        lastReportTicks = end;
        long total = 0;
        foreach (var n in tickGaps)
        {
            total += n;
        }

        long arrivals = 0;
        foreach (var n in addedLatency)
        {
            arrivals += n;
        }

        var messagesIn = Stats.MessagesReceived - reportedIn;
        var messagesOut = Stats.MessagesSent - reportedOut;
        reportedIn = Stats.MessagesReceived;
        reportedOut = Stats.MessagesSent;
        var datagramsIn = guard.Received - reportedDatagramsIn;
        var datagramsOut = guard.Sent - reportedDatagramsOut;
        reportedDatagramsIn += datagramsIn;
        reportedDatagramsOut += datagramsOut;
        var allocatedBefore = reportedAllocated;
        reportedAllocated = GC.GetTotalAllocatedBytes();
        var (viaTransport, viaLanes) = socketLatency.Take();
        var sent = viaTransport + viaLanes;
        if (messagesIn > 0)
        {
            logger.LogInformation(
                "Tick stats: {Ticks} ticks, gap between tick ends p50 {P50:F1} ms, p99 {P99:F1} ms; added latency (arrival to flush) p50 {L50:F2} ms, p99 {L99:F2} ms, max {LMax:F2} ms; arrival to socket p50 {S50:F2} ms, p99 {S99:F2} ms, max {SMax:F2} ms (reliable p50 {R50:F2} ms, p99 {R99:F2} ms; unreliable p50 {U50:F2} ms, p99 {U99:F2} ms); {In} messages in, {Out} out; {DatagramsIn} datagrams in, {DatagramsOut} out; {Rooms} rooms, {Clients} clients; managed heap {Heap:F1} MiB, allocated {Allocated:F1} MiB, collections {Gen0}/{Gen1}/{Gen2}, paused {Paused:F0} ms in all",
                total, Percentile(tickGaps, total, 0.5, 1.0), Percentile(tickGaps, total, 0.99, 1.0),
                Percentile(addedLatency, arrivals, 0.5, 100.0), Percentile(addedLatency, arrivals, 0.99, 100.0),
                Percentile(addedLatency, arrivals, 1.0, 100.0),
                Percentile(socketLatency.TakenBoth, sent, 0.5, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenBoth, sent, 0.99, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenBoth, sent, 1.0, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenTransport, viaTransport, 0.5, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenTransport, viaTransport, 0.99, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenLanes, viaLanes, 0.5, SocketLatency.BucketsPerMs),
                Percentile(socketLatency.TakenLanes, viaLanes, 0.99, SocketLatency.BucketsPerMs),
                messagesIn, messagesOut, datagramsIn, datagramsOut, rooms.Count, sessions.Count, GC.GetTotalMemory(false) / 1048576.0,
                (reportedAllocated - allocatedBefore) / 1048576.0, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
        }

        Array.Clear(tickGaps);
        Array.Clear(addedLatency);
    }

    /// <summary>On the transport's threads, as a datagram goes to the socket: times the oldest message it carries to that peer.</summary>
    private void OnSending(IPEndPoint endPoint)
    {
        // A lane times its own datagrams; theirs must not take the time of what waits on the transport.
        if (!UnreliableLanes.OnLane && endPoint is NetPeer { Tag: ClientSession session } && session.TakeQueuedSince() is var since and not 0)
        {
            socketLatency.Add(onLane: false, since);
        }
    }

    /// <summary>The upper edge, in ms, of the bucket that holds the given share; buckets are 1/<paramref name="perMs"/> ms wide.</summary>
    private static double Percentile(long[] buckets, long total, double share, double perMs)
    {
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen > 0 && seen >= total * share)
            {
                return (i + 1) / perMs;
            }
        }

        return buckets.Length / perMs;
    }

    /// <summary>Starts the socket if needed and ticks on a thread of its own until <see cref="Stop"/>.</summary>
    public void RunOnThread()
    {
        if (!net.IsRunning)
        {
            Start();
        }

        running = true;
        thread = new Thread(Loop) { IsBackground = true, Name = "Room server" };
        thread.Start();
    }

    /// <summary>Stops the tick thread (if any), tells every client and closes the socket.</summary>
    public void Stop()
    {
        running = false;
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join();
        }

        thread = null;
        if (net.IsRunning)
        {
            net.DisconnectAll();
            net.TriggerUpdate();
            net.Stop();
            logger.LogInformation("Room server stopped");
        }

        // After the socket: what a lane still sends meanwhile finds the transport stopped and goes nowhere.
        lanes.Stop();

        StopDirectory();
        StopMetrics();
    }

    public void Dispose()
    {
        Stop();
        lanes.Dispose();
        arrived.Dispose();
    }

    private void Loop()
    {
        var longest = options.TickInterval > TimeSpan.Zero ? options.TickInterval : TimeSpan.FromMilliseconds(1);
        while (running)
        {
            var pause = longest;
            try
            {
                pause = TickAndPause();
            }
            catch (Exception e)
            {
                // A fault in one tick must not take the rooms of everyone else down with it.
                logger.LogError(e, "Room server tick failed");
            }

            // Sleeps until a connection opens or closes, the room list changes, or the pause ends.
            arrived.WaitOne(pause > TimeSpan.Zero ? pause : TimeSpan.FromMilliseconds(1));
        }
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref wakePending, 1) == 0)
        {
            arrived.Set();
        }
    }

    // On a network thread: decided at once from the request alone, so nothing here touches the rooms.
    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data;
        var problem = ConnectData.Check(data.RawData.AsSpan(data.Position, data.AvailableBytes), options.Version);
        if (problem is null && draining)
        {
            problem = (RejectReason.ShuttingDown, "The server is shutting down");
        }

        if (problem is null && Volatile.Read(ref connectedCount) >= options.MaxConnections)
        {
            problem = (RejectReason.ServerFull, "Server is full");
        }

        var address = request.RemoteEndPoint.Address;
        if (problem is null)
        {
            lock (connectionsByAddress)
            {
                connectionsByAddress.TryGetValue(address, out var fromAddress);
                if (fromAddress >= options.MaxConnectionsPerAddress)
                {
                    problem = (RejectReason.ServerFull, "Too many connections from this address");
                }
                else
                {
                    connectionsByAddress[address] = fromAddress + 1;
                }
            }
        }

        if (problem is { } p)
        {
            Stats.AddRejectedConnection();
            if (connectionRefusalLog.TryLog(out var suppressed))
            {
                logger.LogWarning("Refused connection from {EndPoint}: {Reason}{Suppressed}", request.RemoteEndPoint, p.Text,
                    suppressed > 0 ? $" ({suppressed} more refused meanwhile)" : string.Empty);
            }

            guard.Refused(request.RemoteEndPoint);
            lock (rejection)
            {
                rejection.Reset();
                ConnectData.WriteRejection(rejection, p.Reason, p.Text);
                request.Reject(rejection.Buffer, 0, rejection.Length);
            }

            return;
        }

        Interlocked.Increment(ref connectedCount);
        guard.Accepted(request.RemoteEndPoint);
        if (request.Accept() is null)
        {
            ReleaseAddress(address);
            Interlocked.Decrement(ref connectedCount);
        }
    }

    private void ReleaseAddress(IPAddress address)
    {
        lock (connectionsByAddress)
        {
            if (connectionsByAddress.TryGetValue(address, out var count))
            {
                if (count <= 1)
                {
                    connectionsByAddress.Remove(address);
                }
                else
                {
                    connectionsByAddress[address] = count - 1;
                }
            }
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        var session = new ClientSession(peer, nextConnectionId++, options, Stopwatch.GetTimestamp());
        peer.Tag = session;
        sessions[peer.Id] = session;
        Stats.Connections++;
        Stats.ConnectedClients = sessions.Count;
        logger.LogInformation("Connection {Id} from {EndPoint}", session.ConnectionId, peer);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectReason reason)
    {
        if (peer.Tag is not ClientSession session)
        {
            return;
        }

        Interlocked.Decrement(ref connectedCount);
        ReleaseAddress(session.Address);
        peer.Tag = null;
        sessions.Remove(peer.Id);
        Stats.ConnectedClients = sessions.Count;
        if (session.Room is not null)
        {
            LeaveRoom(session);
        }

        logger.LogInformation("Connection {Id} closed: {Reason}", session.ConnectionId, reason);
    }

    private void OnReceive(NetPeer peer, ReadOnlySpan<byte> message, DeliveryMethod delivery)
    {
        try
        {
            if (peer.Tag is not ClientSession session)
            {
                return;
            }

            Stats.MessagesReceived++;
            var bound = BoundFor(delivery);
            if (message.Length > bound || message.Length == 0)
            {
                Stats.Oversized++;
                LogRefusal(session, "message", $"size {message.Length} outside 1..{bound} bytes");
                return;
            }

            if (!session.TryAdmit(message.Length, Stopwatch.GetTimestamp(), ticksPerSecond))
            {
                Stats.RateLimited++;
                LogRefusal(session, "message", "rate limit");
                return;
            }

            try
            {
                Handle(session, message, delivery);
            }
            catch (ProtocolException e)
            {
                Stats.CountMalformed(e.Reason);
                LogRefusal(session, "message", "malformed: " + e.Message);
            }
        }
        catch (Exception e)
        {
            // Whatever a client sends, the server keeps serving the others.
            Stats.CountMalformed(null);
            logger.LogError(e, "Dropped a message that failed unexpectedly");
        }
    }

    private void Handle(ClientSession session, ReadOnlySpan<byte> message, DeliveryMethod delivery)
    {
        var reader = new PacketReader(message, limits, registry);
        var op = (OperationCode)reader.ReadByte();
        switch (op)
        {
            case OperationCode.JoinLobby:
                reader.EnsureEnd();
                JoinLobby(session);
                break;
            case OperationCode.LeaveLobby:
                reader.EnsureEnd();
                session.InLobby = false;
                break;
            case OperationCode.CreateRoom:
                CreateRoom(session, ref reader);
                break;
            case OperationCode.JoinRoom:
            {
                var name = reader.ReadRequiredString();
                var props = reader.ReadTable();
                reader.EnsureEnd();
                JoinRoom(session, name, props);
                break;
            }

            case OperationCode.JoinRandomRoom:
            {
                var props = reader.ReadTable();
                reader.EnsureEnd();
                JoinRandomRoom(session, props);
                break;
            }

            case OperationCode.LeaveRoom:
                reader.EnsureEnd();
                if (session.Room is null)
                {
                    // A create still waiting for the directory is abandoned: the client cancelled it.
                    session.PendingCreate = null;
                    Refuse(session, op, "not in a room");
                    break;
                }

                LeaveRoom(session);
                Send(session, EventCode.LeftRoom);
                break;
            case OperationCode.SetRoomProperties:
                SetRoomProperties(session, ref reader);
                break;
            case OperationCode.SetPlayerProperties:
                SetPlayerProperties(session, ref reader);
                break;
            case OperationCode.RaiseEvent:
                RaiseEvent(session, ref reader, delivery);
                break;
            case OperationCode.RemoteCall:
                RemoteCall(session, ref reader, delivery);
                break;
            case OperationCode.Instantiate:
                Instantiate(session, ref reader);
                break;
            case OperationCode.Destroy:
                Destroy(session, ref reader);
                break;
            case OperationCode.Stream:
                Stream(session, ref reader);
                break;
            case OperationCode.LoadScene:
                LoadScene(session, ref reader);
                break;
            default:
                throw new ProtocolException($"unknown operation {(byte)op}");
        }
    }

    private void Refuse(ClientSession session, OperationCode op, string reason)
    {
        Stats.Refusals++;
        if (LogRefusal(session, op.ToString(), reason))
        {
            writer.Reset();
            writer.WriteByte((byte)EventCode.Refused);
            writer.WriteByte((byte)op);
            writer.WriteString(reason);
            SendWritten(session, DeliveryMethod.ReliableOrdered);
        }
    }

    /// <summary>Logs a refusal, but at most once a second per client so a flood cannot flood the log; false when suppressed.</summary>
    private bool LogRefusal(ClientSession session, string what, string reason)
    {
        var now = Stopwatch.GetTimestamp();
        if (now - session.LastRefusalLogTicks < ticksPerSecond && session.LastRefusalLogTicks != 0)
        {
            session.SuppressedRefusals++;
            return false;
        }

        session.LastRefusalLogTicks = now;
        var suppressed = session.SuppressedRefusals;
        session.SuppressedRefusals = 0;
        logger.LogWarning("Refused {What} from connection {Id} (actor {Actor}): {Reason}{Suppressed}",
            what, session.ConnectionId, session.Actor, reason,
            suppressed > 0 ? $" ({suppressed} more refused in the last second)" : string.Empty);
        return true;
    }

    private void Send(ClientSession session, EventCode code)
    {
        writer.Reset();
        writer.WriteByte((byte)code);
        SendWritten(session, DeliveryMethod.ReliableOrdered);
    }

    private void SendWritten(ClientSession session, DeliveryMethod delivery) =>
        SendBytes(session, writer.Buffer, writer.Length, delivery);

    private void SendBytes(ClientSession session, byte[] bytes, int length, DeliveryMethod delivery)
    {
        if (session.Dropped)
        {
            return;
        }

        if (delivery == DeliveryMethod.Unreliable)
        {
            if (length > UnreliableBatch.MaxMessageBytes)
            {
                logger.LogWarning("Dropped an unreliable message of {Length} bytes to connection {Id}: too big", length, session.ConnectionId);
            }
            else if (lanes.Queue(session.Unreliable, bytes.AsSpan(0, length), handlingArrival))
            {
                Stats.MessagesSent++;
            }

            return;
        }

        try
        {
            if (handlingArrival != 0)
            {
                session.MarkQueued(handlingArrival);
            }

            session.Peer.Send(bytes, 0, length, delivery);
            queuedOnTransport = true;
            Stats.MessagesSent++;
            if (delivery is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered)
            {
                var peer = session.Peer;
                session.Backlog.Sent(length, peer.GetMaxSinglePacketSize(delivery),
                    peer.GetPacketsCountInReliableQueue(0, delivery == DeliveryMethod.ReliableOrdered));
                if (session.Backlog.Bytes > options.MaxQueuedBytesPerPeer)
                {
                    DropBehind(session);
                }
            }
        }
        catch (TooBigPacketException)
        {
            logger.LogWarning("Dropped an unreliable message of {Length} bytes to connection {Id}: too big", length, session.ConnectionId);
        }
    }

    /// <summary>
    /// Ends the connection of a client that takes in far less than it is sent, telling it why. Its room hears it
    /// leave when the transport reports the connection closed.
    /// </summary>
    private void DropBehind(ClientSession session)
    {
        session.Dropped = true;
        Stats.DroppedBehind++;
        logger.LogWarning("Dropped connection {Id} (actor {Actor}): it fell {Bytes} bytes behind, over the bound of {Bound}",
            session.ConnectionId, session.Actor, session.Backlog.Bytes, options.MaxQueuedBytesPerPeer);
        lock (rejection)
        {
            rejection.Reset();
            ConnectData.WriteRejection(rejection, RejectReason.FellBehind,
                $"The server dropped this connection: it fell {session.Backlog.Bytes / 1024} KiB behind in reading");
            net.DisconnectPeer(session.Peer, rejection.Buffer, 0, rejection.Length);
        }
    }

    /// <summary>Sends what <see cref="writer"/> holds to every participant of the room except <paramref name="except"/>.</summary>
    private void SendToRoom(ServerRoom room, ClientSession? except, DeliveryMethod delivery)
    {
        foreach (var p in room.Participants)
        {
            if (p != except)
            {
                SendWritten(p, delivery);
            }
        }
    }

    /// <summary>Runs on the transport's threads: messages are handled where they arrive, connection events are queued.</summary>
    private sealed class Listener : INetEventListener
    {
        private readonly RoomServer server;

        public Listener(RoomServer server)
        {
            this.server = server;
        }

        public void OnConnectionRequest(ConnectionRequest request) => server.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer)
        {
            server.inbox.AddConnected(peer);
            server.Wake();
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            server.inbox.AddDisconnected(peer, disconnectInfo.Reason);
            server.Wake();
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            server.logger.LogWarning("Network error from {EndPoint}: {Error}", endPoint, socketError);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
            server.Receive(peer, reader, deliveryMethod);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            reader.Recycle();

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }
    }
}
