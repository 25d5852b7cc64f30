/*
 * Checks what Resources returns for a path and what it logs when it has nothing suitable. Assets
 * come either from direct registration or from a provider that builds them for a path prefix.
 * Registrations and log entries are reached through static members, so the constructor resets the
 * world and empties the log before each test.
 */
namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    public ResourcesTests()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public void Dispose() => World.Reset();

    sealed class Marker : Component
    {
    }

    [Fact]
    public void RegisteredAssetsLoadByPathAndTemplatesAnswerForTheirComponents()
    {
        var template = GameObject.CreateTemplate("Level7");
        var marker = template.AddComponent<Marker>();
        Resources.Register("Levels/Level7", template);
        Resources.Register("Materials/OutlineMask", "mask");

        Assert.Same(template, Resources.Load<GameObject>("Levels/Level7"));
        // Asking a template's path for a component type yields the very instance attached to the
        // template.
        Assert.Same(marker, Resources.Load<Marker>("Levels/Level7"));
        Assert.Equal("mask", Resources.Load<string>("Materials/OutlineMask"));
        Assert.True(Resources.Exists("Materials/OutlineMask"));
    }

    [Fact]
    public void AProviderFillsPathsOnceAndTheLongestPrefixWins()
    {
        var built = new List<string>();
        Resources.RegisterProvider("Levels/", path => { built.Add(path); return path.EndsWith('9') ? null : GameObject.CreateTemplate(path); });
        Resources.RegisterProvider("Levels/Bonus/", path => "bonus " + path);

        var first = Resources.Load<GameObject>("Levels/Level3");
        var again = Resources.Load<GameObject>("Levels/Level3");

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Equal("bonus Levels/Bonus/1", Resources.Load<string>("Levels/Bonus/1"));
        Assert.False(Resources.Exists("Levels/Level9"));
        // Level3 was loaded twice but built once, so the first result is kept. The bonus path is
        // absent because the longer prefix took it, and Level9 is listed because the provider was
        // asked and answered null.
        Assert.Equal(new[] { "Levels/Level3", "Levels/Level9" }, built);
    }

    [Theory]
    [InlineData("Levels/Level404")]
    [InlineData("Levels/../secrets")]
    [InlineData("")]
    public void AMissingPathLoadsNullWithAWarning(string path)
    {
        Resources.RegisterProvider("Levels/", _ => throw new InvalidOperationException("must not be asked"));
        Resources.Register("Other/Thing", 42);

        Assert.Null(Resources.Load<GameObject>(path));
        Assert.True(Log.Contains(LogLevel.Warning, $"Resource \"{path}\" not found."));
        // Only Level404 reaches the throwing provider, whose exception is logged instead of
        // escaping. The path with ".." also starts with "Levels/" but must be refused before the
        // provider is asked.
        Assert.Equal(path == "Levels/Level404", Log.Contains(LogLevel.Exception, "must not be asked"));
    }

    [Fact]
    public void AnAssetOfAnotherTypeLoadsNullWithAWarning()
    {
        Resources.Register("Other/Thing", 42);

        Assert.Null(Resources.Load<GameObject>("Other/Thing"));
        Assert.True(Log.Contains(LogLevel.Warning, "is a Int32, not a GameObject"));
    }
}
