/*
 * Checks Delay on a behaviour against the routine scheduler: when calls come, in which order, and
 * what happens when the owner goes away or a call throws. Each test queues calls from an owning
 * behaviour, runs whole frames on a TestEngine and then reads a list the callbacks filled. The
 * object passed as the last argument comes back as the callback's parameter.
 */
using System.Collections;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Routines;

/// <summary>Delayed calls keep the timing and ownership of a routine that waits once, without allocating.</summary>
public class DelayedCallTests
{
    [Fact]
    public void A_delayed_call_comes_when_a_routine_waiting_as_long_would_resume_and_zero_means_the_next_frame()
    {
        using var t = new TestEngine(frameTime: 0.1f, maximumDeltaTime: 1f);
        var b = new GameObject("D").AddComponent<ActionBehaviour>();
        var calls = new List<(string, int)>();
        var routine = new List<int>();
        // With 0.1 s frames a 0.35 s wait ends between the third and fourth frame, so six frames
        // leave room for it.
        b.Delay(0.35f, o => calls.Add(((string)o, t.Time.frameCount)), "late");
        b.Delay(0f, o => calls.Add(((string)o, t.Time.frameCount)), "next");
        b.StartRoutine(Wait(0.35f));
        Assert.Empty(calls);

        t.Frames(6);

        // The late call is compared with the frame the routine recorded, not a fixed number, so
        // the two must keep the same timing.
        Assert.Equal([("next", 1), ("late", routine[0])], calls);

        IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            routine.Add(t.Time.frameCount);
        }
    }

    [Fact]
    public void Calls_due_together_come_in_the_order_asked_and_one_asked_during_a_call_waits_for_a_later_frame()
    {
        using var t = new TestEngine();
        var b = new GameObject("D").AddComponent<ActionBehaviour>();
        var seen = new List<string>();
        b.Delay(0f, o => seen.Add("enter"), b);
        b.Delay(0f, o =>
        {
            seen.Add("exit");
            // Queued while due calls are being run; it must not join the current pass, or a call
            // that asks for itself again would never let the frame end.
            b.Delay(0f, _ => seen.Add("again"), b);
        }, b);

        t.Frame();
        Assert.Equal(["enter", "exit"], seen);
        t.Frame();
        Assert.Equal(["enter", "exit", "again"], seen);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_drops_its_calls_and_a_failing_call_is_reported_without_stopping_others()
    {
        // With rethrow off, the exception from the callback is logged instead of failing the test.
        using var t = new TestEngine(rethrow: false);
        var a = new GameObject("A").AddComponent<ActionBehaviour>();
        var b = new GameObject("B").AddComponent<ActionBehaviour>();
        var c = new GameObject("C").AddComponent<ActionBehaviour>();
        var seen = new List<string>();
        a.Delay(0.1f, _ => seen.Add("a"), a);
        b.Delay(0.1f, _ => seen.Add("b"), b);
        c.Delay(0.1f, _ => throw new InvalidOperationException("boom"), c);
        c.Delay(0.1f, _ => seen.Add("c"), c);

        // Switching off and straight on again is enough to lose the call: activation does not
        // bring it back.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        SceneObject.Destroy(b.gameObject);
        t.Frames(12);

        Assert.Equal(["c"], seen);
        Assert.Contains(t.Logs.Lines, l => l.Message.Contains("boom"));
        // Dropped, failed and finished calls must all leave the waiting list.
        Assert.Equal(0, t.Engine.Routines.WaitingCount);
    }

    [Fact]
    public void Waiting_delayed_calls_allocate_nothing_per_frame()
    {
        using var t = new TestEngine();
        var b = new GameObject("D").AddComponent<ActionBehaviour>();
        Action<object> call = _ => { };
        // One delegate is reused, and the delay keeps all fifty calls waiting throughout the
        // measurement.
        for (int i = 0; i < 50; i++)
        {
            b.Delay(100f, call, b);
        }

        // Warm-up frames, so that first-run allocations fall outside the measured ones.
        t.Frames(5);
        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(30)));
    }
}
