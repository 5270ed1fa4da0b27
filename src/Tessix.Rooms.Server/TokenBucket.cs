/*
 * Refills a balance from the time elapsed between TryTake calls and spends from it; a mutable
 * struct, so call it in place, because a copy spends its own balance.
 */
namespace Tessix.Rooms.Server;

/// <summary>Allows an average rate with a burst; time comes from the caller so ticks stay testable.</summary>
internal struct TokenBucket
{
    private readonly double ratePerSecond;
    private readonly double capacity;
    private double tokens;
    private long lastTicks;

    public TokenBucket(double ratePerSecond, double capacity, long nowTicks)
    {
        this.ratePerSecond = ratePerSecond;
        this.capacity = capacity;
        tokens = capacity;
        lastTicks = nowTicks;
    }

    public bool TryTake(double amount, long nowTicks, double ticksPerSecond)
    {
        var elapsed = (nowTicks - lastTicks) / ticksPerSecond;
        lastTicks = nowTicks;
        // At 10 a second and capacity 20, a balance of 5 becomes 10 after half a second, but 20,
        // not 35, after three.
        tokens = Math.Min(capacity, tokens + elapsed * ratePerSecond);
        if (tokens < amount)
        {
            return false;
        }

        tokens -= amount;
        return true;
    }
}
