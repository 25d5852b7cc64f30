using System.Collections;

namespace Engine;

/// <summary>
/// Runs the timed routines started on components at their points of the frame: after each physics
/// step, after the updates, and at the end of the frame. A routine resumes at most once per pass,
/// and never in the same pass (or frame, for frame and time waits) in which it started waiting.
/// Steady-state scheduling allocates nothing. A routine stopped (or failed) before its body's end
/// has its iterators disposed, innermost first, as a foreach left early disposes its own: their
/// finally blocks run, and a pooled body can go back to its pool.
/// </summary>
internal static class RoutineScheduler
{
    /// <summary>Slack for float clocks, so a wait of 0.5 s after five frames of 0.1 s ends on the fifth.</summary>
    const double TIME_EPSILON = 1e-4;

    enum Pass
    {
        FixedStep,
        Frame,
        EndOfFrame,
    }

    /// <summary>Routines running at once (or idle in the pool) before either list has to grow.</summary>
    const int ROUTINE_CAPACITY = 256;

    static readonly List<Routine> routines = new(ROUTINE_CAPACITY);

    /// <summary>Finished routines started through handles, ready to run again.</summary>
    static readonly Stack<Routine> pool = new(ROUTINE_CAPACITY);
    static long fixedSteps;
    static long endOfFramePasses;

    /// <summary>Iterators of routines ended early, disposed once no routine is inside its step.</summary>
    static readonly List<IEnumerator> toDispose = new(ROUTINE_CAPACITY);

    /// <summary>How many routines are inside a step now (a step may start a routine, which runs its first step at once).</summary>
    static int stepping;

    static bool disposing;

