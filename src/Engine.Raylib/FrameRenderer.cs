using Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws one frame: the 3D scene from the main camera (greyed when its filter is on), then the UI canvas on top.</summary>
sealed class FrameRenderer : IDisposable
{
    readonly FontLibrary fonts = new();
    readonly SceneRenderer scene;
    readonly CanvasRenderer canvas;
    readonly GrayscalePass grayscale = new();

    public FrameRenderer()
    {
        scene = new SceneRenderer(fonts);
        canvas = new CanvasRenderer(fonts);
    }

    /// <summary>Whether meshes wholly outside the camera's view are skipped (see <see cref="SceneRenderer"/>).</summary>
    public bool CullOutsideView
    {
        get => scene.CullOutsideView;
        set => scene.CullOutsideView = value;
    }

    internal SceneRenderer Scene => scene;

    internal CanvasRenderer Canvas => canvas;

    public void Draw()
    {
        var camera = Camera.Main;
        var background = camera is { ClearBackground: true } ? camera.BackgroundColor : Color.Black;
        scene.Clear(RaylibColors.From(background.WithAlpha(1f)));
        if (camera != null)
        {
            scene.Draw(camera);
            if (camera.Grayscale)
            {
                grayscale.Apply();
            }
        }
        // The canvas draws its batch out, so a capture read back right after sees it.
        canvas.Draw();
    }

    public void Dispose()
    {
        scene.Dispose();
        canvas.Dispose();
        grayscale.Dispose();
        fonts.Dispose();
    }
}
