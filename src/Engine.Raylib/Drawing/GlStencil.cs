using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// The few OpenGL calls outlines need that rlgl does not offer: the stencil buffer, the depth
/// comparison and the colour write mask. They are OpenGL 1.0 entry points, taken from the
/// system's GL library (which serves the context raylib made current). Where the library or a
/// stencil buffer is missing, <see cref="IsAvailable"/> is false.
/// </summary>
sealed unsafe class GlStencil
{
    const uint GL_STENCIL_TEST = 0x0B90;
    const uint GL_STENCIL_BUFFER_BIT = 0x0400;
    const uint GL_DEPTH_BUFFER_BIT = 0x0100;
    const uint GL_COLOR_BUFFER_BIT = 0x4000;
    const uint GL_KEEP = 0x1E00;
    const uint GL_REPLACE = 0x1E01;
    const uint GL_NEVER = 0x0200;
    const uint GL_NOTEQUAL = 0x0205;
    const uint GL_ALWAYS = 0x0207;
    const uint GL_FRAMEBUFFER = 0x8D40;
    const uint GL_STENCIL = 0x1802;
    const uint GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE = 0x8217;
    const int MARK = 1;

    /// <summary>The depth comparison raylib leaves set, restored after each pass.</summary>
    const uint GL_LEQUAL = 0x0203;

    static readonly string[] libraryNames = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };

    readonly delegate* unmanaged<uint, void> enable;
    readonly delegate* unmanaged<uint, void> disable;
    readonly delegate* unmanaged<uint, void> depthFunc;
    readonly delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    readonly delegate* unmanaged<uint, int, uint, void> stencilFunc;
    readonly delegate* unmanaged<uint, uint, uint, void> stencilOp;
    readonly delegate* unmanaged<uint, void> stencilMask;
    readonly delegate* unmanaged<int, void> clearStencil;
    readonly delegate* unmanaged<uint, void> clear;

    /// <summary>Binds the calls; call with raylib's window (and its GL context) open.</summary>
    public GlStencil()
    {
        var library = IntPtr.Zero;
        foreach (var name in libraryNames)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                break;
            }
        }
        if (library == IntPtr.Zero
            || !TryBind(library, "glEnable", out var enablePointer)
            || !TryBind(library, "glDisable", out var disablePointer)
            || !TryBind(library, "glDepthFunc", out var depthFuncPointer)
            || !TryBind(library, "glColorMask", out var colorMaskPointer)
            || !TryBind(library, "glStencilFunc", out var stencilFuncPointer)
            || !TryBind(library, "glStencilOp", out var stencilOpPointer)
            || !TryBind(library, "glStencilMask", out var stencilMaskPointer)
            || !TryBind(library, "glClearStencil", out var clearStencilPointer)
            || !TryBind(library, "glClear", out var clearPointer))
        {
            Log.Warning("The OpenGL library could not be reached: outlines are drawn without their mask.");
            return;
        }
        enable = (delegate* unmanaged<uint, void>)enablePointer;
        disable = (delegate* unmanaged<uint, void>)disablePointer;
        depthFunc = (delegate* unmanaged<uint, void>)depthFuncPointer;
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)colorMaskPointer;
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)stencilFuncPointer;
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)stencilOpPointer;
        stencilMask = (delegate* unmanaged<uint, void>)stencilMaskPointer;
        clearStencil = (delegate* unmanaged<int, void>)clearStencilPointer;
        clear = (delegate* unmanaged<uint, void>)clearPointer;
        IsAvailable = StencilBits(library) != 0;
        if (!IsAvailable)
        {
            Log.Warning("The window has no stencil buffer: outlines are drawn without their mask.");
        }
    }

    public bool IsAvailable { get; }

    /// <summary>Clears the marks left by the previous frame's masks.</summary>
    public void ClearMarks()
    {
        stencilMask(0xFF);
        clearStencil(0);
        clear(GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>
    /// Clears colour, depth and marks in one go (raylib's clear leaves the stencil buffer out, and a
    /// stencil clear of its own costs a second pass over the depth and stencil buffer).
    /// </summary>
    public void ClearAll(Raylib_cs.Color color)
    {
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        stencilMask(0xFF);
        clearStencil(0);
        clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>Until <see cref="End"/>: draws nothing visible, only marks the pixels that pass the depth test.</summary>
    public void BeginMarking(DepthCompare depthTest)
    {
        enable(GL_STENCIL_TEST);
        stencilMask(0xFF);
        stencilFunc(GL_ALWAYS, MARK, 0xFF);
        stencilOp(GL_KEEP, GL_KEEP, GL_REPLACE);
        colorMask(0, 0, 0, 0);
        depthFunc(ToGl(depthTest));
    }

    /// <summary>
    /// Until <see cref="End"/>: what is drawn marks its pixels, whether it passes the depth test or
    /// not, as a mask with the depth test Always would; colour and depth are drawn as set.
    /// </summary>
    public void BeginMarkingAsDrawn()
    {
        enable(GL_STENCIL_TEST);
        stencilMask(0xFF);
        stencilFunc(GL_ALWAYS, MARK, 0xFF);
        stencilOp(GL_KEEP, GL_REPLACE, GL_REPLACE);
    }

    /// <summary>Until <see cref="End"/>: draws only on pixels not marked, with the given depth test.</summary>
    public void BeginOutsideMarks(DepthCompare depthTest)
    {
        enable(GL_STENCIL_TEST);
        stencilMask(0);
        stencilFunc(GL_NOTEQUAL, MARK, 0xFF);
        stencilOp(GL_KEEP, GL_KEEP, GL_KEEP);
        depthFunc(ToGl(depthTest));
    }

    public void End()
    {
        disable(GL_STENCIL_TEST);
        stencilMask(0xFF);
        colorMask(1, 1, 1, 1);
        depthFunc(GL_LEQUAL);
    }

    // The "_ZTest" codes run Never (1) to Always (8) in OpenGL's order.
    static uint ToGl(DepthCompare compare) =>
        compare is >= DepthCompare.Never and <= DepthCompare.Always ? GL_NEVER + (uint)(compare - DepthCompare.Never) : GL_LEQUAL;

    static bool TryBind(IntPtr library, string name, out IntPtr pointer) => NativeLibrary.TryGetExport(library, name, out pointer);

    /// <summary>Bits of stencil in the window's framebuffer; assumed present where it cannot be asked.</summary>
    static int StencilBits(IntPtr library)
    {
        if (!TryBind(library, "glGetFramebufferAttachmentParameteriv", out var query))
        {
            return 8;
        }
        var bits = 0;
        ((delegate* unmanaged<uint, uint, uint, int*, void>)query)(GL_FRAMEBUFFER, GL_STENCIL, GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        return bits;
    }
}
