namespace Engine.RaylibBackend;

/// <summary>How the window host runs: window size, an optional capture-and-quit at a frame, and an optional frame sequence.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = Screen.DEFAULT_WIDTH;

    public int Height { get; init; } = Screen.DEFAULT_HEIGHT;

    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    /// <summary>When set, the run ends after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>When set, the last frame (see <see cref="Frames"/>, else the first) is saved there as PNG.</summary>
    public string? CapturePath { get; init; }

    /// <summary>
    /// When set, every frame is saved there as "frame-00001.png" and on, and each frame advances a
    /// fixed <see cref="SEQUENCE_FRAME_TIME"/>, so the sequence plays at its own pace whatever the machine.
    /// </summary>
    public string? CaptureFolder { get; init; }

    public const float SEQUENCE_FRAME_TIME = 1f / 30f;

    /// <summary>The frame after which the capture is taken and the run ends.</summary>
    internal int? LastFrame => Frames ?? (CapturePath != null ? 1 : null);
}
