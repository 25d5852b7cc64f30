/*
 * Checks the camera's conversions between world, viewport and screen points, its rays and
 * matrices, and how Camera.Main is chosen. Some tests send a point out and back; others compare
 * with a result reached another way, such as multiplying by the matrices by hand. World is static,
 * so it is reset around each test, which keeps one test's cameras from being picked as Main in
 * another.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Placed off the origin and turned about two axes, so that a forgotten translation or a
    /// swapped axis shows up in the results.
    /// </summary>
    static Camera MakeCamera(string tag, bool orthographic = false)
    {
        var camera = new GameObject("Camera") { Tag = tag }.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1f, 5f, -10f);
        camera.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToViewportAndBackReturnsThePoint(bool orthographic)
    {
        var camera = MakeCamera(Camera.MAIN_CAMERA_TAG, orthographic);
        var world = new Vector3(2f, 3f, 4f);

        var viewport = camera.WorldToViewportPoint(world);
        var screen = camera.WorldToScreenPoint(world);

        AssertClose(world, camera.ViewportToWorldPoint(viewport));
        AssertClose(world, camera.ScreenToWorldPoint(screen));
        // Viewport X is a share of the width: 0.25 on a screen 500 wide is 125 pixels.
        Assert.Equal(viewport.X * Screen.Width, screen.X, 3);
    }

    [Fact]
    public void ViewportMatchesTheProjectionMatrices()
    {
        var camera = MakeCamera(Camera.MAIN_CAMERA_TAG);
        var world = new Vector3(-3f, 1f, 6f);

        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var viewport = camera.WorldToViewportPoint(world);

        // Dividing by W gives -1 to 1 across the view, and the rest maps that to 0 to 1: -0.5
        // becomes 0.25.
        Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(viewport.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void CentreOfTheScreenLooksAlongTheCameraForward()
    {
        var camera = MakeCamera(Camera.MAIN_CAMERA_TAG);

        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        var ahead = camera.WorldToViewportPoint(camera.Transform.Position + camera.Transform.Forward * 7f);

        AssertClose(camera.Transform.Forward, ray.Direction);
        // Z of a viewport point is the distance ahead of the camera in world units, here 7, not a
        // depth from 0 to 1.
        AssertClose(new Vector3(0.5f, 0.5f, 7f), ahead);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheVisibleHeight()
    {
        Screen.SetSize(500, 1000);
        var camera = new GameObject("Ui").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;

        Assert.Equal(0.5f, camera.Aspect);
        // Half the height is 10 and the aspect 0.5, so half the width is 5. The camera is at the
        // origin and unturned, which puts the top right corner one unit ahead at (5, 10, 1).
        AssertClose(new Vector3(5f, 10f, 1f), camera.ViewportToWorldPoint(new Vector3(1f, 1f, 1f)));
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        // Made first, so that creation order without the tag would pick the wrong camera.
        MakeCamera("Untagged");
        var first = MakeCamera(Camera.MAIN_CAMERA_TAG);
        var second = MakeCamera(Camera.MAIN_CAMERA_TAG);

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // The component itself stays enabled here: an inactive object must rule it out too, which
        // leaves no candidate and so null.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
