/*
 * Works in stages that build on each other: start the servers, connect the clients, create and
 * fill the rooms, give each client an object to stream, then drive them from worker threads while
 * totals are sampled around a timed window. Until the workers start, this thread services the
 * clients through PumpUntil; afterwards each client is ticked and serviced by one worker. Clearing
 * the shared flag running ends the workers, and only then are their histograms read and the report
 * printed. Separate probe pairs measure latency beside the load. The socket-cost argument runs
 * SocketCost instead of all this.
 */
using System.Diagnostics;
using System.Numerics;
using Tessix.Rooms.Client;
using Tessix.Rooms.LoadGen;

// Load generator for the room server: rooms of headless participants on loopback, each streaming its state and
// sending remote calls at the game's rates, while the server runs as a process of its own and is measured.
if (args is ["socket-cost", .. var costArgs])
{
    SocketCost.Run(costArgs);
    return 0;
}

var settings = LoadSettings.Parse(args);
var dll = settings.ServerDll ?? FindServerDll();
const string Version = "2.0";
// Settings count rooms per server, so the totals scale with the servers: 500 rooms on each of 2
// servers with 6 players make 1000 rooms and 6000 participants. Probes are not in these totals.
var totalRooms = settings.Rooms * settings.Servers;
var total = totalRooms * settings.PlayersPerRoom;
Console.WriteLine($"Rooms {settings.Rooms} x {settings.PlayersPerRoom} on each of {settings.Servers} servers = {total} participants, {settings.StreamsPerSecond} streams/s and " +
    $"{settings.RemoteCallsPerSecond} remote calls/s each, {settings.Threads} load threads, {settings.ProbeRooms} probe rooms, server tick {settings.ServerTickMs} ms, phases {(settings.Phases == SendPhases.InStep ? "in step" : "spread")}" +
    (settings.Redis is null ? ", no room directory" : $", room directory in Redis ({settings.Redis})"));

// Null unless the setting is "start"; any other value is passed to the servers unchanged as the
// directory's endpoint.
using var ownRedis = settings.Redis == "start" ? new RedisProcess() : null;
var directoryArgs = settings.Redis is null
    ? []
    : new[]
    {
        "--redis", ownRedis?.Endpoint ?? settings.Redis,

        // Rooms stay on the server their creator reached, so each process carries exactly its share.
        "--balance-margin", "60000",
    };
// Leaves headroom over the planned load. The default settings give 500 * 6 + 4 * 2 + 100 = 3108
// here and 500 + 4 + 10 = 514 for the room figure below.
var perServer = settings.Rooms * settings.PlayersPerRoom + settings.ProbeRooms * 2 + 100;
// ToList matters: it starts each process once and all of them before the first wait for a port. A
// lazy sequence would start new servers each time it was enumerated.
var servers = Enumerable.Range(0, settings.Servers)
    .Select(_ => new ServerProcess(dll, perServer, settings.Rooms + settings.ProbeRooms + 10, settings.ServerTickMs, [.. directoryArgs, .. settings.ServerArgs]))
    .ToList();
var ports = servers.Select(s => s.WaitForPort()).ToArray();
var port = ports[0];
if (settings.ServerNice is { } nice)
{
    foreach (var s in servers)
    {
        s.Renice(nice);
    }

    Console.WriteLine($"Server threads reniced to {nice}");
}

if (settings.ServerCpus is { } cpus)
{
    foreach (var s in servers)
    {
        s.Pin(cpus);
    }

    Console.WriteLine($"Server threads kept on processors {cpus}");
}

// The servers get a second to settle before the memory baseline is read; the report subtracts it
// to find the cost per room.
Thread.Sleep(1000);
var idleRss = servers.Sum(s => s.ResidentBytes());
Console.WriteLine($"Server pids {string.Join(", ", servers.Select(s => s.Pid))} on ports {string.Join(", ", ports)}, idle resident memory {idleRss / 1048576.0:F1} MiB in all");

