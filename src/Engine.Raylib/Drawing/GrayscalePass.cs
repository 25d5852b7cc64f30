using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Turns what is drawn so far grey: copies the framebuffer into a texture of its size and draws
/// it back over the whole screen through a luminance shader. Copying the drawn frame, rather than
/// drawing the scene into a texture, keeps the window's stencil buffer for the outlines. The copy
/// is an OpenGL 1.1 call taken from the system's GL library; without it the pass draws nothing.
/// </summary>
sealed unsafe class GrayscalePass : IDisposable
{
    const uint GL_TEXTURE_2D = 0x0DE1;

    const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 color = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(vec3(dot(color, vec3(0.299, 0.587, 0.114))), 1.0);
        }
        """;

    static readonly string[] libraryNames = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };

    readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> copyTexSubImage2D;
    Shader shader;
    Texture2D texture;
    bool loaded;
    bool warned;

    public GrayscalePass()
    {
        foreach (var name in libraryNames)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glCopyTexSubImage2D", out var pointer))
            {
                copyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)pointer;
                break;
            }
        }
    }

    /// <summary>Greys the frame drawn so far.</summary>
    public void Apply()
    {
        if (copyTexSubImage2D == null)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning("The OpenGL library could not be reached: the greyscale filter draws nothing.");
            }
            return;
        }
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Prepare(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture.Id);
        copyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
        Raylib.BeginShaderMode(shader);
        // The copy is bottom-up: drawn with a flipped source it lands the right way up.
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, width, -height),
            new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadTexture(texture);
            Raylib.UnloadShader(shader);
            loaded = false;
        }
    }

    /// <summary>The shader once, and a texture of the framebuffer's size.</summary>
    void Prepare(int width, int height)
    {
        if (loaded && texture.Width == width && texture.Height == height)
        {
            return;
        }
        if (!loaded)
        {
            shader = Raylib.LoadShaderFromMemory(null, FRAGMENT);
        }
        else
        {
            Raylib.UnloadTexture(texture);
        }
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loaded = true;
    }
}
