using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Whether the window smooths the edges of what it draws.</summary>
public enum Antialiasing
{
    /// <summary>On with a graphics card, off where the CPU draws (see <see cref="WindowAntialiasing.SoftwareGlExpected"/>).</summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// The window's antialiasing: 4x multisampling of every pixel drawn. A graphics card does that
/// almost for free, but a software rasteriser (Mesa's llvmpipe, the GL of a machine without a
/// graphics card, of Xvfb and of most remote displays) pays for every sample on the CPU: in the
/// busiest level it is about a third of the frame. Auto therefore leaves it off there. The choice
/// is made before the window opens, since the window's framebuffer is made with its samples.
/// </summary>
public static class WindowAntialiasing
{
    /// <summary>Mesa's drivers that rasterise on the CPU, as named in GALLIUM_DRIVER.</summary>
    static readonly string[] softwareDrivers = ["llvmpipe", "softpipe", "swr"];

    /// <summary>
    /// X extensions through which a client's GL draws on the graphics card: DRI3 and DRI2 for
    /// Mesa's drivers, NV-GLX for NVIDIA's. A display offering none of them leaves GL to the CPU.
    /// </summary>
    static readonly string[] directRenderingExtensions = ["DRI3", "DRI2", "NV-GLX"];

    /// <summary>raylib's window flag for <paramref name="choice"/>.</summary>
    public static ConfigFlags Flags(Antialiasing choice) => Multisamples(choice) ? ConfigFlags.Msaa4xHint : 0;

    public static bool Multisamples(Antialiasing choice) => choice switch
    {
        Antialiasing.On => true,
        Antialiasing.Off => false,
        _ => !SoftwareGlExpected(),
    };

    /// <summary>
    /// True when the window's OpenGL is known ahead to run on the CPU: Mesa is told to draw in
    /// software, or the X display offers no direct rendering. False where that cannot be told.
    /// </summary>
    public static bool SoftwareGlExpected() =>
        SoftwareIsRequested(Environment.GetEnvironmentVariable)
        || (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && DisplayLacksDirectRendering();

    /// <summary>Mesa's own switches: LIBGL_ALWAYS_SOFTWARE set (to anything but "0" or "false"), or a software GALLIUM_DRIVER.</summary>
    internal static bool SoftwareIsRequested(Func<string, string?> environment)
    {
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        var driver = environment("GALLIUM_DRIVER");
        return driver != null && softwareDrivers.Contains(driver.Trim(), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>True when the X display offers none of the direct rendering extensions; false when it cannot be asked.</summary>
    static unsafe bool DisplayLacksDirectRendering()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            try
            {
                foreach (var name in directRenderingExtensions)
                {
                    var text = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                    int opcode, firstEvent, firstError;
                    fixed (byte* bytes = text)
                    {
                        if (query(display, bytes, &opcode, &firstEvent, &firstError) != 0)
                        {
                            return false;
                        }
                    }
                }
                return true;
            }
            finally
            {
                close(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
