using System.Net;
using System.Net.Sockets;

namespace Tessix.Testing;

/// <summary>Ports for tests that must name one up front (Redis, the metrics endpoint): asked of the system, never fixed.</summary>
public static class FreePorts
{
    /// <summary>A loopback TCP port nobody listens on now.</summary>
    public static int Tcp()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
