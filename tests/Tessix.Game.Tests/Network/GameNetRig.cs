/*
 * Steps a RoomServer and any number of EngineHosts from the calling thread, so a test decides when
 * each side advances. AddGame gives a host a NetworkSystem aimed at the server's port, two empty
 * scenes and a NetworkController that outlives scene loads. Step ticks the server and then each
 * game by one frame, and StepUntil repeats that until a condition holds.
 */
using System.Diagnostics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using TessixLobby;

namespace Tessix.Game.Tests.Network;

/// <summary>A room server and headless games, each with its network controller, stepped in turn over loopback.</summary>
public sealed class GameNetRig : IDisposable
{
    private readonly List<EngineHost> hosts = new();

    /// <summary>
    /// The default matches the version the games use; another value sets up a mismatch.
    /// </summary>
    public GameNetRig(string serverVersion = NetworkController.NETCODE_VERSION)
    {
        // Port 0 asks the system for a free port; AddGame reads the real one from Server.Port, so
        // the server must be started first.
        Server = new RoomServer(new RoomServerOptions { Port = 0, Version = serverVersion });
        Server.Start();
    }

    public RoomServer Server { get; }

    public EngineHost AddGame(string name)
    {
        var host = new EngineHost(new HostOptions
        {
            Name = name,
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 3,
        });
        _ = new NetworkSystem(host, new RoomClient()) { ServerPort = Server.Port };
        host.Scenes.Register(new SceneDefinition("Menu", 0, _ => { }));
        host.Scenes.Register(new SceneDefinition("Arena", 1, _ => { }));
        host.Scenes.LoadScene("Menu");
        using (host.Enter())
        {
            var controller = new SceneObject(host, "NetworkController");
            controller.AddComponent<Connection>();
            controller.AddComponent<NetworkController>();
            controller.DontDestroyOnLoad();
        }

        // This frame advances the new game alone; the server and the other games wait for the next
        // Step.
        host.Step(1f / 60f);
        hosts.Add(host);
        return host;
    }

    public void Step()
    {
        Server.Tick();
        foreach (var host in hosts)
        {
            host.Step(1f / 60f);
        }

        // Offers the processor to other threads, such as those doing socket work, between rounds.
        Thread.Yield();
    }

    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before stepping, so one that already holds advances nothing. The
        // timeout counts real time, not simulated frames.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"Timed out waiting until: {what}");
            }

            Step();
        }
    }

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        Server.Dispose();
    }
}