// The fixed seed repeats the same phases from run to run. Each LoadClient draws two numbers from
// this one generator, so changing the order or number of clients shifts the phases of those made
// later, probes included.
var random = new Random(42);
var clients = new List<LoadClient>(total);
var setup = Stopwatch.StartNew();
for (var room = 0; room < totalRooms; room++)
{
    for (var seat = 0; seat < settings.PlayersPerRoom; seat++)
    {
        var client = new RoomClient(new RoomClientOptions { ManualMode = true, DisconnectTimeout = TimeSpan.FromSeconds(30) })
        {
            AutoJoinLobby = false,
        };
        clients.Add(new LoadClient(client, room, seat, settings, random));
    }
}

// Connect in waves so the handshakes do not all land at once; room r lives on server r mod the server count.
for (var i = 0; i < clients.Count; i++)
{
    clients[i].Client.Connect("127.0.0.1", ports[clients[i].Room % ports.Length], Version);
    // True at i = 199, 399 and so on, so the clients made so far are serviced after each 200
    // connects.
    if (i % 200 == 199)
    {
        ServiceAll(clients);
    }
}

PumpUntil(clients, () => clients.All(c => c.Client.State == ClientState.Connected), "all connected", 120);
// Seat 0 creates the room and the other seats wait until it is in, because they join by name.
foreach (var c in clients.Where(c => c.Seat == 0))
{
    c.Client.CreateRoom($"load-{c.Room}", new RoomOptions { MaxPlayers = (byte)settings.PlayersPerRoom });
}

PumpUntil(clients, () => clients.Where(c => c.Seat == 0).All(c => c.Client.InRoom), "rooms created", 60);
foreach (var c in clients.Where(c => c.Seat != 0))
{
    c.Client.JoinRoom($"load-{c.Room}");
}

PumpUntil(clients, () => clients.All(c => c.Client.InRoom), "rooms filled", 60);
// A client's Tick does nothing until StartStreaming gives it a view id. PumpUntil only services
// and never ticks, so no stream goes out before the workers run.
foreach (var c in clients)
{
    var made = c.Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity, 0, null)!;
    c.StartStreaming(made.ViewId);
}

// The anchor's load run waits 500 ms once its clients are placed and 200 ms once its probes are: so does this one, so
// that phases counted from each participant's making (in step) are past or not as the anchor's are.
var placed = Stopwatch.StartNew();
// The condition is only a clock, but waiting through PumpUntil keeps the clients serviced, which a
// plain sleep would not.
PumpUntil(clients, () => placed.ElapsedMilliseconds > 500, "placed", 10);

Console.WriteLine($"Set up in {setup.Elapsed.TotalSeconds:F1} s");

var running = true;
var workers = new List<Thread>();
var histograms = new List<LatencyHistogram>();
// Grouping by room keeps all players of a room on one thread: with 500 rooms and 4 threads, each
// slice has 125 rooms, or 750 clients at 6 players. Fewer rooms than threads give fewer slices.
// The histogram made for a slice below has the same index.
var slices = clients.GroupBy(c => c.Room % settings.Threads).Select(g => g.ToArray()).ToArray();
foreach (var slice in slices)
{
    var histogram = new LatencyHistogram();
    histograms.Add(histogram);

    var thread = new Thread(() =>
    {
        while (Volatile.Read(ref running))
        {
            var started = Stopwatch.GetTimestamp();
            foreach (var c in slice)
            {
                // The time is read afresh for each client, so those late in a long slice are not
                // judged by the time the pass began.
                c.Tick(Stopwatch.GetTimestamp());
                c.Client.Service();
            }

            // Sleeps only after a pass shorter than 1 ms; a slower one goes straight into the
            // next.
            if (Stopwatch.GetElapsedTime(started) < TimeSpan.FromMilliseconds(1))
            {
                Thread.Sleep(1);
            }
        }
    }) { IsBackground = true, Name = "load" };
    workers.Add(thread);
}

// Probes: pairs of clients, each serviced by a thread that spins, so what they measure is the network path and
// the server, not the load generator's own loop.
var probeHistogram = new LatencyHistogram();
var probes = new List<LoadClient>();
for (var r = 0; r < settings.ProbeRooms; r++)
{
    for (var seat = 0; seat < 2; seat++)
    {
        var client = new RoomClient { AutoJoinLobby = false };
        // Zero remote calls makes the client's call period long.MaxValue, which Tick treats as
        // never, so probes only stream.
        var probe = new LoadClient(client, 100_000 + r, seat, settings with { RemoteCallsPerSecond = 0 }, random);
        probes.Add(probe);
        // Probes all connect to the first server, so with several servers their latency describes
        // that one.
        client.Connect("127.0.0.1", port, Version);
    }
}

