using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;

namespace Tessix.App;

/// <summary>
/// Gives a game host its room client. With a server address (command line or setting) the game connects there;
/// without one, online play starts an embedded server on loopback, or joins the one another window on this
/// machine already started, so two windows meet with no set-up.
/// </summary>
internal static class RoomServiceSetup
{
    public static NetworkSystem Attach(EngineHost host, ServerAddress? server, string version)
    {
        var network = new NetworkSystem(host, new RoomClient());
        if (server is { } address)
        {
            network.ServerHost = address.Host;
            network.ServerPort = address.Port;
            return network;
        }

        var launcher = new LocalServerLauncher(ServerAddress.DefaultPort, version);
        network.ServerHost = null;
        network.ResolveServer = launcher.Resolve;
        host.AddSystem(new LauncherOwner(launcher));
        return network;
    }

    /// <summary>Stops the embedded server with the host.</summary>
    private sealed class LauncherOwner(LocalServerLauncher launcher) : IHostSystem
    {
        public void OnShutdown() => launcher.Dispose();
    }
}
