using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Counts the GPU draw calls raylib makes. raylib calls OpenGL through its loader's table of
/// function pointers, which it exports; the four draw entries are pointed at counting stand-ins
/// that pass each call on, and put back on <see cref="Uninstall"/>. Where raylib does not export
/// the table nothing is counted and <see cref="Installed"/> stays false. Main thread only.
/// </summary>
static unsafe class GlDrawCallCounter
{
    const string LOADER_PREFIX = "glad_";

    static IntPtr* drawArraysSlot;
    static IntPtr* drawElementsSlot;
    static IntPtr* drawArraysInstancedSlot;
    static IntPtr* drawElementsInstancedSlot;

    static delegate* unmanaged<uint, int, int, void> drawArrays;
    static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    static delegate* unmanaged<uint, int, int, int, void> drawArraysInstanced;
    static delegate* unmanaged<uint, int, uint, void*, int, void> drawElementsInstanced;

    /// <summary>Draw calls made since the counter was installed.</summary>
    public static long Count { get; private set; }

    public static bool Installed { get; private set; }

    /// <summary>Points the loaded draw entries at the counters; call once the window (and with it OpenGL) is open.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !TrySlot(raylib, "glDrawArrays", out drawArraysSlot)
            || !TrySlot(raylib, "glDrawElements", out drawElementsSlot)
            || !TrySlot(raylib, "glDrawArraysInstanced", out drawArraysInstancedSlot)
            || !TrySlot(raylib, "glDrawElementsInstanced", out drawElementsInstancedSlot))
        {
            return false;
        }
        if (*drawArraysSlot == IntPtr.Zero || *drawElementsSlot == IntPtr.Zero)
        {
            return false;
        }
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*drawArraysSlot;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*drawElementsSlot;
        drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*drawArraysInstancedSlot;
        drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*drawElementsInstancedSlot;
        *drawArraysSlot = (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *drawElementsSlot = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        // An entry the driver lacks stays null: raylib does not call it then.
        if (drawArraysInstanced != null)
        {
            *drawArraysInstancedSlot = (IntPtr)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        }
        if (drawElementsInstanced != null)
        {
            *drawElementsInstancedSlot = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
        }
        Installed = true;
        return true;
    }

    /// <summary>Puts raylib's own entries back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }
        *drawArraysSlot = (IntPtr)drawArrays;
        *drawElementsSlot = (IntPtr)drawElements;
        *drawArraysInstancedSlot = (IntPtr)drawArraysInstanced;
        *drawElementsInstancedSlot = (IntPtr)drawElementsInstanced;
        Installed = false;
    }

    static bool TrySlot(IntPtr raylib, string name, out IntPtr* slot)
    {
        var found = NativeLibrary.TryGetExport(raylib, LOADER_PREFIX + name, out var address);
        slot = (IntPtr*)address;
        return found;
    }

    [UnmanagedCallersOnly]
    static void DrawArrays(uint mode, int first, int count)
    {
        Count++;
        drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Count++;
        drawArraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count++;
        drawElementsInstanced(mode, count, type, indices, instances);
    }
}
