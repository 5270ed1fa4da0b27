using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>A busy server lets the transport send on its own beat instead of a pass per message, and loses nothing by it.</summary>
public sealed class SendPacingTests
{
    private const double Second = 1_000_000;

    // Each row: seconds since the last look, messages a second over that span, whether sends are paced afterwards.
    // The threshold is 1,000 a second: pacing starts above it and ends below half of it.
    [Fact]
    public void Pacing_starts_above_the_rate_ends_below_half_of_it_and_judges_no_span_too_short_to_tell()
    {
        var pacing = new SendPacing(1000);
        long now = 1, messages = 0;
        Assert.False(pacing.Observe(messages, now, Second), "the first look only starts counting");
        (double Seconds, double Rate, bool Paced)[] rows =
        [
            (0.1, 900, false),
            (0.1, 1100, true),
            (0.1, 600, true),
            (0.01, 0, true),
            (0.03, 0, true),
            (0.1, 100, false),
            (0.1, 999, false),
            (0.001, 1_000_000, false),
            (0.1, 2000, true),
        ];
        foreach (var (seconds, rate, paced) in rows)
        {
            now += (long)(seconds * Second);
            messages += (long)(seconds * rate);
            Assert.True(pacing.Observe(messages, now, Second) == paced, $"{rate}/s over {seconds} s: paced {!paced} where {paced} was due");
        }
    }

    [Fact]
    public void A_paced_server_relays_every_message_in_order_and_goes_back_to_triggered_sends_when_traffic_stops()
    {
        // The test's loop sends far faster than a player may: the rate limit is lifted, so nothing is refused.
        using var rig = new RoomRig(new RoomServerOptions
        {
            PacedAboveMessagesPerSecond = 1,
            MessagesPerSecond = 1_000_000,
            MessageBurst = 1_000_000,
        });
        var sender = rig.AddConnectedClient();
        var receiver = rig.AddConnectedClient();
        var heard = new ClientRecorder(receiver);
        sender.CreateRoom("paced", new RoomOptions());
        rig.StepUntil(() => sender.InRoom, "room created");
        receiver.JoinRoom("paced");
        rig.StepUntil(() => receiver.InRoom && sender.CurrentRoom!.PlayerCount == 2, "both in the room");

        rig.StepUntil(() =>
        {
            sender.RaiseEvent(1, "warm", EventReceivers.Others, reliable: true);
            return rig.Log.Contains("Sends paced");
        }, "the server paces its sends");
        heard.Clear();
        for (var i = 0; i < 200; i++)
        {
            sender.RaiseEvent(2, i, EventReceivers.Others, reliable: true);
            sender.RaiseEvent(3, i, EventReceivers.Others, reliable: false);
            rig.Step();
        }

        rig.StepUntil(() => heard.Has("Event:2:199:1"), "the last paced event arrives");
        var reliable = heard.Calls.Where(c => c.StartsWith("Event:2:", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"Event:2:{i}:1"), reliable);
        Assert.True(heard.Calls.Count(c => c.StartsWith("Event:3:", StringComparison.Ordinal)) > 100, "most unreliable events arrive on loopback");

        rig.StepUntil(() => rig.Log.Contains("Sends triggered by each message"), "quiet again, sends are triggered");
        heard.Clear();
        sender.RaiseEvent(4, "after", EventReceivers.Others, reliable: true);
        rig.StepUntil(() => heard.Has("Event:4:after:1"), "a message after the switch arrives");
    }
}
