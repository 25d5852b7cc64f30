namespace Engine;

/// <summary>
/// A safe reference to a routine started with <see cref="Component.StartPooledRoutine"/>: once
/// the routine has ended and its object runs another routine, the handle reads stopped and its
/// <see cref="Stop"/> does nothing.
/// </summary>
public readonly struct RoutineHandle
{
    readonly Routine? routine;
    readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.Generation;
    }

    public bool IsRunning => routine != null && routine.Generation == generation && routine.IsRunning;

    /// <summary>Stops the routine this handle was made for, if it still runs.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            RoutineScheduler.Stop(routine);
        }
    }
}