    public static int RunningCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < routines.Count; i++)
            {
                if (!routines[i].IsDone)
                {
                    count++;
                }
            }
            return count;
        }
    }

    public static void Reset()
    {
        routines.Clear();
        toDispose.Clear();
        stepping = 0;
        fixedSteps = 0;
        endOfFramePasses = 0;
    }

    /// <summary>Idle pooled routines kept ready by <see cref="MakeAhead"/>.</summary>
    public const int ROUTINES_MADE_AHEAD = 64;

    /// <summary>Makes idle pooled routines again, up to <see cref="ROUTINES_MADE_AHEAD"/>.</summary>
    public static void MakeAhead()
    {
        while (pool.Count < ROUTINES_MADE_AHEAD)
        {
            pool.Push(new Routine(null, null) { Pooled = true });
        }
    }

    /// <summary>Starts a routine on the component and runs its first step at once.</summary>
    public static Routine Start(Component owner, IEnumerator? body)
    {
        if (!CanStart(owner, body))
        {
            return new Routine(owner, null);
        }
        var routine = new Routine(owner, body);
        Run(routine);
        return routine;
    }

    /// <summary>Like <see cref="Start"/>, on a routine object reused from earlier runs; only the handle is given out.</summary>
    public static RoutineHandle StartPooled(Component owner, IEnumerator? body)
    {
        if (!CanStart(owner, body))
        {
            return default;
        }
        if (pool.TryPop(out var routine))
        {
            routine.Reuse(owner, body!);
        }
        else
        {
            routine = new Routine(owner, body) { Pooled = true };
        }
        var handle = new RoutineHandle(routine);
        Run(routine);
        return handle;
    }

    static bool CanStart(Component owner, IEnumerator? body)
    {
        if (body == null)
        {
            Log.Error($"No routine given to start on {owner}.", owner);
            return false;
        }
        if (owner.IsDestroyed || owner.GameObject == null || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is on an inactive or destroyed object.", owner);
            return false;
        }
        return true;
    }

    static void Run(Routine routine)
    {
        routine.Owner!.Lifecycle.RoutineCount++;
        routines.Add(routine);
        Advance(routine);
    }

    public static void Stop(Routine? routine)
    {
        if (routine != null)
        {
            Abandon(routine);
        }
    }

    public static void StopAll(Component component)
    {
        if (component.Lifecycle.RoutineCount == 0)
        {
            return;
        }
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.Owner == component)
            {
                Abandon(routine);
            }
        }
    }

    public static void ResumeFixedStep()
    {
        fixedSteps++;
        Resume(Pass.FixedStep);
    }

    public static void ResumeFrame() => Resume(Pass.Frame);

    public static void ResumeEndOfFrame()
    {
        endOfFramePasses++;
        Resume(Pass.EndOfFrame);
    }

    static void Resume(Pass pass)
    {
        // Routines started during the pass are appended and visited too; their marks keep them waiting.
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (!routine.IsDone && IsReady(routine, pass))
            {
                Advance(routine);
            }
        }
        RemoveFinished();
    }

    static bool IsReady(Routine routine, Pass pass)
    {
        if (routine.Kind == Routine.WaitKind.Routine)
        {
            return routine.Awaited!.IsDone;
        }
        switch (pass)
        {
            case Pass.FixedStep:
                return routine.Kind == Routine.WaitKind.FixedStep && fixedSteps > routine.Mark;
            case Pass.EndOfFrame:
                return routine.Kind == Routine.WaitKind.EndOfFrame && endOfFramePasses > routine.Mark;
        }
        var frame = Time.FrameCount;
        switch (routine.Kind)
        {
            case Routine.WaitKind.Frame:
                return frame >= routine.Mark;
            case Routine.WaitKind.ScaledTime:
                return frame > routine.Mark && Time.TimeSinceStart + TIME_EPSILON >= routine.Deadline;
            case Routine.WaitKind.RealTime:
                return frame > routine.Mark && Time.RealtimeSinceStartup + TIME_EPSILON >= routine.Deadline;
            case Routine.WaitKind.Until:
                return frame > routine.Mark && Evaluate(routine, routine.Condition!) == true;
            case Routine.WaitKind.While:
                return frame > routine.Mark && Evaluate(routine, routine.Condition!) == false;
            default:
                return false;
        }
    }

    /// <summary>Steps the routine until it waits, ends or fails.</summary>
    static void Advance(Routine routine)
    {
        while (true)
        {
            bool moved;
            stepping++;
            try
            {
                moved = routine.Current!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, routine.Owner);
                Abandon(routine);
                return;
            }
            finally
            {
                stepping--;
                DisposeEnded();
            }
            if (routine.IsDone)
            {
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                if (routine.PopNested())
                {
                    continue;
                }
                End(routine);
                return;
            }
            if (BeginWait(routine, routine.Current!.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    static bool BeginWait(Routine routine, object? yielded)
    {
        routine.Condition = null;
        routine.Awaited = null;
        switch (yielded)
        {
            case WaitFrames frames:
                return WaitForFrame(routine, Time.FrameCount + frames.Frames);
            case WaitSeconds seconds:
                routine.Kind = Routine.WaitKind.ScaledTime;
                routine.Mark = Time.FrameCount;
                routine.Deadline = Time.TimeSinceStart + (double)seconds.Seconds;
                return true;
            case WaitRealSeconds seconds:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.Mark = Time.FrameCount;
                routine.Deadline = Time.RealtimeSinceStartup + (double)seconds.Seconds;
                return true;
            case WaitEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                routine.Mark = endOfFramePasses;
                return true;
            case WaitFixedStep:
                routine.Kind = Routine.WaitKind.FixedStep;
                routine.Mark = fixedSteps;
                return true;
            case WaitUntil until:
                return WaitForCondition(routine, Routine.WaitKind.Until, until.Condition, true);
            case WaitWhile whileTrue:
                return WaitForCondition(routine, Routine.WaitKind.While, whileTrue.Condition, false);
            case IEnumerator nested:
                routine.PushNested(nested);
                return false;
            case Routine other:
                if (other.IsDone || other == routine)
                {
                    return false;
                }
                routine.Kind = Routine.WaitKind.Routine;
                routine.Awaited = other;
                return true;
            default:
                // null and any other value wait for the next frame.
                return WaitForFrame(routine, Time.FrameCount + 1);
        }
    }

    static bool WaitForFrame(Routine routine, long frame)
    {
        routine.Kind = Routine.WaitKind.Frame;
        routine.Mark = frame;
        return true;
    }

    static bool WaitForCondition(Routine routine, Routine.WaitKind kind, Func<bool> condition, bool goOnWhen)
    {
        var value = Evaluate(routine, condition);
        if (value == null)
        {
            return true; // the condition failed and ended the routine
        }
        if (value == goOnWhen)
        {
            return false;
        }
        routine.Kind = kind;
        routine.Mark = Time.FrameCount;
        routine.Condition = condition;
        return true;
    }

    /// <summary>The condition's value, or null when it threw (the routine is then ended).</summary>
    static bool? Evaluate(Routine routine, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Exception(e, routine.Owner);
            Abandon(routine);
            return null;
        }
    }

    /// <summary>Ends a routine before its body's end; its iterators are disposed as soon as no step is running.</summary>
    static void Abandon(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        routine.HandOverBodies(toDispose);
        End(routine);
        DisposeEnded();
    }

    /// <summary>
    /// Disposes the handed-over iterators, unless a step is running (the iterator stopped may be
    /// the one inside it) or they are being disposed already (a finally block may stop others, whose
    /// iterators join the list and are reached by the same loop).
    /// </summary>
    static void DisposeEnded()
    {
        if (stepping > 0 || disposing || toDispose.Count == 0)
        {
            return;
        }
        disposing = true;
        try
        {
            for (var i = 0; i < toDispose.Count; i++)
            {
                try
                {
                    (toDispose[i] as IDisposable)?.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            toDispose.Clear();
            disposing = false;
        }
    }

    static void End(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        routine.Finish();
        if (routine.Owner != null)
        {
            routine.Owner.Lifecycle.RoutineCount--;
        }
    }

    static void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var routine = routines[read];
            if (!routine.IsDone)
            {
                routines[write++] = routine;
            }
            else if (routine.Pooled)
            {
                routine.Generation++;
                routine.Forget();
                pool.Push(routine);
            }
        }
        if (write < routines.Count)
        {
            routines.RemoveRange(write, routines.Count - write);
        }
    }
}
