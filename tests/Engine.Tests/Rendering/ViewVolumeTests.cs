/*
 * Checks Camera.ViewVolume against renderer bounds by placing unit boxes a small margin outside or
 * inside each of the six sides. BesideTheSide works out where such a box must stand, and UnitBox
 * creates it there. Further tests move the box, swap its mesh or move its parent, and read the
 * bounds again to see that they follow. The camera is never rotated, so its local offsets can be
 * added straight to its world position.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Renderers are tested against the camera's view volume by their world boxes, which follow their transforms.</summary>
public sealed class ViewVolumeTests : IDisposable
{
    const float DEPTH = 20f;
    const float HALF = 0.5f;
    /// <summary>
    /// Small enough to catch a slightly misplaced side, yet large enough to outweigh float
    /// rounding.
    /// </summary>
    const float MARGIN = 0.02f;

    static readonly Vector3 cameraPosition = new(1f, 2f, -3f);

    readonly Camera camera;

    public ViewVolumeTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = cameraPosition;
        camera.FieldOfView = 60f;
        camera.Aspect = 0.5625f;
        camera.NearClip = 0.3f;
        camera.FarClip = 300f;
    }

    public void Dispose() => World.Reset();

    static MeshRenderer UnitBox(Vector3 position)
    {
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
        box.Transform.Position = position;
        return box.AddComponent<MeshRenderer>();
    }

    /// <summary>A unit box whose nearest face lies <paramref name="gap"/> beyond (positive) or inside (negative) one side of the volume.</summary>
    Vector3 BesideTheSide(string side, float gap)
    {
        // FieldOfView is the vertical angle in degrees, so half of 60 gives tan 30°, about 0.577.
        // At depth 20 the half height is then about 11.55 and, times the aspect 0.5625, the half
        // width about 6.50.
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var halfHeight = tan * DEPTH;
        var halfWidth = halfHeight * camera.Aspect;
        var offset = HALF + gap;
        // A box on a sloped side touches it with its corner at the side's depth: move its centre
        // out by the half size along the side's normal in x (or y) and z together.
        var local = side switch
        {
            "right" => new Vector3(halfWidth + offset + HALF * halfWidth / DEPTH, 0f, DEPTH),
            "left" => new Vector3(-halfWidth - offset - HALF * halfWidth / DEPTH, 0f, DEPTH),
            "top" => new Vector3(0f, halfHeight + offset + HALF * halfHeight / DEPTH, DEPTH),
            "bottom" => new Vector3(0f, -halfHeight - offset - HALF * halfHeight / DEPTH, DEPTH),
            "far" => new Vector3(0f, 0f, camera.FarClip + offset),
            "near" => new Vector3(0f, 0f, camera.NearClip - offset),
            _ => throw new ArgumentOutOfRangeException(nameof(side)),
        };
        return cameraPosition + local;
    }

    [Theory]
    [InlineData("right")]
    [InlineData("left")]
    [InlineData("top")]
    [InlineData("bottom")]
    [InlineData("far")]
    [InlineData("near")]
    public void A_box_just_outside_a_side_is_outside_and_one_just_inside_is_inside(string side)
    {
        var volume = camera.ViewVolume;

        // The outside box must miss and the inside one must hit, so a test that always gave the
        // same answer would fail one of the two.
        Assert.False(volume.Intersects(UnitBox(BesideTheSide(side, MARGIN)).Bounds));
        Assert.True(volume.Intersects(UnitBox(BesideTheSide(side, -MARGIN)).Bounds));
    }

    [Fact]
    public void The_box_follows_the_transform_and_the_mesh()
    {
        var renderer = UnitBox(BesideTheSide("right", MARGIN));
        Assert.False(camera.ViewVolume.Intersects(renderer.Bounds));

        // The bounds were already read once outside the volume, so a box that was cached and not
        // refreshed would fail here.
        renderer.Transform.Position = cameraPosition + new Vector3(0f, 0f, DEPTH);
        Assert.True(camera.ViewVolume.Intersects(renderer.Bounds));
        Assert.Equal(cameraPosition + new Vector3(0f, 0f, DEPTH), renderer.Bounds.Center);

        // The mesh is cloned because PrimitiveMeshes.Box is shared, and changing its bounds would
        // affect other users of it.
        var mesh = PrimitiveMeshes.Box.Clone();
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(2f));
        renderer.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        // The second argument of Bounds is a half size, so 2 comes back unchanged as Extents.
        Assert.Equal(new Vector3(2f), renderer.Bounds.Extents);
    }

    [Fact]
    public void A_parent_moving_moves_the_childs_box()
    {
        var parent = new GameObject("Parent");
        var renderer = UnitBox(Vector3.Zero);
        // The parent is still at the origin, so attaching the box does not shift it and the later
        // difference comes from the parent's move alone.
        renderer.Transform.SetParent(parent.Transform);
        var before = renderer.Bounds.Center;

        parent.Transform.Position += new Vector3(0f, 0f, 5f);

        Assert.Equal(before + new Vector3(0f, 0f, 5f), renderer.Bounds.Center);
    }
}
