using System.Collections.Concurrent;
using System.Globalization;
using StackExchange.Redis;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server.Directory;

/// <summary>
/// The room directory shared by the servers of one game version, in Redis. Each room is a hash under
/// "tessix:VERSION:room:NAME" (owning server, address, players, size, open, visible, map, master) that also claims its
/// name; each server is a hash under "tessix:VERSION:server:ID" (address, clients, capacity, draining and its rooms in
/// one value, so a list needs one read per server), and the set "tessix:VERSION:servers" names the servers. Every entry
/// expires unless refreshed, so a server that dies leaves the list by itself.
/// </summary>
internal sealed class RedisRoomDirectory : IDisposable
{
    // Registers or refreshes a room unless another server holds its name: 1 when this server holds it now.
    private const string RegisterScript = """
        local owner = redis.call('HGET', KEYS[1], 'server')
        if owner and owner ~= ARGV[1] then return 0 end
        redis.call('HSET', KEYS[1], 'server', ARGV[1], unpack(ARGV, 3))
        redis.call('PEXPIRE', KEYS[1], ARGV[2])
        return 1
        """;

    // Removes a room only while this server still holds its name.
    private const string RemoveScript = """
        if redis.call('HGET', KEYS[1], 'server') == ARGV[1] then return redis.call('DEL', KEYS[1]) end
        return 0
        """;

    private readonly DirectorySettings settings;
    private readonly CustomTypeRegistry registry;
    private readonly int maxRooms;
    private readonly string prefix;
    private readonly RedisKey serversKey;
    private readonly RedisKey ownKey;

    // Names this server wrote in its last refresh, and names claimed for rooms still being made: neither is stale.
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> claiming = new(StringComparer.Ordinal);
    private ConnectionMultiplexer? redis;

    public RedisRoomDirectory(DirectorySettings settings, string version, CustomTypeRegistry registry, int maxRooms)
    {
        this.settings = settings;
        this.registry = registry;
        this.maxRooms = maxRooms;
        ServerId = Guid.NewGuid().ToString("N")[..12];
        prefix = $"tessix:{version}:";
        serversKey = prefix + "servers";
        ownKey = prefix + "server:" + ServerId;
    }

    /// <summary>This process's id in the directory, new at every start.</summary>
    public string ServerId { get; }

    public bool IsConnected => redis?.IsConnected ?? false;

    /// <summary>Rooms whose names another server took while this one could not reach the directory.</summary>
    public IReadOnlyCollection<string> Contested => contested.Keys.ToArray();

    private readonly ConcurrentDictionary<string, byte> contested = new(StringComparer.Ordinal);

    /// <summary>Opens the connection, once; it comes back by itself after an outage. Never throws for an unreachable Redis.</summary>
    public Task ConnectAsync() => connecting ??= ConnectOnceAsync();

    private Task? connecting;

