/*
 * Publishes the server's state in Prometheus form through two paths. The constructor registers the
 * instruments and a callback; WriteAsync starts a collection, which runs that callback to copy the
 * server's current totals into the instruments before the text is written. Tick durations take the
 * other path: ObserveTick records them as they happen, because a histogram needs each sample and
 * cannot be filled from a total later. The instruments other than the histogram live on as locals
 * held by the callback.
 */
using Prometheus;

namespace Tessix.Rooms.Server.Metrics;

/// <summary>
/// What operators graph and alert on, in a registry of this server's own (several servers may share a process in
/// tests). Counters are read from the server's own tallies just before each scrape, so the message path pays nothing.
/// </summary>
internal sealed class ServerMetrics
{
    /// <summary>
    /// The library's default registry is shared by the whole process, so two servers in it would
    /// add to the same series; all instruments here must be made from the factory bound to this
    /// one.
    /// </summary>
    private readonly CollectorRegistry registry = Prometheus.Metrics.NewCustomRegistry();
    private readonly Histogram tickSeconds;

    /// <summary>
    /// Both arguments are kept by the callback and read again at each collection, so they must stay
    /// usable for as long as WriteAsync can be called.
    /// </summary>
    public ServerMetrics(RoomServer server, Func<(long Received, long Sent)> transportBytes)
    {
        var factory = Prometheus.Metrics.WithCustomRegistry(registry);
        var clients = factory.CreateGauge("tessix_rooms_connected_clients", "Clients connected now.");
        var rooms = factory.CreateGauge("tessix_rooms_rooms", "Rooms on this server now.");
        var draining = factory.CreateGauge("tessix_rooms_draining", "1 while the server shuts down and takes no new rooms.");
        var directoryUp = factory.CreateGauge("tessix_rooms_directory_up", "1 while the shared room directory answers; 0 when it does not or none is set.");
        var connections = factory.CreateCounter("tessix_rooms_connections_total", "Connections accepted.");
        var created = factory.CreateCounter("tessix_rooms_rooms_created_total", "Rooms created.");
        var messagesIn = factory.CreateCounter("tessix_rooms_messages_received_total", "Messages received from clients.");
        var messagesOut = factory.CreateCounter("tessix_rooms_messages_sent_total", "Messages sent to clients.");
        var bytesIn = factory.CreateCounter("tessix_rooms_bytes_received_total", "UDP payload bytes received, transport headers included.");
        var bytesOut = factory.CreateCounter("tessix_rooms_bytes_sent_total", "UDP payload bytes sent, transport headers included.");
        // One counter split by a label: a new reason needs its own WithLabels line in the
        // callback, or it is not exported.
        var refusals = factory.CreateCounter("tessix_rooms_refusals_total", "Messages, requests and connections refused, by reason.",
            new CounterConfiguration { LabelNames = ["reason"] });
        var unreliableDropped = factory.CreateCounter("tessix_rooms_unreliable_dropped_total",
            "Unreliable messages not sent because too much already waited for their receiver.");
        var redirects = factory.CreateCounter("tessix_rooms_redirects_total", "Creates and joins sent on to another server.");
        var refreshFailures = factory.CreateCounter("tessix_rooms_directory_refresh_failures_total",
            "Refreshes and name claims the room directory did not answer.");
        // Sixteen bounds that double from 50 microseconds: 0.00005, 0.0001, 0.0002 and so on up to
        // 0.00005 * 2^15 = 1.6384 seconds. Longer ticks count only in the implicit infinity
        // bucket.
        tickSeconds = factory.CreateHistogram("tessix_rooms_tick_seconds", "Time one housekeeping tick takes.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.00005, 2, 16) });

        var stats = server.Stats;
        registry.AddBeforeCollectCallback(() =>
        {
            clients.Set(stats.ConnectedClients);
            rooms.Set(stats.RoomCount);
            draining.Set(server.IsDraining ? 1 : 0);
            directoryUp.Set(server.DirectoryReachable ? 1 : 0);
            // IncTo raises a counter to the given total and leaves it alone when the total is not
            // higher, so tallies must be running totals: going from 40 to 45 adds 5, and a
            // repeated 45 adds nothing.
            connections.IncTo(stats.Connections);
            created.IncTo(stats.RoomsCreated);
            messagesIn.IncTo(stats.MessagesReceived);
            messagesOut.IncTo(stats.MessagesSent);
            // One call supplies both totals, so the pair comes from the same reading of the
            // transport.
            var (received, sent) = transportBytes();
            bytesIn.IncTo(received);
            bytesOut.IncTo(sent);
            refusals.WithLabels("not_allowed").IncTo(stats.Refusals);
            refusals.WithLabels("rate_limited").IncTo(stats.RateLimited);
            refusals.WithLabels("oversized").IncTo(stats.Oversized);
            refusals.WithLabels("malformed").IncTo(stats.Malformed);
            refusals.WithLabels("connection_refused").IncTo(stats.RejectedConnections);
            refusals.WithLabels("fell_behind").IncTo(stats.DroppedBehind);
            refusals.WithLabels("stray_datagram").IncTo(stats.DroppedDatagrams);
            unreliableDropped.IncTo(stats.DroppedUnreliable);
            redirects.IncTo(stats.Redirects);
            refreshFailures.IncTo(stats.DirectoryFailures);
        });
    }

    public void ObserveTick(double seconds) => tickSeconds.Observe(seconds);

    /// <summary>Writes every metric in the text format scrapers read.</summary>
    public Task WriteAsync(Stream stream, CancellationToken cancel) => registry.CollectAndExportAsTextAsync(stream, cancel);
}
