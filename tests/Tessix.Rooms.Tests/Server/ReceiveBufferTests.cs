/*
 * Starts a real socket on the loopback address with a system-chosen port, asks for a 4 MiB receive
 * buffer and reads back what was granted.
 */
using System.Globalization;
using System.Net;
using LiteNetLib;
using Tessix.Rooms.Server;

namespace Tessix.Rooms.Tests.Server;

public sealed class ReceiveBufferTests
{
    [Fact]
    public void The_socket_holds_the_receive_buffer_asked_for_up_to_what_the_system_allows()
    {
        const int asked = 4 * 1024 * 1024;
        var net = new ServerNetManager(new EventBasedNetListener(), new TransportGuardLayer(null, "test")) { IPv6Enabled = false };
        Assert.True(net.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        try
        {
            net.ReceiveBufferBytes = asked;

            // Linux grants at most its limit and reports twice what it granted; elsewhere the system's own figure.
            const string limitFile = "/proc/sys/net/core/rmem_max";
            // The smaller of request and limit is the least that must be reported. With a limit of
            // 1 MiB, Linux would report 2 MiB, which passes. Without the limit file, the full
            // request must be met.
            var limit = File.Exists(limitFile) ? int.Parse(File.ReadAllText(limitFile).Trim(), CultureInfo.InvariantCulture) : asked;
            Assert.True(net.ReceiveBufferBytes >= Math.Min(asked, limit), $"{net.ReceiveBufferBytes} bytes granted");
        }
        finally
        {
            net.Stop();
        }
    }
}
