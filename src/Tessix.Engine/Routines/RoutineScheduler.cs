/*
 * Keeps a host's routines in start order and drives each one as a stack of enumerators. Start runs
 * a body at once up to its first wait; later passes by ResumeFrame and ResumeEndOfFrame walk the
 * list, ask IsReady whether the recorded wait is over and give ready routines to Advance, which
 * records the next wait through SetWait. Stopping a routine only clears IsRunning and sets
 * needsCompaction, and the entry leaves the list at the end of a pass, so a routine can stop
 * itself or others while the list is being walked.
 */
using System.Collections;

namespace Tessix.Engine;

/// <summary>Resumes one host's routines in their places in the frame.</summary>
internal sealed class RoutineScheduler(EngineHost host)
{
    private readonly List<Routine> routines = [];
    private bool needsCompaction;

    public int Count => routines.Count;

    /// <summary>
    /// The returned routine can already be finished, since a body without a wait runs to its end
    /// inside this call.
    /// </summary>
    public Routine? Start(Behaviour owner, IEnumerator body, string? methodName = null)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            host.Log.Write(LogLevel.Error, $"Routine '{methodName ?? body.GetType().Name}' cannot start: '{owner.SceneObject.Name}' is inactive or destroyed.");
            return null;
        }
        var routine = new Routine(owner, body, methodName);
        // Listed before it runs, so StopByName and StopAll called from the body's first stretch
        // find it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine? Start(Behaviour owner, string methodName)
    {
        var method = MethodLookup.Find(owner.GetType(), methodName, typeof(IEnumerator));
        if (method is null)
        {
            host.Log.Write(LogLevel.Error, $"Routine '{methodName}' was not found on {owner.GetType().Name}.");
            return null;
        }
        return Start(owner, (IEnumerator)method.Invoke(owner, null)!, methodName);
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
            return;
        routine.IsRunning = false;
        needsCompaction = true;
    }

    public void StopByName(Behaviour owner, string methodName)
    {
        foreach (var routine in routines)
        {
            // A routine started without a name has a null MethodName and is not matched.
            if (routine.Owner == owner && routine.MethodName == methodName)
                Stop(routine);
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var routine in routines)
        {
            if (routine.Owner == owner)
                Stop(routine);
        }
    }

    /// <summary>Resumes the routines waiting for a frame, for time or for a condition.</summary>
    public void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Routines started while resuming wait for the next pass: they already ran up to their first yield.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (!routine.IsRunning)
                continue;
            // An inactive owner ends the routine for good: turning the object on again does not
            // resume it.
            if (routine.Owner.IsDestroyed || !routine.Owner.SceneObject.ActiveInHierarchy)
            {
                Stop(routine);
                continue;
            }
            if (IsReady(routine, endOfFrame))
                Advance(routine);
        }
        if (needsCompaction)
        {
            routines.RemoveAll(r => !r.IsRunning);
            needsCompaction = false;
        }
    }

    private bool IsReady(Routine routine, bool endOfFrame)
    {
        var clock = host.Time;
        // The first two arms split the passes: the end-of-frame pass resumes EndOfFrame waits and
        // nothing else. A routine awaiting one listed after it is checked first, so it sees that
        // end only in the next frame pass.
        return routine.Wait switch
        {
            Routine.WaitKind.EndOfFrame => endOfFrame,
            _ when endOfFrame => false,
            Routine.WaitKind.NextFrame => clock.FrameCount >= routine.ResumeFrame,
            Routine.WaitKind.Seconds => clock.Time >= routine.ResumeAt,
            Routine.WaitKind.RealtimeSeconds => clock.UnscaledTime >= routine.ResumeAt,
            Routine.WaitKind.Custom => !SafeKeepWaiting(routine),
            Routine.WaitKind.Routine => routine.Awaited is not { IsRunning: true },
            _ => true,
        };
    }

    private bool SafeKeepWaiting(Routine routine)
    {
        try
        {
            return routine.Custom!.KeepWaiting;
        }
        catch (Exception exception)
        {
            host.Log.Write(LogLevel.Error, $"A wait of routine on '{routine.Owner.SceneObject.Name}' failed: {exception}");
            Stop(routine);
            // True makes IsReady report false, so Resume does not advance the routine just
            // stopped.
            return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (routine.IsRunning)
        {
            var top = routine.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                host.Log.Write(LogLevel.Error, $"Routine {routine.MethodName ?? top.GetType().Name} on '{routine.Owner.SceneObject.Name}' failed: {exception}");
                Stop(routine);
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (!routine.IsRunning)
                return;
            if (!moved)
            {
                // A finished nested enumerator hands control back to the one that yielded it in
                // the same call, without costing a frame.
                routine.Stack.RemoveAt(routine.Stack.Count - 1);
                if (routine.Stack.Count == 0)
                {
                    Stop(routine);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    SetWait(routine, Routine.WaitKind.NextFrame);
                    return;
                case WaitForEndOfFrame:
                    SetWait(routine, Routine.WaitKind.EndOfFrame);
                    return;
                case WaitForSeconds wait:
                    SetWait(routine, Routine.WaitKind.Seconds);
                    // Yielding 0.5 seconds at Time 2.0 resumes in the first frame pass with Time
                    // at 2.5 or more; while TimeScale is 0 the wait does not end.
                    routine.ResumeAt = host.Time.Time + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    SetWait(routine, Routine.WaitKind.RealtimeSeconds);
                    // Ignores TimeScale, but the clock caps each frame at MaximumDeltaTime, so a
                    // long stall counts only in part.
                    routine.ResumeAt = host.Time.UnscaledTime + wait.Seconds;
                    return;
                case CustomWait wait:
                    SetWait(routine, Routine.WaitKind.Custom);
                    routine.Custom = wait;
                    return;
                case Routine other:
                    SetWait(routine, Routine.WaitKind.Routine);
                    routine.Awaited = other;
                    return;
                case IEnumerator nested:
                    routine.Stack.Add(nested);
                    continue;
                default:
                    SetWait(routine, Routine.WaitKind.NextFrame);
                    return;
            }
        }
    }

    /// <summary>
    /// A null yielded in frame 7 gives ResumeFrame 8. Custom and Awaited are cleared here, so
    /// Advance must fill them in after the call.
    /// </summary>
    private void SetWait(Routine routine, Routine.WaitKind kind)
    {
        routine.Wait = kind;
        // Between frames the frame counter already names the next frame.
        routine.ResumeFrame = host.InFrame ? host.Time.FrameCount + 1 : host.Time.FrameCount;
        routine.Custom = null;
        routine.Awaited = null;
    }
}
