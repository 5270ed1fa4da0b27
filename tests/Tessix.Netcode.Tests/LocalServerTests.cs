using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tessix.Engine;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.Netcode.Tests;

public sealed class LocalServerTests
{
    [Fact]
    public void Two_games_with_no_server_set_meet_on_the_one_the_first_starts()
    {
        // A free port the system picked; both games then agree on it as they would on the default one.
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        using var first = new LocalServerLauncher(port);
        using var second = new LocalServerLauncher(port);
        using var a = Game("a", first);
        using var b = Game("b", second);

        Assert.True(Network.Require(a).ConnectToBestRegion("2.0"));
        Assert.True(first.OwnsServer);
        Assert.True(Network.Require(b).ConnectToBestRegion("2.0"));
        Assert.False(second.OwnsServer);

        var ca = Network.Require(a).Client;
        var cb = Network.Require(b).Client;
        StepUntil([a, b], () => ca.InLobby && cb.InLobby);
        ca.CreateRoom(null, new RoomOptions());
        StepUntil([a, b], () => ca.InRoom);
        cb.JoinRandomRoom();
        StepUntil([a, b], () => cb.InRoom && ca.CurrentRoom!.PlayerCount == 2);
    }

    private static EngineHost Game(string name, LocalServerLauncher launcher)
    {
        var host = new EngineHost(new HostOptions
        {
            Name = name,
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
        });
        _ = new NetworkSystem(host, new RoomClient()) { ServerHost = null, ResolveServer = launcher.Resolve };
        return host;
    }

    private static void StepUntil(EngineHost[] hosts, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "timed out");
            foreach (var host in hosts)
            {
                host.Step(1f / 60f);
            }

            Thread.Yield();
        }
    }
}
