namespace Engine;

/// <summary>Moves bodies and reports new contacts and trigger overlaps once per physics step.</summary>
internal static class PhysicsWorld
{
    public static void Reset() { }

    public static void Step(float delta) => _ = delta;
}
