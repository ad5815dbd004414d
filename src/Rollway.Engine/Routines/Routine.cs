using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// A running routine: a C# iterator that the engine resumes as its yielded waits allow. Yield null for the next
/// frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, any <see cref="IWaitInstruction"/>, another <see cref="Routine"/> (wait for it to
/// finish) or an iterator (run it as a nested step). The handle can be yielded or stopped.
/// </summary>
public sealed class Routine
{
    internal IEnumerator current;
    internal List<IEnumerator>? parents;
    internal RoutineWait wait;
    internal double resumeAt;
    internal int readyFrame;
    internal IWaitInstruction? instruction;
    internal Routine? waitingOn;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        current = body;
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Owner?.routines?.Remove(this);
        instruction = null;
        waitingOn = null;
        parents?.Clear();
    }

    internal static Routine Finished(Behaviour? owner)
    {
        var r = new Routine(owner, Array.Empty<object>().GetEnumerator());
        r.IsDone = true;
        return r;
    }
}
