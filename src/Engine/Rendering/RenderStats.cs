namespace Engine;

/// <summary>What the backend reports about the frames it draws.</summary>
public static class RenderStats
{
    /// <summary>The GPU draw calls of the last frame drawn; null where nothing counts them (the headless host).</summary>
    public static int? DrawCalls { get; internal set; }

    internal static void Reset() => DrawCalls = null;
}
