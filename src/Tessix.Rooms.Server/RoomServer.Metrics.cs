using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Tessix.Rooms.Server.Metrics;

namespace Tessix.Rooms.Server;

// The operators' endpoint: metrics for the scraper and a health answer for the load balancer.
public sealed partial class RoomServer
{
    private ServerMetrics? metrics;
    private OperatorEndpoint? operatorEndpoint;

    private void StartMetrics()
    {
        if (options.MetricsPort is not { } port || operatorEndpoint is not null)
        {
            return;
        }

        net.EnableStatistics = true;
        metrics = new ServerMetrics(this, () => (net.Statistics.BytesReceived, net.Statistics.BytesSent));
        var endpoint = new OperatorEndpoint(options.Address, port, metrics, () => draining, logger);
        endpoint.Start();
        operatorEndpoint = endpoint;
        logger.LogInformation("Metrics at http://{Address}:{Port}/metrics, health at /health", options.Address, port);
    }

    private void StopMetrics()
    {
        operatorEndpoint?.Dispose();
        operatorEndpoint = null;
    }

    /// <summary>Times one tick into the histogram operators see; nothing without a metrics endpoint.</summary>
    private void ObserveTick(long startTicks) => metrics?.ObserveTick(Stopwatch.GetElapsedTime(startTicks).TotalSeconds);
}
