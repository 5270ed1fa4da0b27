namespace Tessix.Rooms.Server;

/// <summary>
/// Decides, once a housekeeping tick, how the handled messages' sends reach the socket. Quiet: each handled message
/// triggers the transport's send pass at once, and wakes the lane of each receiver of its unreliable sends. Busy: the
/// transport's logic thread makes a pass every millisecond on its own, a lane that sent lets the next millisecond's
/// messages gather, and nothing is triggered. Every pass walks all connections, so once messages come faster than
/// passes could, a triggered pass per message costs more than a paced one: the pass then finds several clients'
/// messages queued and sends each client what waits for it in one datagram (a lane, likewise). Pacing starts above
/// <see cref="RoomServerOptions.PacedAboveMessagesPerSecond"/> and ends below half of it, so a rate near the line
/// does not switch every tick.
/// </summary>
internal sealed class SendPacing
{
    /// <summary>The transport's own beat while paced, in its unit.</summary>
    public const int PacedUpdateMs = 1;

    private const double ShortestSpanSeconds = 0.05;

    private readonly double startAbove;
    private long lastMessages;
    private long lastTicks;

    public SendPacing(int pacedAboveMessagesPerSecond)
    {
        startAbove = pacedAboveMessagesPerSecond;
    }

    public bool Paced { get; private set; }

    /// <summary>Takes the messages handled so far; returns whether sends are paced from now on.</summary>
    public bool Observe(long messagesSoFar, long nowTicks, double ticksPerSecond)
    {
        if (lastTicks == 0)
        {
            lastTicks = nowTicks;
            lastMessages = messagesSoFar;
            return Paced;
        }

        // A tick woken early by a connection saw too few messages to judge by; the next one judges the whole span.
        var seconds = (nowTicks - lastTicks) / ticksPerSecond;
        if (seconds < ShortestSpanSeconds)
        {
            return Paced;
        }

        var rate = (messagesSoFar - lastMessages) / seconds;
        lastTicks = nowTicks;
        lastMessages = messagesSoFar;
        Paced = Paced ? rate >= startAbove / 2 : rate > startAbove;
        return Paced;
    }
}
