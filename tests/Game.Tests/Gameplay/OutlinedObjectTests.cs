/*
 * Covers the outline drawn around an object and the smoothed normals it is drawn with.
 * OutlinedObject adds a mask and a fill material to the renderers below it and stores normals in a
 * spare UV channel of their meshes. The tests build small objects through Cube, Part and Outlined,
 * then read the materials, renderer lists and mesh channels back. Changed properties reach the
 * materials only on the next World.Step, while the materials are on the renderers as soon as the
 * component is added.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>
/// Each test starts from a reset world with one loaded scene, and the reset in Dispose keeps its
/// objects from reaching the next.
/// </summary>
public sealed class OutlinedObjectTests : IDisposable
{
    /// <summary>
    /// Shared by all parts, so a renderer's list can be compared by value: the body comes first,
    /// then whatever the outline added.
    /// </summary>
    static readonly Material body = new("Body");

    public OutlinedObjectTests()
    {
        World.Reset();
        World.CreateLoadedScene("GameScene");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// The width is set to 5 in every row, yet SilhouetteOnly must write 0 to the fill material.
    /// The mask's test is 8 in the three plain outline modes and 4 in the two with a silhouette.
    /// </summary>
    [Theory]
    [InlineData(OutlinedObject.Mode.OutlineAll, 8, 8, 5f)]
    [InlineData(OutlinedObject.Mode.OutlineVisible, 8, 4, 5f)]
    [InlineData(OutlinedObject.Mode.OutlineHidden, 8, 5, 5f)]
    [InlineData(OutlinedObject.Mode.OutlineAndSilhouette, 4, 8, 5f)]
    [InlineData(OutlinedObject.Mode.SilhouetteOnly, 4, 5, 0f)]
    public void EachModeWritesItsDepthTestsWidthAndColour(OutlinedObject.Mode mode, int maskTest, int fillTest, float width)
    {
        var (outline, _) = Outlined(Cube("Cube"));
        outline.OutlineMode = mode;
        outline.OutlineWidth = 5f;
        outline.OutlineColor = Color.Red;

        World.Step(0.02f);

        Assert.Equal(maskTest, outline.MaskMaterial!.GetInt(Material.Z_TEST));
        Assert.Equal(fillTest, outline.FillMaterial!.GetInt(Material.Z_TEST));
        Assert.Equal(width, outline.FillMaterial.GetFloat(OutlinedObject.OutlineWidthId));
        Assert.Equal(Color.Red, outline.FillMaterial.GetColor(OutlinedObject.OutlineColorId));
    }

    [Fact]
    public void PropertiesAreWrittenOnlyAfterAChange()
    {
        var (outline, _) = Outlined(Cube("Cube"));
        // The first step writes the initial values. The version is read after it, so that any
        // later rise stands for a needless write.
        World.Step(0.02f);
        var version = outline.FillMaterial!.Version;

        World.Step(0.02f);
        Assert.Equal(version, outline.FillMaterial.Version);

        outline.OutlineMode = OutlinedObject.Mode.SilhouetteOnly;
        outline.OutlineWidth = 7f;
        World.Step(0.02f);
        // The zero goes to the material only; the property keeps its 7, which is then still there
        // when the mode changes again.
        Assert.Equal(0f, outline.FillMaterial.GetFloat(OutlinedObject.OutlineWidthId));
        Assert.Equal(7f, outline.OutlineWidth);
    }

    [Fact]
    public void EveryRendererBelowGetsTheMaskThenTheFillUntilDisabled()
    {
        var root = new GameObject("Car");
        var visible = Part(root, Cube("A"));
        var hidden = Part(root, Cube("B"));
        // Switched off before the outline is added, to show that renderers on inactive objects get
        // the passes as well.
        hidden.GameObject.SetActive(false);
        var outline = root.AddComponent<OutlinedObject>();

        Assert.Equal("OutlineMask (Instance)", outline.MaskMaterial!.Name);
        Assert.Equal("OutlineFill (Instance)", outline.FillMaterial!.Name);
        Assert.Equal(MaterialLibrary.OUTLINE_MASK_SHADER, outline.MaskMaterial.ShaderName);
        foreach (var renderer in new[] { visible, hidden })
        {
            // The order matters as much as the content: the mask has to come before the fill that
            // it limits.
            Assert.Equal([body, outline.MaskMaterial, outline.FillMaterial], renderer.MaterialList);
        }

        outline.Enabled = false;
        Assert.Equal([body], visible.MaterialList);
        outline.Enabled = true;
        Assert.Equal([body, outline.MaskMaterial, outline.FillMaterial], visible.MaterialList);
    }

    [Fact]
    public void ACopyOfALiveOutlinedObjectShowsOneOutlineOfItsOwn()
    {
        var (original, renderer) = Outlined(Cube("Cube"));

        var copy = GameObject.Instantiate(original.GameObject);
        var copyOutline = copy.GetComponent<OutlinedObject>()!;
        var copyRenderer = copy.GetComponentInChildren<MeshRenderer>()!;

        // Exactly three entries: had the original's two passes stayed in the copy's list, there
        // would be five. The original's own list must come through unchanged.
        Assert.Equal([body, copyOutline.MaskMaterial!, copyOutline.FillMaterial!], copyRenderer.MaterialList);
        Assert.NotSame(original.FillMaterial, copyOutline.FillMaterial);
        Assert.Equal([body, original.MaskMaterial!, original.FillMaterial!], renderer.MaterialList);
    }

    [Fact]
    public void ARevivedCopyWakesWithThePassesOfItsEarlierLifeAndMakesNone()
    {
        var (template, _) = Outlined(Cube("Cube"));
        // The last argument lets one copy be kept, enough for the one that is retired and taken
        // again here.
        var kept = new KeptCopies("Kept", holder => GameObject.Instantiate(template.GameObject, holder), null, 1);
        var copy = kept.Take(Vector3.Zero, Quaternion.Identity, null);
        var outline = copy.GetComponent<OutlinedObject>()!;
        // Held from the first life, so that the revived copy can be checked for these very
        // instances and not just for equal names.
        var (mask, fill) = (outline.MaskMaterial!, outline.FillMaterial!);
        GameObject.Retire(copy, kept);
        World.Step(0.02f);

        // Only the second Take may stand between the two readings. The counter covers this thread
        // alone, and the assertions wait until after it because they allocate memory themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = kept.Take(Vector3.Zero, Quaternion.Identity, null);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(copy, again);
        Assert.Equal([body, mask, fill], again.GetComponentInChildren<MeshRenderer>()!.MaterialList);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ObjectsSharingAMeshStoreItsSmoothedNormalsOnce()
    {
        var mesh = Cube("Shared");
        Outlined(mesh);
        var stored = mesh.GetUvChannel(OutlinedObject.OUTLINE_NORMAL_CHANNEL)!;
        // A cube corner's smoothed normal has three components of equal size, 1/√3 or about 0.577;
        // the absolute value is taken because the sign depends on the corner.
        Assert.Equal(1f / MathF.Sqrt(3f), MathF.Abs(stored[0].X), 1e-5f);

        // Zeros are no possible smoothed normal. If they survive a second outlined object on the
        // same mesh, the channel was not computed again.
        var marker = new Vector3[mesh.VertexCount];
        mesh.SetUvs(OutlinedObject.OUTLINE_NORMAL_CHANNEL, marker);
        Outlined(mesh);

        Assert.All(mesh.GetUvChannel(OutlinedObject.OUTLINE_NORMAL_CHANNEL)!, v => Assert.Equal(Vector4.Zero, v));
    }

    [Fact]
    public void BakedNormalsAreStoredInsteadOfComputedOnes()
    {
        var mesh = Cube("Baked");
        var root = new GameObject("Root");
        // Keeps the component from waking when it is added, so the baked values can be put in
        // place before they are read.
        root.SetActive(false);
        Part(root, mesh);
        var outline = root.AddComponent<OutlinedObject>();
        outline.precomputeOutline = true;
        outline.OnValidate();
        Assert.Equal([mesh], outline.bakeKeys);
        // Every normal is set to +Z, which smoothing a cube never gives, so the channel shows
        // where its values came from.
        outline.bakeValues[0].data = Enumerable.Repeat(Vector3.UnitZ, mesh.VertexCount).ToList();

        root.SetActive(true);

        Assert.All(mesh.GetUvChannel(OutlinedObject.OUTLINE_NORMAL_CHANNEL)!, v => Assert.Equal(new Vector4(0f, 0f, 1f, 0f), v));
        // Switching the option off and validating again must empty both lists together, as they
        // are paired by index.
        outline.precomputeOutline = false;
        outline.OnValidate();
        Assert.Empty(outline.bakeKeys);
        Assert.Empty(outline.bakeValues);
    }

    [Fact]
    public void ACubesSplitCornersShareTheSumOfTheirThreeFaceNormals()
    {
        var cube = PrimitiveMeshes.Box;
        var smoothed = SmoothedNormals.Compute(cube);

        for (var i = 0; i < cube.VertexCount; i++)
        {
            var v = cube.Vertices[i];
            // The box is centred on the origin, so the signs of a corner's position give the sum
            // of its three face normals: (0.5, -0.5, 0.5) leads to (1, -1, 1), then scaled to
            // length 1.
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(v.X), MathF.Sign(v.Y), MathF.Sign(v.Z)));
            Assert.True(Vector3.Distance(expected, smoothed[i]) < 1e-5f, $"vertex {i} at {v}: {smoothed[i]}");
        }
    }

    [Fact]
    public void ADoubleSidedQuadKeepsItsFaceNormals()
    {
        // Eight vertices on four places: the first four face -Z, the last four +Z. At each place
        // the two normals add up to zero, which cannot be normalised, so each vertex has to keep
        // its own.
        var corners = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f) };
        var quad = new Mesh("TwoSided")
        {
            Vertices = [.. corners, .. corners],
            Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4), .. Enumerable.Repeat(Vector3.UnitZ, 4)],
            Triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7],
        };

        var smoothed = SmoothedNormals.Compute(quad);

        Assert.Equal(quad.Normals, smoothed);
    }

    static Mesh Cube(string name)
    {
        // A clone, because outlining writes to the mesh and the shared primitive would carry
        // normals or markers from one test to another.
        var cube = PrimitiveMeshes.Box.Clone();
        cube.Name = name;
        return cube;
    }

    static MeshRenderer Part(GameObject parent, Mesh mesh)
    {
        var part = new GameObject(mesh.Name, parent.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = body;
        return renderer;
    }

    static (OutlinedObject Outline, MeshRenderer Renderer) Outlined(Mesh mesh)
    {
        var root = new GameObject("Outlined");
        var renderer = Part(root, mesh);
        // The renderer is made first, since adding the component applies the outline at once to
        // the renderers it finds below.
        return (root.AddComponent<OutlinedObject>(), renderer);
    }
}
