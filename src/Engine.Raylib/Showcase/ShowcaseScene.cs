namespace Engine.RaylibBackend.Showcase;

/// <summary>A small scene built by code for looking at the window backend on its own.</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        World.Reset();
        World.CreateLoadedScene("Showcase");
    }
}
