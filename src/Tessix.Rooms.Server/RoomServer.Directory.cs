using System.Diagnostics;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server.Directory;

namespace Tessix.Rooms.Server;

// Several servers behind one room directory: lists and random joins across all of them, redirects to the server that
// holds a room, creates on the least loaded one, and a drain that leaves the directory before the clients are told.
public sealed partial class RoomServer
{
    /// <summary>Rooms one other server may list in the directory; more marks its entry as broken.</summary>
    private const int MaxRoomsPerPeer = 100_000;

    private RedisRoomDirectory? directory;
    private CancellationTokenSource? directoryStop;
    private Task? directoryLoop;
    private volatile DirectoryView view = DirectoryView.Empty;
    private long viewReadTicks;
    private string publicAddress = string.Empty;
    private volatile bool draining;
    private bool directoryFailing;
    private bool directoryReached;
    private long lastDirectoryFailureLog;

    /// <summary>This server's id in the room directory; null when it has none.</summary>
    public string? DirectoryId => directory?.ServerId;

    /// <summary>How other servers send clients here (HOST:PORT).</summary>
    public string PublicAddress => publicAddress;

    /// <summary>The server takes no new rooms or players: it is shutting down.</summary>
    public bool IsDraining => draining;

    /// <summary>True while the directory is configured and answers; false for a server alone.</summary>
    public bool DirectoryReachable => directory?.IsConnected ?? false;

    /// <summary>With a directory that answers, a name is claimed there before its room is made, so names stay unique across servers.</summary>
    private bool ClaimsNames => directory is { IsConnected: true };

    private void StartDirectory()
    {
        publicAddress = options.PublicAddress ?? $"{options.Address}:{Port}";
        if (options.RoomDirectory is not { } settings || directory is not null)
        {
            return;
        }

        directory = new RedisRoomDirectory(settings, options.Version, registry, MaxRoomsPerPeer);
        logger.LogInformation("Room directory at {Endpoint}: this server is {Id}, reached at {Address}",
            settings.Endpoint, directory.ServerId, publicAddress);
        // A server that starts beside a running Redis claims names from its first room on; one that finds none
        // goes on without it after this wait, as while Redis is away.
        try
        {
            directory.ConnectAsync().Wait(settings.RequestTimeout);
        }
        catch (AggregateException)
        {
        }

        directoryStop = new CancellationTokenSource();
        var stop = directoryStop.Token;
        directoryLoop = Task.Run(() => DirectoryLoopAsync(directory, settings, stop), stop);
    }

    private void StopDirectory()
    {
        directoryStop?.Cancel();
        try
        {
            directoryLoop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Cancelled, which is what was asked.
        }

        directoryStop?.Dispose();
        directoryStop = null;
        directoryLoop = null;
        directory?.Dispose();
        directory = null;
    }

    /// <summary>
    /// The first step of a clean shutdown: takes no new rooms or players, takes this server and its rooms out of the
    /// directory so no one is sent here, then ends every connection with a cause the clients show. <see cref="Stop"/> follows.
    /// </summary>
    public void Drain()
    {
        string[] names;
        int clients;
        lock (roomGate)
        {
            draining = true;
            names = rooms.Keys.ToArray();
            clients = sessions.Count;
        }

        logger.LogInformation("Room server draining: {Rooms} rooms and {Clients} clients are let go", names.Length, clients);
        if (directory is { } d && options.RoomDirectory is { } settings)
        {
            // The refresh must not write the rooms back after they are withdrawn.
            directoryStop?.Cancel();
            try
            {
                directoryLoop?.Wait(settings.RequestTimeout);
            }
            catch (AggregateException)
            {
            }

            try
            {
                if (d.IsConnected && d.WithdrawAsync(names).Wait(settings.RequestTimeout))
                {
                    logger.LogInformation("Withdrew this server and its {Rooms} rooms from the room directory", names.Length);
                }
                else
                {
                    logger.LogWarning("Could not withdraw from the room directory; its entries expire within {Seconds} s",
                        settings.EntryLifetime.TotalSeconds);
                }
            }
            catch (AggregateException e)
            {
                logger.LogWarning("Could not withdraw from the room directory ({Reason}); its entries expire within {Seconds} s",
                    d.Describe(e.InnerException ?? e), settings.EntryLifetime.TotalSeconds);
            }
        }

        lock (roomGate)
        {
            lock (rejection)
            {
                rejection.Reset();
                ConnectData.WriteRejection(rejection, RejectReason.ShuttingDown, "The server is shutting down");
                foreach (var session in sessions.Values)
                {
                    session.Dropped = true;
                    net.DisconnectPeer(session.Peer, rejection.Buffer, 0, rejection.Length);
                }
            }

            net.TriggerUpdate();
        }
    }

