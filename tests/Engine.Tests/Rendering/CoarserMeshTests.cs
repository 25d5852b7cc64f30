/*
 * Checks three things that work together when a simpler mesh is drawn for a small object.
 * ProjectedSizes turns bounds and a placement into pixels, Mesh.ForProjectedSize picks a version
 * for that many pixels, and PrimitiveMeshes.DepthPerRadius measures how far a ball's faces sink
 * below the true sphere. The three meshes are static and shared by the tests, so a test must not
 * change them.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A mesh's coarser versions: which one draws at a size on screen, and how large a size is.</summary>
public sealed class CoarserMeshTests : IDisposable
{
    // With the quarter-pixel tolerance: "near" takes over at 50 px plain and 42 px with a push of
    // 2 px; "far" at 25 px plain and 15 px with that push.
    static readonly Mesh fine = new("Fine");
    static readonly Mesh near = new("Near");
    static readonly Mesh far = new("Far");

    /// <summary>
    /// Runs once for the class. In the instance constructor, which runs for each test case, the
    /// versions would be added again and again.
    /// </summary>
    static CoarserMeshTests()
    {
        // The picks fit an error of size times the first number plus push times the second, at
        // most 0.25: at 42 px with a push of 2 px, 42 × 0.005 + 2 × 0.02 = 0.25.
        fine.AddCoarserVersion(new CoarserMesh(near, 0.005f, 0.02f));
        fine.AddCoarserVersion(new CoarserMesh(far, 0.01f, 0.05f));
    }

    public CoarserMeshTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// A push can rule out the coarser meshes by itself: at 1 px with a push of 13 px, "near" is
    /// off by 0.005 + 0.26 = 0.265 px. NaN compares false with everything, yet it must still end at
    /// the fine mesh.
    /// </summary>
    public static TheoryData<float, float, string> Picks => new()
    {
        { 400f, 0f, "Fine" },
        { 50.5f, 0f, "Fine" },
        { 49.5f, 0f, "Near" },
        { 25.5f, 0f, "Near" },
        { 24.5f, 0f, "Far" },
        { 0.5f, 0f, "Far" },
        { 42.5f, 2f, "Fine" },
        { 41.5f, 2f, "Near" },
        { 15.5f, 2f, "Near" },
        { 14.5f, 2f, "Far" },
        { 1f, 13f, "Fine" },
        { float.PositiveInfinity, 0f, "Fine" },
        { float.NaN, 0f, "Fine" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_coarsest_version_within_a_quarter_pixel_draws(float pixels, float pushPixels, string expected) =>
        Assert.Equal(expected, fine.ForProjectedSize(pixels, pushPixels).Name);

    [Fact]
    public void A_mesh_without_coarser_versions_draws_itself_and_a_copy_drops_them()
    {
        Assert.Same(near, near.ForProjectedSize(1f));
        Assert.Empty(fine.Clone().CoarserVersions);
    }

    /// <summary>
    /// In perspective one unit at depth 1 covers 480 / tan 30° = 831.4 px, so 2 × 0.866 × 2 × 831.4
    /// / 10 = 288.0. Orthographic has 96 px per unit at any depth, which gives 332.6 twice.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 2f, 288.0f)]
    [InlineData(false, 20f, 2f, 144.0f)]
    [InlineData(false, 20f, 1f, 72.0f)]
    [InlineData(true, 20f, 2f, 332.6f)]
    [InlineData(true, 40f, 2f, 332.6f)]
    public void A_projected_size_is_the_ball_round_the_box_across_in_pixels(bool orthographic, float depth, float scale, float expected)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(3f, 1f, -5f);
        var local = new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f));
        // The drop of half the scale cancels the raised centre of the box, and the turn is about
        // the axis that centre lies on, so the ball ends up exactly "depth" straight ahead.
        var placed = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(0.7f)
            * Matrix4x4.CreateTranslation(camera.Transform.Position + new Vector3(0f, -0.5f * scale, depth));

        // Ball 2 × 0.866 units across times the scale; the view is 960 px high over 60° (or 10 units).
        Assert.Equal(expected, new ProjectedSizes(camera).Of(local, placed), 0.1f);
    }

    [Fact]
    public void A_ball_behind_the_camera_counts_as_endlessly_large_and_a_push_is_a_share_of_the_view()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var sizes = new ProjectedSizes(camera);

        // The box lies wholly behind a camera that looks along +Z. An infinite size makes
        // ForProjectedSize keep the finest mesh.
        Assert.Equal(float.PositiveInfinity, sizes.Of(new Bounds(Vector3.Zero, Vector3.One), Matrix4x4.CreateTranslation(0f, 0f, -3f)));
        // 480 px is half the view's height and π / 6 half its 60° angle, so the share 0.003 comes
        // to about 2.49 px.
        Assert.Equal(480f / MathF.Tan(MathF.PI / 6f) * 0.003f, sizes.PixelsOfDepthShare(0.003f), 3);
    }

    /// <summary>
    /// The depth falls roughly with the square of the frequency: 0.0499 × (4 / 5)² is about 0.032.
    /// </summary>
    [Theory]
    [InlineData(4, 0.0499f)]
    [InlineData(5, 0.0316f)]
    [InlineData(7, 0.0163f)]
    public void A_geodesic_ball_reaches_as_far_as_the_sphere_with_faces_out_and_knows_its_deepest_face(int frequency, float depthPerRadius)
    {
        var ball = PrimitiveMeshes.BuildGeodesicSphere(frequency);

        // Eight faces are each cut into frequency² triangles: a frequency of 4 gives 128 triangles
        // and 384 indices.
        Assert.Equal(8 * frequency * frequency * 3, ball.Triangles.Length);
        Assert.Equal(PrimitiveMeshes.Sphere.Bounds.Center.Y, ball.Bounds.Center.Y, 5);
        Assert.Equal(PrimitiveMeshes.Sphere.Bounds.Extents.X, ball.Bounds.Extents.X, 5);
        Assert.Equal(PrimitiveMeshes.Sphere.Bounds.Extents.Y, ball.Bounds.Extents.Y, 5);
        Assert.Equal(PrimitiveMeshes.Sphere.Bounds.Extents.Z, ball.Bounds.Extents.Z, 5);
        Assert.All(ball.Vertices, v => Assert.Equal(0.5f, v.Length(), 5));
        for (var t = 0; t < ball.Triangles.Length; t += 3)
        {
            var a = ball.Vertices[ball.Triangles[t]];
            var face = Vector3.Cross(ball.Vertices[ball.Triangles[t + 1]] - a, ball.Vertices[ball.Triangles[t + 2]] - a);
            // The ball is centred on the origin, so the vertex itself serves as the outward
            // direction.
            Assert.True(Vector3.Dot(face, a) > 0f, $"triangle {t / 3} faces inwards");
        }
        Assert.Equal(depthPerRadius, PrimitiveMeshes.DepthPerRadius(ball), 3);
        Assert.Equal(0.0132f, PrimitiveMeshes.DepthPerRadius(PrimitiveMeshes.Sphere), 3);
        Assert.True(ball.IsReadOnly);
    }
}
