/*
 * Checks the order in which behaviours receive their hooks, from Awake through the frame calls to
 * OnDestroy, and how activation, enabling and destruction change it. Recorder behaviours write
 * entries such as A.Awake to a shared journal, and ActionBehaviour supplies code to run inside an
 * update. The tests change state, run frames and compare the journal with the expected sequence.
 * Clearing the journal after the setup keeps only the hooks under test.
 */
using System.Collections;
using Rollway.Engine.Tests.Support;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Creation_comes_before_enable_before_first_frame_and_the_frame_runs_step_update_late()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        var journal = new List<string>();
        // Created inactive so that Awake waits: on an active object it would run inside
        // AddComponent, before the journal is assigned.
        var go = new GameObject("A", active: false);
        go.AddComponent<Recorder>().journal = journal;
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], journal);

        // The 0.02 s frame matches one physics step, so FixedUpdate appears exactly once.
        t.Frame();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void Disabled_and_inactive_behaviours_get_no_frame_calls_and_start_waits_for_the_first_enable()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        var journal = new List<string>();
        var disabled = new GameObject("D").AddComponent<Recorder>();
        disabled.journal = journal;
        // Disabled before any frame has run, so Awake is already past but Start is still owed and
        // comes after the later enable.
        disabled.enabled = false;
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().journal = journal;
        parent.SetActive(false);
        // Drops what the setup wrote, such as the disable hooks, leaving only calls made by
        // frames.
        journal.Clear();

        t.Frames(3);
        Assert.Empty(journal);

        disabled.enabled = true;
        t.Frame();
        Assert.Equal(["D.OnEnable", "D.Start", "D.FixedUpdate", "D.Update", "D.LateUpdate"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_tree_and_reactivating_enables_it_without_a_second_awake()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().journal = journal;
        // Lets Start run first, so the journal afterwards holds only what the parent's switch
        // causes.
        t.Frame();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag does not change; only its state in the hierarchy follows the
        // parent.
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(["C.OnDisable", "C.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var late = new GameObject("Late");
        late.AddComponent<Recorder>().journal = journal;
        var now = new GameObject("Now");
        now.AddComponent<Recorder>().journal = journal;
        var killer = new GameObject("Killer").AddComponent<ActionBehaviour>();
        // Both destroys happen inside one update, and the marker added after them separates hooks
        // run at once from those run later.
        killer.onUpdate = () =>
        {
            SceneObject.Destroy(late);
            SceneObject.DestroyImmediate(now);
            journal.Add("after destroy calls");
        };
        t.Frame();

        int marker = journal.IndexOf("after destroy calls");
        Assert.True(journal.IndexOf("Now.OnDestroy") < marker, "DestroyImmediate runs OnDestroy at once");
        Assert.True(journal.IndexOf("Late.OnDestroy") > marker, "Destroy runs OnDestroy at the end of the frame");
        // The object awaiting destruction still gets the rest of its frame, while the one
        // destroyed at once gets no late update.
        Assert.Contains("Late.LateUpdate", journal);
        Assert.DoesNotContain("Now.LateUpdate", journal);
        Assert.True(late.IsDestroyed);
        Assert.DoesNotContain(late, t.Engine.World.SceneRoots);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_delayed_destroy_waits_game_seconds()
    {
        using var t = new TestEngine(frameTime: 0.1f, maximumDeltaTime: 1f);
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        SceneObject.Destroy(parent, 0.45f);

        // Four frames reach 0.4 s, short of 0.45 s; the fifth reaches 0.5 s and takes the parent
        // with its child.
        t.Frames(4);
        Assert.False(parent.IsDestroyed);
        t.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.IsAlive(child.transform));
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        using var t = new TestEngine();
        var ticks = 0;
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        b.StartRoutine(Count());
        t.Frames(2);
        Assert.Equal(2, ticks);

        // Disabling stops the frame hooks but not the routine, so two more frames bring the count
        // to 4.
        b.enabled = false;
        t.Frames(2);
        Assert.Equal(4, ticks);

        // The object is active again before the next frame, yet the count stays at 4: deactivation
        // ends the routine for good.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        t.Frames(2);
        Assert.Equal(4, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Rethrow is off so that the exception goes to the log, which is what this test reads.
        using var t = new TestEngine(rethrow: false);
        var journal = new List<string>();
        new GameObject("Bad").AddComponent<ActionBehaviour>().onUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent<Recorder>().journal = journal;
        t.Frame();

        Assert.Contains("Good.LateUpdate", journal);
        // The log line must name the hook, the type and the object, so that a failing behaviour
        // can be found from it.
        Assert.Contains(t.Logs.Messages(Diagnostics.LogLevel.Error), m => m.StartsWith("Update of ActionBehaviour on 'Bad'") && m.Contains("boom"));

        // Awake runs inside AddComponent, so its error is logged without running a frame, and the
        // call still returns.
        new GameObject("BadAwake").AddComponent<ThrowingAwake>();
        Assert.Contains(t.Logs.Messages(Diagnostics.LogLevel.Error), m => m.StartsWith("Awake of ThrowingAwake on 'BadAwake'"));
    }

    private sealed class ThrowingAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void Execution_order_runs_lower_orders_first_whatever_the_enable_order()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        // Created in the order Default, Late, Early, so neither creation nor enable order could
        // give the expected result.
        new GameObject("Default").AddComponent<Recorder>().journal = journal;
        new GameObject("Late").AddComponent<LateRecorder>().journal = journal;
        new GameObject("Early").AddComponent<EarlyRecorder>().journal = journal;
        t.Frame();

        var updates = journal.Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(["Early.Update", "Default.Update", "Late.Update"], updates);
    }

    /// <summary>
    /// Differs from Recorder only in its order. A behaviour without the attribute runs between -10
    /// and 10.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyRecorder : Recorder
    {
    }

    [ExecutionOrder(10)]
    private sealed class LateRecorder : Recorder
    {
    }
}
