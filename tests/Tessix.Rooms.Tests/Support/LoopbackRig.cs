using System.Diagnostics;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.Rooms.Tests.Support;

/// <summary>
/// A room server and its clients over real loopback UDP in this process, stepped in turn on the test's thread.
/// The server binds a port the system chooses.
/// </summary>
public sealed class LoopbackRig : IDisposable
{
    public const string Version = "2.0";

    private readonly List<RoomClient> clients = new();
    private readonly List<RawClient> rawClients = new();

    public LoopbackRig(RoomServerOptions? options = null)
    {
        Log = new ListLoggerFactory();
        Server = new RoomServer((options ?? new RoomServerOptions()) with { Port = 0, Version = Version }, Log);
        Server.Start();
    }

    public RoomServer Server { get; }

    public ListLoggerFactory Log { get; }

    public IReadOnlyList<RoomClient> Clients => clients;

    public RoomClient AddClient(RoomClientOptions? options = null)
    {
        var client = new RoomClient(options);
        clients.Add(client);
        return client;
    }

    /// <summary>A rule-breaking connection, connected with the right version.</summary>
    public RawClient AddRawClient()
    {
        var raw = new RawClient();
        rawClients.Add(raw);
        raw.Connect(Server.Port, Version);
        StepUntil(() => raw.IsConnected, "raw client connects");
        return raw;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public RoomClient AddConnectedClient(RoomClientOptions? options = null)
    {
        var client = AddClient(options);
        Assert.True(client.Connect("127.0.0.1", Server.Port, Version));
        StepUntil(() => client.InLobby, "client joins the lobby");
        return client;
    }

    /// <summary>Ticks the server and services every client, in turn, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"Timed out after {timeoutSeconds} s waiting until: {what}");
            }

            Step();
        }
    }

    /// <summary>Steps for a while so that anything in flight arrives, for checks that something did not happen.</summary>
    public void Settle(int rounds = 200)
    {
        for (var i = 0; i < rounds; i++)
        {
            Step();
        }
    }

    public void Step()
    {
        Server.Tick();
        foreach (var client in clients)
        {
            client.Service();
        }

        foreach (var raw in rawClients)
        {
            raw.Service();
        }

        Thread.Yield();
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        foreach (var raw in rawClients)
        {
            raw.Dispose();
        }

        Server.Dispose();
    }
}
