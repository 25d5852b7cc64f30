namespace Engine;

/// <summary>Runs the timed routines started on components at their points of the frame.</summary>
internal static class RoutineScheduler
{
    public static void Reset() { }

    public static void ResumeFixedStep() { }

    public static void ResumeFrame() { }

    public static void ResumeEndOfFrame() { }

    public static void StopAll(Component component) => _ = component;
}
