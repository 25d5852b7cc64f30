using System.Collections;

namespace Engine;

/// <summary>
/// A running timed routine: an iterator method started on a component. Each value it yields says
/// how long to wait; a yielded iterator runs nested, and a yielded routine is waited for.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Until,
        While,
        Routine,
    }

    Stack<IEnumerator>? parents;

    /// <summary>
    /// Makes idle routines for <see cref="Component.StartPooledRoutine"/> again, up to
    /// <see cref="RoutineScheduler.ROUTINES_MADE_AHEAD"/>: called where a level starts, so that the
    /// level's bursts of pooled routines make none.
    /// </summary>
    public static void MakeAhead() => RoutineScheduler.MakeAhead();

    internal Routine(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        Current = body;
        IsDone = body == null;
    }

    /// <summary>The component the routine was started on.</summary>
    public Component? Owner { get; private set; }

    /// <summary>Goes back to the scheduler's pool once finished (only handles reach it).</summary>
    internal bool Pooled;

    /// <summary>Counts the routine's reuses, so a handle to an earlier run is told apart.</summary>
    internal int Generation;

    /// <summary>True once the routine has run to its end, was stopped, or failed.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    internal IEnumerator? Current { get; private set; }

    internal WaitKind Kind;

    /// <summary>The frame, step or pass counter the wait started at, or the frame it resumes at.</summary>
    internal long Mark;

    internal double Deadline;

    internal Func<bool>? Condition;

    internal Routine? Awaited;

    /// <summary>Makes a finished pooled routine the fresh start of another body.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
        IsDone = false;
    }

    /// <summary>Lets go of the owner and body of a finished pooled routine, which may belong to a world long gone.</summary>
    internal void Forget()
    {
        Owner = null;
        Current = null;
        Condition = null;
        Awaited = null;
    }

    internal void PushNested(IEnumerator nested)
    {
        parents ??= new Stack<IEnumerator>();
        parents.Push(Current!);
        Current = nested;
    }

    /// <summary>Returns to the iterator that yielded the finished nested one; false at the outermost.</summary>
    internal bool PopNested()
    {
        if (parents == null || parents.Count == 0)
        {
            return false;
        }
        Current = parents.Pop();
        return true;
    }

    /// <summary>Adds the iterators the routine is running to <paramref name="into"/>, innermost first.</summary>
    internal void HandOverBodies(List<IEnumerator> into)
    {
        if (Current != null)
        {
            into.Add(Current);
        }
        if (parents != null)
        {
            foreach (var parent in parents)
            {
                into.Add(parent);
            }
        }
    }

    internal void Finish()
    {
        IsDone = true;
        Current = null;
        parents?.Clear();
        Condition = null;
        Awaited = null;
        Kind = WaitKind.None;
    }
}
