namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Hands a frame's GL commands to the driver in parts while the frame is drawn. A software
/// rasteriser such as Mesa's llvmpipe sets triangles up on the calling thread but rasterises
/// only what it was handed, on its own threads: left alone, those threads wait for the buffer
/// swap while the whole frame is set up, and the thread that set it up then waits for them.
/// Once about <see cref="TRIANGLES_PER_PART"/> triangles are sent, a glFlush starts them on that
/// part while the next is set up. A flush changes no pixel (the driver keeps the commands'
/// order); smaller parts cost more per part than the overlap gains.
/// </summary>
sealed unsafe class DrawHandOff
{
    public const int TRIANGLES_PER_PART = 10_000;

    readonly Action? flush;
    int pending;

    /// <summary>Flushes through raylib's loaded glFlush; hands nothing on where it cannot be read.</summary>
    public DrawHandOff()
        : this(GlFlush())
    {
    }

    /// <summary>Calls <paramref name="flush"/> to hand a part on.</summary>
    internal DrawHandOff(Action? flush) => this.flush = flush;

    /// <summary>Off, nothing is handed on before the buffer swap; on unless a test or benchmark compares.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Counts triangles just sent to the GPU, and hands them on once a part is full.</summary>
    public void Sent(int triangles)
    {
        pending += triangles;
        if (pending < TRIANGLES_PER_PART || !Enabled)
        {
            return;
        }
        pending = 0;
        flush?.Invoke();
    }

    /// <summary>The swap hands on the rest: the next frame's first part starts empty.</summary>
    public void EndFrame() => pending = 0;

    static Action? GlFlush() => GlEntryPoints.TryReadLoaded("glFlush", out var pointer) && pointer != IntPtr.Zero
        ? () => ((delegate* unmanaged<void>)pointer)()
        : null;
}
