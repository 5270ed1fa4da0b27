/*
 * Checks that two games on one machine, neither given a server, end up in the same room. Each game
 * gets its own LocalServerLauncher on a shared port: the first to connect starts the server, and
 * the second finds it running and uses it.
 */
using System.Net;
using System.Net.Sockets;
using Tessix.Engine;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using Tessix.Testing;

namespace Tessix.Netcode.Tests;

public sealed class LocalServerTests
{
    [Fact]
    public void Two_games_with_no_server_set_meet_on_the_one_the_first_starts()
    {
        // A free port the system picked; both games then agree on it as they would on the default one.
        int port;
        // The probe holds the port while it is open, so it must be disposed before a launcher can
        // bind it.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        // Using variables are disposed in reverse order, so the rig goes before the launchers, and
        // the launcher that owns the server goes last.
        using var first = new LocalServerLauncher(port);
        using var second = new LocalServerLauncher(port);
        using var rig = new NetHostRig(withServer: false);
        var a = Game(rig, "a", first);
        var b = Game(rig, "b", second);

        // The order decides who owns the server: a has to connect before b.
        Assert.True(Network.Require(a).ConnectToBestRegion("2.0"));
        Assert.True(first.OwnsServer);
        Assert.True(Network.Require(b).ConnectToBestRegion("2.0"));
        Assert.False(second.OwnsServer);

        var ca = Network.Require(a).Client;
        var cb = Network.Require(b).Client;
        rig.StepUntil(() => ca.InLobby && cb.InLobby, "both in the lobby");
        ca.CreateRoom(null, new RoomOptions());
        rig.StepUntil(() => ca.InRoom, "a creates a room");
        cb.JoinRandomRoom();
        rig.StepUntil(() => cb.InRoom && ca.CurrentRoom!.PlayerCount == 2, "b joins it");
    }

    private static EngineHost Game(NetHostRig rig, string name, LocalServerLauncher launcher)
    {
        var host = rig.AddHost(name);
        var network = Network.Require(host);
        // With no ServerHost set, the network asks ResolveServer, which leads to the launcher.
        network.ServerHost = null;
        network.ResolveServer = launcher.Resolve;
        return host;
    }
}
