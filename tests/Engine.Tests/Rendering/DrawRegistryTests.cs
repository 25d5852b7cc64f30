/*
 * Takes one scenario through three kinds of component, each with its own static list. A kind
 * travels as its type name, which Add turns into a component and Listed into the matching list.
 * Both treat a name they do not know as a line renderer, so a new kind needs an arm in each of
 * them.
 */
namespace Engine.Tests.Rendering;

/// <summary>The lists the window backend draws from follow enabling, deactivating, destroying and resetting.</summary>
public sealed class DrawRegistryTests : IDisposable
{
    public DrawRegistryTests()
    {
        World.Reset();
        World.CreateLoadedScene("Registry");
    }

    public void Dispose() => World.Reset();

    public static TheoryData<string> Kinds => new() { nameof(TextMesh), nameof(ParticleSystem), nameof(LineRenderer) };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlyEnabledComponentsOnActiveObjectsAreListed(string kind)
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var component = Add(child, kind);
        Assert.Contains(component, Listed(kind));

        component.Enabled = false;
        Assert.DoesNotContain(component, Listed(kind));
        component.Enabled = true;
        // The parent is switched off, not the child that holds the component, so the list must
        // follow inherited activity.
        parent.SetActive(false);
        Assert.DoesNotContain(component, Listed(kind));
        parent.SetActive(true);
        Assert.Contains(component, Listed(kind));

        GameObject.Destroy(child);
        // The list is checked only after the frame has ended, by which time a destroyed object
        // must be gone.
        World.EndFrame();
        Assert.DoesNotContain(component, Listed(kind));

        // Gives Reset something to remove, as the list no longer holds the destroyed component.
        Add(new GameObject("Other"), kind);
        World.Reset();
        Assert.Empty(Listed(kind));
    }

    static Component Add(GameObject gameObject, string kind) => kind switch
    {
        nameof(TextMesh) => gameObject.AddComponent<TextMesh>(),
        nameof(ParticleSystem) => gameObject.AddComponent<ParticleSystem>(),
        _ => gameObject.AddComponent<LineRenderer>(),
    };

    static IReadOnlyList<Component> Listed(string kind) => kind switch
    {
        nameof(TextMesh) => TextMesh.AllTextMeshes,
        nameof(ParticleSystem) => ParticleSystem.AllParticleSystems,
        _ => LineRenderer.AllLines,
    };
}
