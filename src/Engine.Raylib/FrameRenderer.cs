using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws one frame: the 3D scene from the main camera, then the UI canvas on top.</summary>
sealed class FrameRenderer : IDisposable
{
    public void Draw()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void Dispose()
    {
    }
}
