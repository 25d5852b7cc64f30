using Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws one frame: the 3D scene from the main camera, then the UI canvas on top.</summary>
sealed class FrameRenderer : IDisposable
{
    readonly FontLibrary fonts = new();
    readonly SceneRenderer scene;
    readonly CanvasRenderer canvas;

    public FrameRenderer()
    {
        scene = new SceneRenderer(fonts);
        canvas = new CanvasRenderer(fonts);
    }

    public void Draw()
    {
        var camera = Camera.Main;
        var background = camera is { ClearBackground: true } ? camera.BackgroundColor : Color.Black;
        Raylib.ClearBackground(RaylibColors.From(background.WithAlpha(1f)));
        if (camera != null)
        {
            scene.Draw(camera);
        }
        // The canvas draws its batch out, so a capture read back right after sees it.
        canvas.Draw();
    }

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
    }
}