PumpUntil(probes, () => probes.All(p => p.Client.State == ClientState.Connected), "probes connected", 30);
foreach (var p in probes.Where(p => p.Seat == 0))
{
    p.Client.CreateRoom($"probe-{p.Room}", new RoomOptions { MaxPlayers = 2 });
}

PumpUntil(probes, () => probes.Where(p => p.Seat == 0).All(p => p.Client.InRoom), "probe rooms", 30);
foreach (var p in probes.Where(p => p.Seat == 1))
{
    p.Client.JoinRoom($"probe-{p.Room}");
}

PumpUntil(probes, () => probes.All(p => p.Client.InRoom), "probe rooms filled", 30);
placed.Restart();
PumpUntil(probes.Concat(clients).ToList(), () => placed.ElapsedMilliseconds > 200, "probes placed", 10);
var probeLock = new object();
var probeOwn = new Dictionary<LoadClient, LatencyHistogram>();
foreach (var p in probes)
{
    // LatencyHistogram has no locking, so each probe records into its own and merges it under the
    // lock once running is false.
    var own = new LatencyHistogram();
    probeOwn[p] = own;
    p.StartStreaming(p.Client.Instantiate("Probe", Vector3.Zero, Quaternion.Identity, 0, null)!.ViewId);
    var thread = new Thread(() =>
    {
        while (Volatile.Read(ref running))
        {
            if (p.Tick(Stopwatch.GetTimestamp()))
            {
                p.Client.Flush();
            }

            p.Client.Service();
            // Yields instead of sleeping, since a sleep would add its own delay to the measured
            // latency.
            Thread.Yield();
        }

        lock (probeLock)
        {
            probeHistogram.Merge(own);
        }
    }) { IsBackground = true, Name = "probe" };
    workers.Add(thread);
}

// Started only now because the waits above service these same clients on the main thread.
foreach (var w in workers)
{
    w.Start();
}

Console.WriteLine($"Warming up {settings.WarmupSeconds} s");
Thread.Sleep(TimeSpan.FromSeconds(settings.WarmupSeconds));
// Latencies count from here on, so the warm-up stays out of them.
for (var i = 0; i < slices.Length; i++)
{
    foreach (var c in slices[i])
    {
        c.Latency = histograms[i];
    }
}

foreach (var (p, own) in probeOwn)
{
    p.Latency = own;
}

// These are running totals that include set-up and warm-up, so each is read before and after the
// window and the difference is used.
var bytesBefore = clients.Sum(c => c.Client.BytesReceived);
var packetsBefore = clients.Sum(c => c.Client.PacketsReceived);
var sentPacketsBefore = clients.Sum(c => c.Client.PacketsSent);
var streamsBefore = clients.Sum(c => c.StreamsReceived);
var cpuBefore = servers.Sum(s => s.CpuSeconds());
var redisCpuBefore = ownRedis?.CpuSeconds() ?? 0;
var wall = Stopwatch.StartNew();
Console.WriteLine($"Measuring {settings.MeasureSeconds} s");
Thread.Sleep(TimeSpan.FromSeconds(settings.MeasureSeconds));
// The measured time, not the requested one, divides the totals, as a sleep can overrun.
var seconds = wall.Elapsed.TotalSeconds;
var cpu = servers.Sum(s => s.CpuSeconds()) - cpuBefore;
var redisCpu = (ownRedis?.CpuSeconds() ?? 0) - redisCpuBefore;
var rss = servers.Sum(s => s.ResidentBytes());
var bytes = clients.Sum(c => c.Client.BytesReceived) - bytesBefore;
var packets = clients.Sum(c => c.Client.PacketsReceived) - packetsBefore;
var sentPackets = clients.Sum(c => c.Client.PacketsSent) - sentPacketsBefore;
var streams = clients.Sum(c => c.StreamsReceived) - streamsBefore;
// Cleared after the closing samples are taken, so the load is still running when they are read.
Volatile.Write(ref running, false);
// The histograms may be read without a lock only after these joins.
foreach (var w in workers)
{
    w.Join();
}

