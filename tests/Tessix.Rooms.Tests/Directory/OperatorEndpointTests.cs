/*
 * Runs one in-process room server through its life, from busy to drained, and checks what its HTTP
 * port says at each point. The test first builds known traffic with two clients and a raw one,
 * because the expected counts follow from those steps. It then reads the metrics through Scrape,
 * and the health and unknown paths through Get. Draining comes last, since it ends the connections
 * the earlier counts rely on.
 */
using System.Globalization;
using System.Net;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Directory;

/// <summary>What operators read over HTTP: the metrics a scraper takes and the health answer a load balancer asks for.</summary>
public sealed class OperatorEndpointTests
{
    [Fact]
    public void Metrics_count_clients_rooms_traffic_refusals_and_ticks_and_health_turns_to_draining_on_shutdown()
    {
        // The port is chosen before the server starts because the URLs below need its number.
        var port = FreePorts.Tcp();
        using var rig = new RoomRig(new RoomServerOptions { MetricsPort = port });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        var master = rig.AddConnectedClient();
        var guest = rig.AddConnectedClient();
        master.CreateRoom("watched", new RoomOptions { MaxPlayers = 4 });
        rig.StepUntil(() => master.InRoom, "the room is made");
        guest.JoinRoom("watched");
        rig.StepUntil(() => guest.InRoom, "the guest joins");

        guest.RaiseEvent(1, "hello", EventReceivers.All, reliable: true);

        // Leaving a room it is not in: the server refuses, and the refusal is counted under its reason.
        var raw = rig.AddRawClient();
        raw.Send([(byte)OperationCode.LeaveRoom]);
        rig.StepUntil(() => raw.HasReceived(EventCode.Refused), "the server refuses the raw client");

        var metrics = Scrape(http, $"http://127.0.0.1:{port}/metrics");
        // Master, guest and the raw client make three connections, while the only room is
        // "watched".
        Assert.Equal(3, metrics["tessix_rooms_connected_clients"]);
        Assert.Equal(1, metrics["tessix_rooms_rooms"]);
        // A lower bound: the create, the join, the event and the refused leave already make four,
        // and other messages may be counted too.
        Assert.True(metrics["tessix_rooms_messages_received_total"] >= 4, "messages in");
        Assert.True(metrics["tessix_rooms_messages_sent_total"] >= 4, "messages out");
        Assert.True(metrics["tessix_rooms_bytes_received_total"] > 0, "bytes in");
        Assert.True(metrics["tessix_rooms_bytes_sent_total"] > 0, "bytes out");
        Assert.True(metrics["tessix_rooms_tick_seconds_count"] > 0, "tick histogram");
        Assert.Equal(1, metrics["tessix_rooms_refusals_total{reason=\"not_allowed\"}"]);
        // The indexer throws on a missing key, so the zero checks also prove that these samples
        // are written out before anything has happened to them.
        Assert.Equal(0, metrics["tessix_rooms_directory_up"]);
        Assert.Equal(0, metrics["tessix_rooms_draining"]);
        Assert.Equal(0, metrics["tessix_rooms_unreliable_dropped_total"]);

        // Both names of loopback answer: the listener matches the request's host name.
        Assert.Equal((HttpStatusCode.OK, "ok"), Get(http, $"http://localhost:{port}/health"));
        Assert.Equal(HttpStatusCode.NotFound, Get(http, $"http://127.0.0.1:{port}/elsewhere").Status);

        (DisconnectCause Cause, string Text)? dropped = null;
        // Subscribed before the drain starts, so that the event cannot be missed.
        master.Disconnected += (cause, text) => dropped = (cause, text);
        rig.Server.Drain();
        // No StepUntil comes between Drain and this request: health has to change before the
        // clients are let go, not after.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "draining"), Get(http, $"http://127.0.0.1:{port}/health"));
        rig.StepUntil(() => dropped is not null, "the drained server lets the client go");
        Assert.Equal(DisconnectCause.ServerShutdown, dropped!.Value.Cause);

        // Drained: a new connection is turned away with the same cause.
        var late = rig.AddClient();
        (DisconnectCause Cause, string Text)? refusedLate = null;
        late.ConnectFailed += (cause, text) => refusedLate = (cause, text);
        late.Connect("127.0.0.1", rig.Server.Port, RoomRig.Version);
        rig.StepUntil(() => refusedLate is not null, "the late client is refused");
        Assert.Equal(DisconnectCause.ServerShutdown, refusedLate!.Value.Cause);
    }

    /// <summary>Samples by name (with labels, as written), from the text format.</summary>
    private static Dictionary<string, double> Scrape(HttpClient http, string url)
    {
        var (status, body) = Get(http, url);
        Assert.Equal(HttpStatusCode.OK, status);
        var samples = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in body.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            // The value follows the last space, so a space inside a label would stay in the key. A
            // line ending in `{reason="not_allowed"} 1` is stored under everything before the 1.
            var space = line.LastIndexOf(' ');
            samples[line[..space]] = double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture);
        }

        return samples;
    }

    /// <summary>
    /// Error statuses come back as values, because Send does not throw on them; the 404 and 503
    /// checks need that. Trimming lets a body that ends in a newline equal "ok".
    /// </summary>
    private static (HttpStatusCode Status, string Body) Get(HttpClient http, string url)
    {
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, url));
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return (response.StatusCode, reader.ReadToEnd().Trim());
    }
}