    private async Task DirectoryLoopAsync(RedisRoomDirectory d, DirectorySettings settings, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(settings.RefreshInterval);
        try
        {
            do
            {
                await RefreshDirectoryAsync(d, settings).ConfigureAwait(false);
            }
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task RefreshDirectoryAsync(RedisRoomDirectory d, DirectorySettings settings)
    {
        var now = Stopwatch.GetTimestamp();
        try
        {
            await d.ConnectAsync().ConfigureAwait(false);
            LocalSnapshot snapshot;
            lock (roomGate)
            {
                snapshot = Snapshot();
            }

            var fresh = await d.RefreshAsync(snapshot).WaitAsync(settings.RequestTimeout).ConfigureAwait(false);
            Stats.AddDirectoryRefresh();
            if (!directoryReached)
            {
                directoryReached = true;
                logger.LogInformation("Room directory reached: {Servers} other servers with {Rooms} rooms",
                    fresh.Peers.Count, fresh.Peers.Sum(p => p.Rooms.Count));
            }

            if (directoryFailing)
            {
                directoryFailing = false;
                logger.LogInformation("Room directory at {Endpoint} reachable again: registered this server's {Rooms} rooms",
                    settings.Endpoint, snapshot.Rooms.Count);
            }

            foreach (var name in d.Contested)
            {
                logger.LogWarning("Room {Room}: another server took its name while the directory was unreachable; it stays here, unlisted elsewhere", name);
            }

            var old = view;
            view = fresh;
            viewReadTicks = now;
            if (!fresh.ListsLike(old))
            {
                lock (roomGate)
                {
                    MarkRoomListDirty();
                }
            }
        }
        catch (Exception e) when (e is not OperationCanceledException || !(directoryStop?.IsCancellationRequested ?? true))
        {
            Stats.AddDirectoryFailure();
            var interval = (long)(settings.FailureLogInterval.TotalSeconds * Stopwatch.Frequency);
            if (!directoryFailing || now - lastDirectoryFailureLog >= interval)
            {
                lastDirectoryFailureLog = now;
                logger.LogWarning("Room directory at {Endpoint} unreachable ({Reason}); serving this server's rooms only, trying again every {Seconds} s",
                    settings.Endpoint, d.Describe(e), settings.RefreshInterval.TotalSeconds);
            }

            directoryFailing = true;

            // The other servers' rooms cannot be vouched for longer than their entries would have lived.
            if (view.Peers.Count > 0 && now - viewReadTicks > settings.EntryLifetime.TotalSeconds * Stopwatch.Frequency)
            {
                view = DirectoryView.Empty;
                lock (roomGate)
                {
                    MarkRoomListDirty();
                }
            }
        }
    }

    private LocalSnapshot Snapshot()
    {
        var list = new List<DirectoryRoom>(roomOrder.Count);
        foreach (var room in roomOrder)
        {
            list.Add(ToDirectoryRoom(room.Name, room.Participants.Count, room.MaxPlayers, room.IsOpen, room.IsVisible, room.Properties, room.LobbyKeys));
        }

        return new LocalSnapshot(publicAddress, sessions.Count, options.MaxConnections, draining, list);
    }

    private static DirectoryRoom ToDirectoryRoom(string name, int players, int maxPlayers, bool open, bool visible,
        PropertyTable properties, string[] lobbyKeys)
    {
        var listed = new PropertyTable(lobbyKeys.Length);
        foreach (var key in lobbyKeys)
        {
            if (properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }

        return new DirectoryRoom(name, players, maxPlayers, open, visible, listed);
    }

    private bool RemoteRoomExists(string name) => view.TryFind(name, out _, out _);

    /// <summary>Sends a create to a server with clearly fewer clients, or to any other one while this one drains or is full.</summary>
    private bool TryRedirectCreate(ClientSession session, string? requested)
    {
        if (directory is null)
        {
            return false;
        }

        DirectoryPeer? best = null;
        foreach (var peer in view.Peers)
        {
            if (!peer.Draining && peer.Clients < peer.MaxConnections && (best is null || peer.Clients < best.Clients))
            {
                best = peer;
            }
        }

        var mustLeave = draining || rooms.Count >= options.MaxRooms;
        if (best is null || (!mustLeave && best.Clients + options.BalanceMargin >= sessions.Count))
        {
            return false;
        }

        SendRedirect(session, OperationCode.CreateRoom, best.Address, requested);
        return true;
    }

    /// <summary>Sends a join by name to the server that holds the room, or fails it as that room would.</summary>
    private bool TryRedirectJoin(ClientSession session, string name)
    {
        if (directory is null || !view.TryFind(name, out var peer, out var room) || peer.Draining)
        {
            return false;
        }

        if (!room.IsOpen)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomClosed, $"Room {name} is closed");
        }
        else if (room.IsFull)
        {
            Fail(session, OperationCode.JoinRoom, RoomFailure.RoomFull, $"Room {name} is full");
        }
        else
        {
            SendRedirect(session, OperationCode.JoinRoom, peer.Address, name);
        }

        return true;
    }

    /// <summary>No room here has a free place: sends the client to an open, listed room of another server.</summary>
    private bool TryRedirectRandomJoin(ClientSession session)
    {
        foreach (var peer in directory is null ? [] : view.Peers)
        {
            if (peer.Draining)
            {
                continue;
            }

            foreach (var room in peer.Rooms)
            {
                if (room.IsOpen && room.IsVisible && !room.IsFull)
                {
                    SendRedirect(session, OperationCode.JoinRandomRoom, peer.Address, room.Name);
                    return true;
                }
            }
        }

        return false;
    }

    private void SendRedirect(ClientSession session, OperationCode op, string address, string? room)
    {
        Stats.Redirects++;
        logger.LogInformation("Sent connection {Id} to {Address} for {Operation} {Room}", session.ConnectionId, address, op, room ?? "(a new room)");
        writer.Reset();
        writer.WriteByte((byte)EventCode.Redirect);
        writer.WriteByte((byte)op);
        writer.WriteString(address);
        writer.WriteString(room);
        SendWritten(session, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Asks the directory for the room's name; the room is made when it answers, on the thread that hears it.</summary>
    private void BeginClaim(ClientSession session, PendingCreate create)
    {
        session.PendingCreate = create;
        var entry = ToDirectoryRoom(create.Name, 0, create.MaxPlayers, (create.Flags & 2) != 0, (create.Flags & 1) != 0,
            create.Properties, create.LobbyKeys);
        _ = ClaimThenCreateAsync(directory!, session, create, entry);
    }

    private async Task ClaimThenCreateAsync(RedisRoomDirectory d, ClientSession session, PendingCreate create, DirectoryRoom entry)
    {
        bool? held;
        try
        {
            var timeout = options.RoomDirectory?.RequestTimeout ?? TimeSpan.FromSeconds(2);
            held = await d.ClaimAsync(entry, publicAddress).WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Redis went away between the check and the claim: the room is made here, as by a server alone.
            held = null;
            Stats.AddDirectoryFailure();
            logger.LogWarning("Room {Room}: the directory did not answer the name's claim ({Reason}); made here unchecked", create.Name, d.Describe(e));
        }

        lock (roomGate)
        {
            try
            {
                FinishClaim(d, session, create, held);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room server failed to finish a create");
            }

            HandleConnectionEvents();
            net.TriggerUpdate();
        }
    }

    private void FinishClaim(RedisRoomDirectory d, ClientSession session, PendingCreate create, bool? held)
    {
        var current = sessions.TryGetValue(session.Peer.Id, out var s) && s == session && !session.Dropped;
        if (!ReferenceEquals(session.PendingCreate, create) || !current)
        {
            // Cancelled, or the client left: the name's entry expires by itself unless a room here refreshes it.
            d.ClaimSettled(create.Name);
            return;
        }

        session.PendingCreate = null;
        if (held == false)
        {
            if (create.ServerChosen)
            {
                BeginClaim(session, create with { Name = NewRoomName() });
                return;
            }

            Fail(session, OperationCode.CreateRoom, RoomFailure.NameTaken, $"A room named {create.Name} exists");
            return;
        }

        if (draining)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.ShuttingDown, "The server is shutting down");
        }
        else if (CreateCapProblem(session) is { } cap)
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.TooManyRooms, cap);
        }
        else if (rooms.ContainsKey(create.Name))
        {
            Fail(session, OperationCode.CreateRoom, RoomFailure.NameTaken, $"A room named {create.Name} exists");
        }
        else
        {
            MakeRoom(session, create);
        }

        d.ClaimSettled(create.Name);
    }

    /// <summary>A create checked and waiting for its name: everything needed to make the room once the directory answers.</summary>
    private sealed record PendingCreate(
        string Name,
        bool ServerChosen,
        int MaxPlayers,
        byte Flags,
        PropertyTable Properties,
        string[] LobbyKeys,
        PropertyTable PlayerProperties,
        int RoomBytes,
        int PlayerBytes);
}
