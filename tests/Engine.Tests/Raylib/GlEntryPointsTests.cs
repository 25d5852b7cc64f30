/*
 * Checks the search for a GL entry point that was not loaded, first against a made-up table and
 * then against the real one inside an open window. FindMissing takes the table reader as a
 * delegate, which lets the first test run without a window.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Raylib;

public sealed class GlEntryPointsTests : IDisposable
{
    public GlEntryPointsTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData(null, true, null)]
    [InlineData("glGenTextures", true, "glGenTextures")]
    [InlineData("glViewport", true, "glViewport")]
    // Where the loader's table cannot be read, nothing is known and nothing is reported.
    [InlineData("glGenTextures", false, null)]
    public void AnEntryPointLeftNullIsFound(string? nullEntry, bool tableReadable, string? expected)
    {
        var missing = GlEntryPoints.FindMissing((string name, out IntPtr pointer) =>
        {
            // No entry is named null, so the null case gives every name a non-zero pointer.
            pointer = name == nullEntry ? IntPtr.Zero : 1;
            return tableReadable;
        });

        Assert.Equal(expected, missing);
    }

    [WindowFact]
    public void OnceTheWindowIsOpenEveryEntryPointTheStartNeedsIsLoaded()
    {
        // Both start values fail the assertions below, so a callback that never ran cannot pass as
        // success.
        string? missing = "not checked";
        var readable = false;
        var code = RaylibHost.Run(
            () =>
            {
                readable = GlEntryPoints.TryReadLoaded(GlEntryPoints.NEEDED[0], out _);
                missing = GlEntryPoints.FindMissing(GlEntryPoints.TryReadLoaded);
            },
            new RaylibHostOptions { Frames = 1 });

        Assert.Equal(0, code);
        Assert.True(readable, "raylib's GL loader table could not be read");
        Assert.Null(missing);
    }
}
