namespace Engine.RaylibBackend;

/// <summary>How the window host runs: window size, and an optional capture-and-quit at a frame.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = Screen.DEFAULT_WIDTH;

    public int Height { get; init; } = Screen.DEFAULT_HEIGHT;

    /// <summary>When set, the run ends after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>When set, the last frame (see <see cref="Frames"/>, else the first) is saved there as PNG.</summary>
    public string? CapturePath { get; init; }

    /// <summary>The frame after which the capture is taken and the run ends.</summary>
    internal int? LastFrame => Frames ?? (CapturePath != null ? 1 : null);
}
