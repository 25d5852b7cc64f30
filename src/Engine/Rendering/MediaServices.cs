namespace Engine;

/// <summary>The static state of rendering, particles, audio and screen capture, cleared with the world.</summary>
internal static class MediaServices
{
    public static void Reset()
    {
        Camera.ResetRegistry();
        Light.ResetRegistry();
        Renderer.ResetRegistry();
        LineRenderer.ResetLineRegistry();
        TextMesh.ResetRegistry();
        ParticleSystem.ResetRegistry();
        RenderSettings.Reset();
        MaterialLibrary.Reset();
        AudioOutput.Reset();
        ScreenCapture.Reset();
        RenderStats.Reset();
    }
}