    private async Task ConnectOnceAsync()
    {
        var (host, port) = SplitEndpoint(settings.Endpoint) ?? throw new ArgumentException($"not HOST:PORT: {settings.Endpoint}");
        var timeout = (int)settings.RequestTimeout.TotalMilliseconds;
        var config = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = timeout,
            SyncTimeout = timeout,
            AsyncTimeout = timeout,
            ConnectRetry = 1,
            ReconnectRetryPolicy = new LinearRetry(500),

            // While Redis is away a request fails at once instead of waiting: this server then serves its own rooms.
            BacklogPolicy = BacklogPolicy.FailFast,
            ClientName = "tessix-rooms-" + ServerId,
            Password = settings.Password,
        };
        config.EndPoints.Add(host, port);
        redis = await ConnectionMultiplexer.ConnectAsync(config).ConfigureAwait(false);
    }

    /// <summary>Claims a name for a room about to be made here: true when this server holds it, false when another does.</summary>
    public async Task<bool> ClaimAsync(DirectoryRoom room, string address)
    {
        var db = Database();
        claiming[room.Name] = 0;
        try
        {
            var result = await db.ScriptEvaluateAsync(RegisterScript, [RoomKey(room.Name)], RoomFields(room, address)).ConfigureAwait(false);
            var held = (int)result == 1;
            if (!held)
            {
                claiming.TryRemove(room.Name, out _);
            }

            return held;
        }
        catch
        {
            claiming.TryRemove(room.Name, out _);
            throw;
        }
    }

    /// <summary>The room claimed for is made (or given up): from now on the refresh keeps or drops its entry.</summary>
    public void ClaimSettled(string name) => claiming.TryRemove(name, out _);

    /// <summary>
    /// Rewrites this server's entries (its rooms, its load), drops those of rooms that closed, and reads every other
    /// server's. Throws when Redis cannot be reached or does not answer in time.
    /// </summary>
    public async Task<DirectoryView> RefreshAsync(LocalSnapshot snapshot)
    {
        var db = Database();
        var lifetime = settings.EntryLifetime;
        var batch = db.CreateBatch();
        var writes = new List<Task>(snapshot.Rooms.Count + 8);
        var registers = new List<(string Name, Task<RedisResult> Result)>(snapshot.Rooms.Count);
        var current = new HashSet<string>(StringComparer.Ordinal);
        foreach (var room in snapshot.Rooms)
        {
            current.Add(room.Name);
            registers.Add((room.Name, batch.ScriptEvaluateAsync(RegisterScript, [RoomKey(room.Name)], RoomFields(room, snapshot.Address))));
        }

        foreach (var name in registered)
        {
            if (!current.Contains(name) && !claiming.ContainsKey(name))
            {
                writes.Add(batch.ScriptEvaluateAsync(RemoveScript, [RoomKey(name)], [ServerId]));
            }
        }

        writes.Add(batch.HashSetAsync(ownKey,
        [
            new HashEntry("address", snapshot.Address),
            new HashEntry("clients", snapshot.Clients),
            new HashEntry("max", snapshot.MaxConnections),
            new HashEntry("draining", snapshot.Draining ? 1 : 0),
            new HashEntry("rooms", snapshot.Rooms.Count),
            new HashEntry("list", DirectoryCodec.Encode(snapshot.Rooms, registry)),
        ]));
        writes.Add(batch.KeyExpireAsync(ownKey, lifetime));
        writes.Add(batch.SetAddAsync(serversKey, ServerId));
        var members = batch.SetMembersAsync(serversKey);
        batch.Execute();
        await Task.WhenAll(writes).ConfigureAwait(false);
        var ids = await members.ConfigureAwait(false);

        registered.Clear();
        foreach (var (name, result) in registers)
        {
            if ((int)await result.ConfigureAwait(false) == 1)
            {
                registered.Add(name);
                contested.TryRemove(name, out _);
            }
            else
            {
                contested[name] = 0;
            }
        }

        var others = ids.Select(id => (string)id!).Where(id => id != ServerId).Order(StringComparer.Ordinal).ToArray();
        var reads = db.CreateBatch();
        var entries = others.Select(id => reads.HashGetAllAsync(prefix + "server:" + id)).ToArray();
        reads.Execute();
        var peers = new List<DirectoryPeer>(others.Length);
        for (var i = 0; i < others.Length; i++)
        {
            var fields = await entries[i].ConfigureAwait(false);
            if (fields.Length == 0)
            {
                // That server's entry expired: it is gone, so it leaves the set too.
                _ = db.SetRemoveAsync(serversKey, others[i], CommandFlags.FireAndForget);
                continue;
            }

            if (ReadPeer(others[i], fields) is { } peer)
            {
                peers.Add(peer);
            }
        }

        return new DirectoryView(peers);
    }

    /// <summary>Takes this server and its rooms out of the directory at once (a clean shutdown).</summary>
    public async Task WithdrawAsync(IEnumerable<string> rooms)
    {
        var db = Database();
        var batch = db.CreateBatch();
        var writes = new List<Task>();
        foreach (var name in rooms.Concat(registered).Distinct(StringComparer.Ordinal))
        {
            writes.Add(batch.ScriptEvaluateAsync(RemoveScript, [RoomKey(name)], [ServerId]));
        }

        writes.Add(batch.KeyDeleteAsync(ownKey));
        writes.Add(batch.SetRemoveAsync(serversKey, ServerId));
        batch.Execute();
        await Task.WhenAll(writes).ConfigureAwait(false);
        registered.Clear();
    }

    /// <summary>A failure's text for the log, with the password blanked should any library ever put it there.</summary>
    public string Describe(Exception e)
    {
        // The client library appends a long state dump after the first clause: the clause says what failed.
        var text = e.Message;
        var cut = text.IndexOf("; ", StringComparison.Ordinal);
        text = cut > 0 ? text[..cut] : text;
        return string.IsNullOrEmpty(settings.Password) ? text : text.Replace(settings.Password, "***", StringComparison.Ordinal);
    }

    public static (string Host, int Port)? SplitEndpoint(string endpoint)
    {
        var colon = endpoint.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(endpoint.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is < 1 or > 65535)
        {
            return null;
        }

        return (endpoint[..colon].Trim('[', ']'), port);
    }

    public void Dispose()
    {
        redis?.Dispose();
        redis = null;
    }

    private IDatabase Database() =>
        (redis ?? throw new InvalidOperationException("the room directory is not connected")).GetDatabase();

    private RedisKey RoomKey(string name) => prefix + "room:" + name;

    private RedisValue[] RoomFields(DirectoryRoom room, string address) =>
    [
        ServerId,
        (long)settings.EntryLifetime.TotalMilliseconds,
        "address", address,
        "players", room.Players,
        "max", room.MaxPlayers,
        "open", room.IsOpen ? 1 : 0,
        "visible", room.IsVisible ? 1 : 0,

        // The game lists these two; kept readable here for operators looking at the directory.
        "map", room.Listed("MapName"),
        "master", room.Listed("MasterName"),
    ];

    private DirectoryPeer? ReadPeer(string id, HashEntry[] fields)
    {
        string? address = null;
        int clients = 0, max = 0;
        var draining = false;
        List<DirectoryRoom>? rooms = null;
        foreach (var field in fields)
        {
            switch ((string?)field.Name)
            {
                case "address":
                    address = field.Value;
                    break;
                case "clients":
                    field.Value.TryParse(out clients);
                    break;
                case "max":
                    field.Value.TryParse(out max);
                    break;
                case "draining":
                    draining = field.Value == 1;
                    break;
                case "list":
                    rooms = DirectoryCodec.Decode((byte[])field.Value!, registry, maxRooms);
                    break;
            }
        }

        return address is null || rooms is null || SplitEndpoint(address) is null
            ? null
            : new DirectoryPeer(id, address, clients, max, draining, rooms);
    }
}
