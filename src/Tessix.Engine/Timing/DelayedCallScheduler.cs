/*
 * Holds pending calls in an unordered list and invokes by reflection those whose due time has
 * come. Schedule resolves the method name once and stamps the call with a due time on the host's
 * scaled clock and a sequence number. RunDue then takes out the earliest due call, requeues it if
 * it repeats, and invokes it, until none is due.
 */
using System.Reflection;

namespace Tessix.Engine;

/// <summary>One host's delayed calls by method name, run after the routines in each frame.</summary>
internal sealed class DelayedCallScheduler(EngineHost host)
{
    private readonly List<DelayedCall> calls = [];
    /// <summary>
    /// Breaks ties: of two calls due at the same time, the one queued first runs first.
    /// </summary>
    private long nextSequence;

    public int Count => calls.Count;

    public void Schedule(Behaviour owner, string methodName, float delaySeconds, float repeatSeconds)
    {
        var method = MethodLookup.Find(owner.GetType(), methodName);
        if (method is null)
        {
            host.Log.Write(LogLevel.Error, $"Delayed call '{methodName}' was not found on {owner.GetType().Name}.");
            return;
        }
        // A negative delay counts as zero. A zero-delay call scheduled from inside RunDue is
        // already due, so it runs in the same pass.
        calls.Add(new DelayedCall(owner, methodName, method, host.Time.Time + MathF.Max(0f, delaySeconds), repeatSeconds, nextSequence++));
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        calls.RemoveAll(c => c.Owner == owner && (methodName is null || c.MethodName == methodName));

    public bool IsPending(Behaviour owner, string methodName) =>
        calls.Exists(c => c.Owner == owner && c.MethodName == methodName);

    public void RunDue()
    {
        if (calls.Count == 0)
            return;
        var now = host.Time.Time;
        DelayedCall? due;
        // One at a time, earliest first: a call may schedule or cancel others.
        while ((due = TakeEarliestDue(now)) is not null)
        {
            var call = due.Value;
            if (call.Owner.IsDestroyed)
                continue;
            // Requeued before the invoke so that the method can cancel its own repeat. The next
            // time counts from the old due time, which avoids drift and catches up: due 1.0,
            // repeat 0.25 and now 1.6 runs it for 1.0, 1.25 and 1.5.
            if (call.RepeatSeconds > 0f)
                calls.Add(call with { DueTime = call.DueTime + call.RepeatSeconds, Sequence = nextSequence++ });
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException exception)
            {
                host.Log.Write(LogLevel.Error, $"Delayed call {call.Owner.GetType().Name}.{call.MethodName} failed: {exception.InnerException}");
            }
        }
    }

    public void RemoveOwner(Behaviour owner) => calls.RemoveAll(c => c.Owner == owner);

    private DelayedCall? TakeEarliestDue(float now)
    {
        var best = -1;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.DueTime > now)
                continue;
            if (best < 0 || c.DueTime < calls[best].DueTime || (c.DueTime == calls[best].DueTime && c.Sequence < calls[best].Sequence))
                best = i;
        }
        if (best < 0)
            return null;
        var taken = calls[best];
        calls.RemoveAt(best);
        return taken;
    }

    private readonly record struct DelayedCall(Behaviour Owner, string MethodName, MethodInfo Method, float DueTime, float RepeatSeconds, long Sequence);
}
