using System.Numerics;
using Engine.RaylibBackend;
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Raylib;

/// <summary>
/// A mesh whose vertices move every frame with its counts unchanged (as a rippling surface's do)
/// is drawn where its latest vertices are, and so is one whose counts change.
/// </summary>
public sealed class MeshUpdateWindowTests : IDisposable
{
    const int FRAMES = 8;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-mesh-" + Guid.NewGuid().ToString("N"));

    public MeshUpdateWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void AMeshMovedInPlaceIsDrawnWhereItsLatestVerticesAre() => AssertDrawnOnTheRightOnly(growsOnTheWay: false);

    [WindowFact]
    public void AMeshWhoseCountsChangeOnTheWayIsDrawnWhereItsLatestVerticesAre() => AssertDrawnOnTheRightOnly(growsOnTheWay: true);

    void AssertDrawnOnTheRightOnly(bool growsOnTheWay)
    {
        var path = Path.Combine(folder, "mesh.png");
        var code = RaylibHost.Run(() =>
        {
            World.CreateLoadedScene("MeshUpdate");
            var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -8f);
            var quad = new GameObject("Quad");
            quad.AddComponent<MeshFilter>().SharedMesh = new Mesh { Name = "Sliding" };
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material("Red") { Color = new Color(1f, 0f, 0f) };
            quad.AddComponent<Slider>().Grows = growsOnTheWay;
        }, new RaylibHostOptions { Frames = FRAMES, CapturePath = path });

        Assert.Equal(0, code);
        var pixels = CapturedImage.ReadPixels(path, out var width, out _);
        var redLeft = 0;
        var redRight = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i] is { R: > 80, G: < 40, B: < 40 })
            {
                if (i % width < width / 2)
                {
                    redLeft++;
                }
                else
                {
                    redRight++;
                }
            }
        }
        Assert.Equal(0, redLeft);
        Assert.True(redRight > pixels.Length / 50, $"{redRight} red pixels on the right");
    }

    /// <summary>Rewrites its mesh every frame, a step further right; with <see cref="Grows"/>, once with an extra quad.</summary>
    sealed class Slider : Component
    {
        public bool Grows;
        int frame;

        protected internal override void Update()
        {
            frame++;
            var mesh = GetComponent<MeshFilter>()!.SharedMesh!;
            // From the left half towards the right; at the captured frame wholly on the right.
            var x = -2.2f + 3.2f * frame / FRAMES;
            Vector3[] corners = [new(x - 0.8f, -1f, 0f), new(x + 0.8f, -1f, 0f), new(x + 0.8f, 1f, 0f), new(x - 0.8f, 1f, 0f)];
            var extra = Grows && frame == FRAMES / 2;
            mesh.Triangles = [];
            mesh.Vertices = extra ? [.. corners, .. corners] : corners;
            // Both windings, so the quad shows from either side.
            mesh.Triangles = extra ? [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7] : [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
            mesh.Normals = extra ? [.. Normals(), .. Normals()] : Normals();
            mesh.RecalculateBounds();
        }

        static Vector3[] Normals() => [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
    }
}
