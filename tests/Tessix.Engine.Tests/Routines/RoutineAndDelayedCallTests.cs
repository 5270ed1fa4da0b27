/*
 * Drives routines and delayed calls on a LifecycleProbe by stepping the host by hand, then reads a
 * shared list of strings to see what has run. The probes and the iterators declared here write to
 * that one journal, so the position of an entry shows order as well as presence. Each test adds a
 * probe to a new SceneObject, starts its work, calls test.Step and checks the journal between
 * steps. Time moves through Step alone, so frames times delta gives the game time that has passed.
 * xUnit builds a new instance per test, which gives each one its own host and journal.
 */
using System.Collections;
using Tessix.Engine.Tests.Objects;

namespace Tessix.Engine.Tests.Routines;

public sealed class RoutineAndDelayedCallTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly List<string> journal;

    public RoutineAndDelayedCallTests() => journal = LifecycleProbe.Journal.Get(test.Host);

    public void Dispose() => test.Dispose();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_waits_a_frame_then_game_time()
    {
        var probe = new SceneObject("r").AddComponent<LifecycleProbe>();
        var routine = probe.StartRoutine("Countdown");
        Assert.Contains("r.Countdown.0", journal);
        Assert.DoesNotContain("r.Countdown.1", journal);

        // This step serves only the one-frame wait. The 0.5 s wait starts when the routine resumes
        // here, so this step's 0.1 s does not count towards it and five more steps are needed.
        test.Step(1, 0.1f);
        Assert.Contains("r.Countdown.1", journal);
        Assert.True(routine!.IsRunning);

        test.Step(4, 0.1f); // 0.4 s of the 0.5 s wait
        Assert.DoesNotContain("r.Countdown.2", journal);
        test.Step(1, 0.1f);
        Assert.Contains("r.Countdown.2", journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_the_frame_resumes_after_late_update_in_the_same_frame()
    {
        var probe = new SceneObject("e").AddComponent<LifecycleProbe>();
        // Runs the first frame and then empties the journal, so that the LateUpdate entry found
        // below must come from the frame under test.
        test.Step();
        journal.Clear();
        probe.StartRoutine(EndOfFrame(journal));

        test.Step();

        Assert.Contains("e.LateUpdate", journal);
        Assert.Equal("end of frame", journal[^1]);
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add("end of frame");
    }

    [Fact]
    public void Routines_wait_for_conditions_and_for_each_other_and_stop_when_their_object_is_deactivated()
    {
        var probe = new SceneObject("w").AddComponent<LifecycleProbe>();
        var gate = false;
        // The lambda captures the variable gate, not its value, so setting it to true later is
        // seen by the waiting routine.
        var inner = probe.StartRoutine(Until(() => gate, "inner done", journal));
        probe.StartRoutine(Await(inner!, journal));
        test.Step(3);
        Assert.DoesNotContain("inner done", journal);

        gate = true;
        // The outer routine can only resume once the inner one has finished, so the two entries
        // must appear in this order.
        test.Step(2);
        Assert.Equal(["inner done", "outer done"], journal.Where(e => e.EndsWith("done")));

        // This condition is never met, so only the deactivation can end the routine.
        var stopped = probe.StartRoutine(Until(() => false, "never", journal));
        probe.SceneObject.SetActive(false);
        Assert.False(stopped!.IsRunning);
    }

    private static IEnumerator Until(Func<bool> condition, string text, List<string> log)
    {
        yield return new WaitUntil(condition);
        log.Add(text);
    }

    private static IEnumerator Await(Routine other, List<string> log)
    {
        yield return other;
        log.Add("outer done");
    }

    [Fact]
    public void Delayed_calls_run_when_due_repeat_and_can_be_cancelled_before_they_run()
    {
        var probe = new SceneObject("d").AddComponent<LifecycleProbe>();
        probe.Invoke("Ping", 0.25f);
        // With 0.1 s steps a 0.25 s delay is still pending at 0.2 s and runs on the third step, at
        // 0.3 s.
        test.Step(2, 0.1f);
        Assert.DoesNotContain("d.Ping", journal);
        Assert.True(probe.IsInvoking("Ping"));
        test.Step(1, 0.1f);
        Assert.Single(journal, "d.Ping");

        probe.Invoke("Ping", 0.1f);
        probe.CancelInvoke("Ping");
        test.Step(5, 0.1f);
        Assert.Single(journal, "d.Ping");

        probe.InvokeRepeating("Ping", 0f, 0.2f);
        test.Step(6, 0.1f);
        // Calls fall due at 0, 0.2, 0.4 and 0.6 s. Float rounding decides whether the last one
        // fits into six steps, so three or four are added to the one already logged.
        Assert.InRange(journal.Count(e => e == "d.Ping"), 4, 5);
        probe.CancelInvoke();
        Assert.False(probe.IsInvoking("Ping"));

        // An unknown name is reported in the log by the call itself: no exception, and no step in
        // between.
        probe.Invoke("NoSuchMethod", 0f);
        Assert.True(test.Host.Log.ContainsFragment("'NoSuchMethod' was not found"));
    }

    [Fact]
    public void Delayed_calls_stop_with_their_object()
    {
        var probe = new SceneObject("gone").AddComponent<LifecycleProbe>();
        probe.Invoke("Ping", 0.5f);
        probe.SceneObject.Destroy();
        test.Step(10, 0.1f);
        Assert.DoesNotContain("gone.Ping", journal);
        // The count shows that the pending entry is dropped, not merely skipped when it falls due.
        Assert.Equal(0, test.Host.PendingDelayedCallCount);
    }
}
