using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// raylib goes on opening the window when its GL loader found no current context, and its first GL
/// call then jumps through a null pointer. The entry points it calls while opening the window are
/// read from its loader's table as soon as the loader has run, so a failed load ends the run with a
/// message instead of a crash.
/// </summary>
static class GlEntryPoints
{
    public const string LOADER_LINE_PREFIX = "GLAD:";

    /// <summary>What raylib calls before the first frame: the default texture, buffers and shader, the viewport.</summary>
    public static readonly string[] NEEDED =
    [
        "glGetString", "glBindTexture", "glGenTextures", "glTexImage2D", "glTexParameteri", "glPixelStorei",
        "glGenVertexArrays", "glGenBuffers", "glBufferData", "glCreateShader", "glShaderSource",
        "glCompileShader", "glLinkProgram", "glViewport", "glClear",
    ];

    /// <summary>
    /// The first needed entry point whose loaded pointer is null, or null when all are there.
    /// <paramref name="tryRead"/> answers false where it cannot read the loader's table: that tells nothing.
    /// </summary>
    public static string? FindMissing(TryRead tryRead)
    {
        foreach (var name in NEEDED)
        {
            if (tryRead(name, out var pointer) && pointer == IntPtr.Zero)
            {
                return name;
            }
        }
        return null;
    }

    public delegate bool TryRead(string name, out IntPtr pointer);

    public static string FailureMessage(string missing) =>
        $"could not open the window: OpenGL did not load ({missing} is missing: the GL context could not be made current)";

    /// <summary>Reads raylib's loaded pointer for a GL function; false where raylib does not export its loader's table.</summary>
    public static unsafe bool TryReadLoaded(string name, out IntPtr pointer)
    {
        pointer = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
        {
            return false;
        }
        pointer = *(IntPtr*)slot;
        return true;
    }
}
