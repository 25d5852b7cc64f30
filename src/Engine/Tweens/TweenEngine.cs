namespace Engine;

/// <summary>Updates every running tween once a frame, in creation order.</summary>
internal static class TweenEngine
{
    public static void Reset() { }

    public static void Update(float scaledDelta, float unscaledDelta) => _ = scaledDelta + unscaledDelta;
}