var all = new LatencyHistogram();
foreach (var h in histograms)
{
    all.Merge(h);
}

var connected = clients.Count(c => c.Client.InRoom);
// Each update should reach everyone else in the room: 3000 participants * 5 others * 20 per second
// * 20 s = 6,000,000.
var expectedStreams = (double)total * (settings.PlayersPerRoom - 1) * settings.StreamsPerSecond * seconds;
var perClientBytes = bytes / seconds / total;
var perClientPackets = packets / seconds / total;
Console.WriteLine();
Console.WriteLine($"participants still in their rooms : {connected} of {total}");
Console.WriteLine($"stream updates delivered          : {streams / expectedStreams:P1} of those sent ({streams / seconds / total:F1}/s per client)");
Console.WriteLine($"server CPU                        : {cpu / seconds:F2} cores in all, {cpu / seconds / settings.Servers:F2} per server, {cpu / seconds / totalRooms * 100:F3} % of a core per room");
Console.WriteLine($"server memory                     : {rss / 1048576.0:F1} MiB resident, {(rss - idleRss) / 1024.0 / totalRooms:F1} KiB per room above idle (all servers)");
if (ownRedis is not null)
{
    Console.WriteLine($"room directory (redis-server) CPU : {redisCpu / seconds * 100:F2} % of a core");
}
Console.WriteLine($"latency, probes (end to end)      : p50 {probeHistogram.PercentileMs(0.5):F2} ms, p99 {probeHistogram.PercentileMs(0.99):F2} ms ({probeHistogram.Count} samples)");
Console.WriteLine($"latency, all clients (end to end) : p50 {all.PercentileMs(0.5):F2} ms, p99 {all.PercentileMs(0.99):F2} ms ({all.Count} samples)");
// The 28 bytes per datagram are 20 of IPv4 and 8 of UDP header. For example, 10,000 bytes and 100
// datagrams a second print as 80.0 and 102.4 kbit/s.
Console.WriteLine($"downstream per client             : {perClientBytes * 8 / 1000:F1} kbit/s UDP payload, {(perClientBytes + perClientPackets * 28) * 8 / 1000:F1} kbit/s with IPv4+UDP headers ({perClientPackets:F0} datagrams/s)");
Console.WriteLine($"upstream per client               : {sentPackets / seconds / total:F1} datagrams/s");

// Clients go first, then the servers, and the benchmark's own redis-server last, when its using
// declaration ends.
foreach (var c in clients)
{
    c.Client.Dispose();
}

foreach (var p in probes)
{
    p.Client.Dispose();
}

foreach (var s in servers)
{
    s.Dispose();
}

return 0;

static void ServiceAll(IEnumerable<LoadClient> list)
{
    foreach (var c in list)
    {
        c.Client.Service();
    }
}

// Services the listed clients on the calling thread about once a millisecond until the condition
// holds. The condition is tested before the deadline, so one that is already true returns at once
// without servicing; past the deadline it throws, naming the stage.
static void PumpUntil(List<LoadClient> list, Func<bool> condition, string what, int timeoutSeconds)
{
    var watch = Stopwatch.StartNew();
    while (!condition())
    {
        if (watch.Elapsed.TotalSeconds > timeoutSeconds)
        {
            throw new TimeoutException($"timed out: {what}");
        }

        ServiceAll(list);
        Thread.Sleep(1);
    }
}

// Climbs from the program's own folder towards the root, trying the server's build output under
// each parent. The configuration follows this program's path, with Debug as the fallback.
static string FindServerDll()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
    while (dir is not null)
    {
        var candidate = Path.Combine(dir.FullName, "src", "Tessix.Rooms.Server", "bin", config, "net10.0", "Tessix.Rooms.Server.dll");
        if (File.Exists(candidate))
        {
            return candidate;
        }

        dir = dir.Parent;
    }

    throw new FileNotFoundException("Tessix.Rooms.Server.dll not found; pass --server-dll");
}
