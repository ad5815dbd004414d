using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// Resumes routines at their points of the frame: after each physics step (<see cref="WaitForFixedUpdate"/>), after
/// the frame update (frames, game and real seconds, conditions, other routines) and after drawing
/// (<see cref="WaitForEndOfFrame"/>). A wait yielded during a frame is first checked in the next frame's pass, so
/// "yield null" always means one frame. Waiting routines cost a check each pass and no allocation.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private List<Routine> frameWaiters = [];
    private List<Routine> fixedWaiters = [];
    private List<Routine> endWaiters = [];
    private List<Routine> scratch = [];

    // Room for a crowd of calls due at once: each piece of a burst ball coming into a zone delays the zone's reaction.
    private readonly List<DelayedCall> delayed = new(64);

    internal RoutineScheduler(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Routines currently waiting (for tests and the benchmark).</summary>
    public int WaitingCount => frameWaiters.Count + fixedWaiters.Count + endWaiters.Count + delayed.Count;

    internal void Delay(Behaviour owner, float seconds, Action<object> call, object arg)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"Delayed call not made: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            return;
        }

        var time = engine.Time;
        delayed.Add(new DelayedCall(owner, owner.routineEpoch, time.timeAsDouble + seconds, time.frameCount + 1, call, arg));
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            return Routine.Finished(owner);
        }

        var r = new Routine(owner, body);
        (owner.routines ??= []).Add(r);
        Step(r);
        return r;
    }

    internal void RunFixedStepWaiters() => Run(ref fixedWaiters, checkReady: false);

    internal void RunFrameWaiters()
    {
        Run(ref frameWaiters, checkReady: true);
        RunDelayedCalls();
    }

    // Due calls run in the order they were asked for; calls added while this pass runs wait for the next one.
    private void RunDelayedCalls()
    {
        int count = delayed.Count;
        if (count == 0)
        {
            return;
        }

        var time = engine.Time;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var d = delayed[i];
            bool dropped = d.Owner.IsDestroyed || d.Owner.routineEpoch != d.Epoch;
            if (!dropped && (time.frameCount < d.ReadyFrame || time.timeAsDouble < d.ResumeAt))
            {
                delayed[kept++] = d;
                continue;
            }

            if (dropped)
            {
                continue;
            }

            try
            {
                d.Call(d.Arg);
            }
            catch (Exception e)
            {
                engine.ReportException(d.Owner, "delayed call", e);
            }
        }

        // Keep what was added during the pass, after what is still waiting.
        for (int i = count; i < delayed.Count; i++)
        {
            delayed[kept++] = delayed[i];
        }

        delayed.RemoveRange(kept, delayed.Count - kept);
    }

    private readonly record struct DelayedCall(Behaviour Owner, int Epoch, double ResumeAt, int ReadyFrame, Action<object> Call, object Arg);

    internal void RunEndOfFrameWaiters() => Run(ref endWaiters, checkReady: false);

    private void Run(ref List<Routine> waiters, bool checkReady)
    {
        if (waiters.Count == 0)
        {
            return;
        }

        // Swap so that routines re-queued by this pass wait for the next one.
        var batch = waiters;
        waiters = scratch;
        scratch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.IsDone)
            {
                continue;
            }

            if (checkReady && !IsReady(r))
            {
                frameWaiters.Add(r);
                continue;
            }

            Step(r);
        }

        batch.Clear();
    }

    private bool IsReady(Routine r)
    {
        if (r.readyFrame > engine.Time.frameCount)
        {
            return false;
        }

        switch (r.wait)
        {
            case RoutineWait.GameSeconds:
                return engine.Time.timeAsDouble >= r.resumeAt;
            case RoutineWait.RealSeconds:
                return engine.Time.unscaledTimeAsDouble >= r.resumeAt;
            case RoutineWait.Instruction:
                try
                {
                    return !r.instruction!.KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(r, e);
                    return false;
                }

            case RoutineWait.Routine:
                return r.waitingOn!.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next yield and queues it for the wait it yields.</summary>
    private void Step(Routine r)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = r.current.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            if (r.IsDone)
            {
                return; // stopped from inside its own body
            }

            if (!moved)
            {
                if (r.parents is { Count: > 0 } p)
                {
                    r.current = p[^1];
                    p.RemoveAt(p.Count - 1);
                    continue;
                }

                r.Stop();
                return;
            }

            if (Queue(r, r.current.Current))
            {
                return;
            }
        }
    }

    /// <summary>Queues the routine for what it yielded; false when it must keep running now (a nested iterator).</summary>
    private bool Queue(Routine r, object? yielded)
    {
        var time = engine.Time;
        r.instruction = null;
        r.waitingOn = null;
        r.readyFrame = time.frameCount + 1;
        switch (yielded)
        {
            case null:
                r.wait = RoutineWait.NextFrame;
                frameWaiters.Add(r);
                return true;
            case WaitForSeconds s:
                r.wait = RoutineWait.GameSeconds;
                r.resumeAt = time.timeAsDouble + s.Seconds;
                frameWaiters.Add(r);
                return true;
            case WaitForSecondsRealtime s:
                r.wait = RoutineWait.RealSeconds;
                r.resumeAt = time.unscaledTimeAsDouble + s.Seconds;
                frameWaiters.Add(r);
                return true;
            case WaitForEndOfFrame:
                r.wait = RoutineWait.EndOfFrame;
                endWaiters.Add(r);
                return true;
            case WaitForFixedUpdate:
                r.wait = RoutineWait.FixedStep;
                fixedWaiters.Add(r);
                return true;
            case Routine other:
                r.wait = RoutineWait.Routine;
                r.waitingOn = other;
                frameWaiters.Add(r);
                return true;
            case IWaitInstruction w:
                r.wait = RoutineWait.Instruction;
                r.instruction = w;
                frameWaiters.Add(r);
                return true;
            case IEnumerator nested:
                (r.parents ??= []).Add(r.current);
                r.current = nested;
                return false;
            default:
                r.wait = RoutineWait.NextFrame;
                frameWaiters.Add(r);
                return true;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        r.Stop();
        engine.ReportException(r.Owner, "routine", e);
    }
}
