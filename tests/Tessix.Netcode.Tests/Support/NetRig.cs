/*
 * Lets a test drive a RoomServer and its EngineHosts by hand. The constructor starts the server,
 * AddHost wires a host to its port, and AddHostInRoom also connects that host and brings it into a
 * room. After that, Step moves server and hosts one frame on, and StepUntil and Settle repeat it.
 */
using System.Diagnostics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.Netcode.Tests.Support;

/// <summary>A room server and headless game hosts in this process, stepped in turn over loopback UDP.</summary>
public sealed class NetRig : IDisposable
{
    private readonly List<EngineHost> hosts = new();

    public NetRig()
    {
        // Port 0 lets the system pick a free port, so rigs can run side by side; AddHost reads the
        // real one from Server.Port.
        Server = new RoomServer(new RoomServerOptions { Port = 0 });
        Server.Start();
    }

    public RoomServer Server { get; }

    public IReadOnlyList<EngineHost> Hosts => hosts;

    public EngineHost AddHost(string name, Action<EngineHost>? content = null)
    {
        // A new preferences path per host keeps saved settings from leaking between hosts or test
        // runs.
        var host = new EngineHost(new HostOptions
        {
            Name = name,
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 7,
        });
        _ = new NetworkSystem(host, new RoomClient { AutomaticallySyncScene = true }) { ServerPort = Server.Port };
        host.Scenes.Register(new SceneDefinition("Menu", 0, _ => new SceneObject("menu prop")));
        host.Scenes.Register(new SceneDefinition("Arena", 1, _ => new SceneObject("arena prop")));
        // Runs before the first scene load and step, so templates registered here are already
        // known by then.
        content?.Invoke(host);
        host.Scenes.LoadScene("Menu");
        host.Step(1f / 60f);
        hosts.Add(host);
        return host;
    }

    /// <summary>A host connected and in a room of the given name (the first to ask creates it).</summary>
    public EngineHost AddHostInRoom(string name, string room, Action<EngineHost>? content = null)
    {
        var host = AddHost(name, content);
        var client = Network.Require(host).Client;
        client.Connect("127.0.0.1", Server.Port, "2.0");
        StepUntil(() => client.InLobby, $"{name} joins the lobby");
        // AddHost has already put this host in the list, so Count is 1 for the first host, which
        // creates, and 2 for the second, which joins if the server has a room.
        if (!Server.Stats.RoomCount.Equals(0) && hosts.Count > 1)
        {
            client.JoinRoom(room);
        }
        else
        {
            client.CreateRoom(room, new RoomOptions());
        }

        StepUntil(() => client.InRoom, $"{name} enters {room}");
        return host;
    }

    public void Step()
    {
        Server.Tick();
        foreach (var host in hosts)
        {
            host.Step(1f / 60f);
        }

        Thread.Yield();
    }

    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        // The condition is checked before stepping, so one that already holds costs no frame.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"Timed out waiting until: {what}");
            }

            Step();
        }
    }

    public void Settle(int rounds = 30)
    {
        // The default 30 rounds make half a second of game time at 1/60 each, however little real
        // time passes.
        for (var i = 0; i < rounds; i++)
        {
            Step();
        }
    }

    public void Dispose()
    {
        // Hosts go first, while the server they are connected to still exists.
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        Server.Dispose();
    }
}
