/*
 * Checks when a routine resumes for each kind of value it can yield, and what ends it early. The
 * iterators are local functions that record frame numbers, times or labels into captured lists, so
 * the tests can compare the exact order of events. Control alternates between the test, which
 * changes state such as time scale or a flag, and TestEngine frames, which let waiting routines go
 * on. A routine belongs to the behaviour that started it and stops with that owner.
 */
using System.Collections;
using Rollway.Engine.Tests.Support;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Routines;

public class RoutineWaitTests
{
    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_yield_null_is_exactly_one_frame()
    {
        using var t = new TestEngine();
        var frames = new List<int>();
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        b.StartRoutine(Body());
        // Frame 0 is recorded before any frame has run, which shows that StartRoutine itself runs
        // the body up to its first yield.
        Assert.Equal([0], frames);

        t.Frames(3);
        // Two yields give two more entries. The third frame adds none because the body has ended.
        Assert.Equal([0, 1, 2], frames);

        IEnumerator Body()
        {
            frames.Add(t.Time.frameCount);
            yield return null;
            frames.Add(t.Time.frameCount);
            yield return null;
            frames.Add(t.Time.frameCount);
        }
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        using var t = new TestEngine(frameTime: 0.1f, maximumDeltaTime: 1f);
        bool gameDone = false, realDone = false;
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        b.StartRoutine(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        b.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        t.Engine.Time.timeScale = 0f;
        // Twenty frames of 0.1 s pass 2 s of real time, well beyond the 0.5 s wait, while game
        // time stays at 0.
        t.Frames(20);
        Assert.False(gameDone);
        Assert.True(realDone);
        Assert.Equal(0f, t.Time.time);

        t.Engine.Time.timeScale = 1f;
        // Four frames bring game time to 0.4 s and the fifth to 0.5 s, so the frozen frames must
        // not have counted towards the wait.
        t.Frames(4);
        Assert.False(gameDone);
        t.Frame();
        Assert.True(gameDone);

        // Takes the wait as an object, so the same body serves both clocks and only the yielded
        // value differs.
        static IEnumerator Wait(object wait, Action then)
        {
            yield return wait;
            then();
        }
    }

    [Fact]
    public void End_of_frame_waits_run_after_the_late_update_of_the_same_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        b.onLateUpdate = () => journal.Add("late " + t.Time.frameCount);
        b.onUpdate = () =>
        {
            // Starts the routine once, during the update of frame 2, so its entry must fall
            // between that frame's late update and frame 3.
            if (t.Time.frameCount == 2)
            {
                b.StartRoutine(EndOfFrame());
            }
        };
        t.Frames(3);

        Assert.Equal(["late 1", "late 2", "end of frame 2", "late 3"], journal);

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end of frame " + t.Time.frameCount);
        }
    }

    [Fact]
    public void Physics_step_waits_resume_after_each_step_inside_the_step()
    {
        using var t = new TestEngine(frameTime: 0.05f);
        var seen = new List<(int Frame, bool InStep, float Time)>();
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        // The routine waits at its first yield before any step has run, so the first entry belongs
        // to the first step.
        b.StartRoutine(Steps());
        t.Frames(2);

        // 0.05 s frames with a 0.02 s step: 2 steps, then 3 (the remainder carries over).
        Assert.Equal(5, seen.Count);
        Assert.All(seen, s => Assert.True(s.InStep));
        // Inside a step, time reads as the step's own time: the first frame covers 0.05 s, but its
        // entries are 0.02 and 0.04.
        Assert.Equal([0.02f, 0.04f, 0.06f, 0.08f, 0.1f], seen.Select(s => MathF.Round(s.Time, 4)));
        Assert.Equal([1, 1, 2, 2, 2], seen.Select(s => s.Frame));

        IEnumerator Steps()
        {
            // Needs no exit: the routine advances only when a step resumes it and is left waiting
            // when the test ends.
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                seen.Add((t.Time.frameCount, t.Time.inFixedTimeStep, t.Time.time));
            }
        }
    }

    [Fact]
    public void Conditions_nested_iterators_and_other_routines_can_be_awaited()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        bool go = false;
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        // Inner starts first because Outer needs its Routine handle to wait on, which also fixes
        // the order of the first two journal entries.
        var inner = b.StartRoutine(Inner());
        b.StartRoutine(Outer(inner));

        t.Frames(5);
        Assert.Equal(["inner start", "outer waits"], journal);

        // The condition reads this captured variable, so setting it here releases Inner, and its
        // end in turn releases Outer.
        go = true;
        t.Frames(3);
        Assert.Equal(["inner start", "outer waits", "inner end", "nested", "outer done"], journal);

        IEnumerator Inner()
        {
            journal.Add("inner start");
            yield return new WaitUntil(() => go);
            journal.Add("inner end");
        }

        IEnumerator Outer(Routine wait)
        {
            journal.Add("outer waits");
            // Two kinds of wait follow each other: a routine already running elsewhere, then a
            // bare iterator that runs as part of this one.
            yield return wait;
            yield return Nested();
            journal.Add("outer done");
        }

        // Ends without waiting, to show that an awaited iterator that never yields a value still
        // hands control back to its caller.
        IEnumerator Nested()
        {
            journal.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void Stopped_routines_never_resume_and_routines_on_inactive_objects_do_not_start()
    {
        using var t = new TestEngine();
        int count = 0;
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        var r = b.StartRoutine(Forever());
        t.Frames(2);
        b.StopRoutine(r);
        t.Frames(2);
        // The count rises only after a yield, so starting adds nothing, two frames add 2, and the
        // frames after the stop add nothing.
        Assert.Equal(2, count);
        Assert.True(r.IsDone);

        b.gameObject.SetActive(false);
        // Starting on an inactive object does not throw: it returns a handle that is already done
        // and logs a warning.
        var never = b.StartRoutine(Forever());
        Assert.True(never.IsDone);
        Assert.Contains(t.Logs.Messages(Diagnostics.LogLevel.Warning), m => m.Contains("inactive"));

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                count++;
            }
        }
    }

    [Fact]
    public void A_destroyed_owner_ends_its_routines()
    {
        using var t = new TestEngine();
        int count = 0;
        var b = new GameObject("R").AddComponent<ActionBehaviour>();
        b.StartRoutine(Forever());
        t.Frame();
        // Only the component is destroyed, not its object. That is enough to end the routine,
        // which does not even resume in the next frame.
        SceneObject.Destroy(b);
        t.Frames(3);
        Assert.Equal(1, count);
        Assert.Equal(0, t.Engine.Routines.WaitingCount);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                count++;
            }
        }
    }
}
