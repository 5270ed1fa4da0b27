using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tessix.Rooms.Server;

/// <summary>
/// Online play with no server set up: the first game on this machine starts a room server on a loopback port and
/// every later one finds the port taken and simply joins that server, so two windows meet with no set-up.
/// </summary>
public sealed class LocalServerLauncher : IDisposable
{
    private readonly RoomServerOptions options;
    private readonly ILoggerFactory loggerFactory;
    private readonly ILogger logger;
    private RoomServer? server;

    public LocalServerLauncher(int port = 5055, string version = "2.0", ILoggerFactory? loggerFactory = null)
    {
        // A hosted match has a handful of players: one lane sends all their streamed states.
        options = new RoomServerOptions { Address = IPAddress.Loopback, Port = port, Version = version, UnreliableLanes = 1 };
        this.loggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        logger = this.loggerFactory.CreateLogger("Tessix.Rooms.Server");
    }

    /// <summary>True when this game runs the server (rather than joining another game's).</summary>
    public bool OwnsServer => server is not null;

    /// <summary>Starts the server unless one already listens on the port; returns where to connect either way.</summary>
    public (string Host, int Port) Resolve()
    {
        if (server is null && !PortIsFree(options.Port))
        {
            logger.LogInformation("A room server already listens on 127.0.0.1:{Port}; joining it", options.Port);
        }
        else if (server is null)
        {
            var candidate = new RoomServer(options, loggerFactory);
            try
            {
                candidate.RunOnThread();
                server = candidate;
                logger.LogInformation("Started the embedded room server on 127.0.0.1:{Port}", candidate.Port);
            }
            catch (SocketException)
            {
                candidate.Dispose();
                logger.LogInformation("A room server already listens on 127.0.0.1:{Port}; joining it", options.Port);
            }
        }

        return ("127.0.0.1", server?.Port ?? options.Port);
    }

    // Asking the transport to bind a taken port makes it print a stack trace; a plain socket asks quietly.
    private static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        server = null;
    }
}
