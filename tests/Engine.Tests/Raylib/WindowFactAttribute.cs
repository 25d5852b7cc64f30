using Engine.RaylibBackend;

namespace Engine.Tests.Raylib;

/// <summary>A test that opens a real window: skipped where no display exists (./test.sh runs it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}
