/*
 * Checks how materials store their properties and when renderers share or own them. SharedMaterial
 * and SharedMaterials give the assigned objects themselves, while reading Material gives the
 * renderer a copy of its own, so that changes to it stay there. World is static and is reset
 * around each test.
 */
namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    public MaterialTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void ColourIsTheColourProperty()
    {
        var material = new Material { Color = Color.Red };

        Assert.Equal(Color.Red, material.GetColor("_Color"));
        // Writing by id and reading through Color shows that name, id and property reach one
        // stored value.
        material.SetColor(Material.ColorId, Color.Blue);
        Assert.Equal(Color.Blue, material.Color);
        Assert.False(material.HasProperty("_ZTest"));
    }

    [Fact]
    public void OutlinePassesAreAppendedAndRemovedWithoutTouchingTheSharedMaterials()
    {
        var body = new Material("Body") { Color = Color.Green };
        var renderer = new GameObject("Car").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { body };
        // The library hands out shared materials, so the passes are copied before anything is set
        // on them.
        var mask = new Material(MaterialLibrary.Get(MaterialLibrary.OUTLINE_MASK)!) { Name = "OutlineMask (Instance)" };
        var fill = new Material(MaterialLibrary.Get(MaterialLibrary.OUTLINE_FILL)!) { Name = "OutlineFill (Instance)" };

        renderer.Materials = renderer.SharedMaterials.Concat(new[] { mask, fill }).ToArray();
        fill.SetFloat("_OutlineWidth", 3f);
        mask.SetFloat("_ZTest", (float)DepthCompare.LessEqual);

        // The assigned instances are kept as they are and in order, so the values set on them
        // after the assignment belong to the renderer's materials.
        Assert.Equal(new[] { body, mask, fill }, renderer.SharedMaterials);
        // The copy was given LessEqual, and the library's own value must not follow it.
        Assert.Equal(8f, MaterialLibrary.Get(MaterialLibrary.OUTLINE_MASK)!.GetFloat("_ZTest"));

        // Removal is given the instance that was assigned, so whoever adds a pass has to keep a
        // reference to it.
        renderer.RemoveMaterial(mask);
        renderer.RemoveMaterial(fill);
        Assert.Equal(new[] { body }, renderer.SharedMaterials);
    }

    [Fact]
    public void ReadingTheMaterialGivesTheRendererItsOwnCopy()
    {
        var shared = new Material("Road");
        var first = new GameObject("A").AddComponent<MeshRenderer>();
        var second = new GameObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // This first read makes the copy. Later reads must return the same one, or the colour set
        // here would be lost.
        first.Material!.Color = Color.Black;

        Assert.Equal("Road (Instance)", first.Material.Name);
        Assert.Same(first.Material, first.Material);
        // A new material starts out white, so black has landed on the copy alone.
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void ACopyOfARendererOwnsNoneOfTheOriginalsCopies()
    {
        var original = new GameObject("Person").AddComponent<MeshRenderer>();
        original.SharedMaterial = new Material("Skin");
        // The original has to own a copy before it is cloned. If the clone took over that
        // ownership, painting it blue below would turn the original blue as well.
        original.Material!.Color = Color.Red;

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material!.Color = Color.Blue;

        Assert.NotSame(original.Material, copy.Material);
        Assert.Equal(Color.Red, original.Material.Color);
        Assert.Equal(Color.Blue, copy.Material.Color);
    }
}
