using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>Tells whether a window can be opened at all, before any raylib call is made.</summary>
public static class DisplayCheck
{
    public const string NO_DISPLAY_MESSAGE = "no display found: set DISPLAY or run under xvfb-run";

    /// <summary>Exit code of a run that could not open its window.</summary>
    public const int NO_DISPLAY_EXIT_CODE = 2;

    /// <summary>
    /// A busy X server now and then refuses a new connection at once (the connect fails with
    /// EAGAIN), most often right after another connection closed: the probe tries again after a
    /// short pause before it calls the display unreachable.
    /// </summary>
    public const int OPEN_ATTEMPTS = 10;

    public static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// X extensions through which a client's GL draws on the graphics card: DRI3 and DRI2 for
    /// Mesa's drivers, NV-GLX for NVIDIA's. A display offering none of them leaves GL to the CPU.
    /// </summary>
    static readonly string[] directRenderingExtensions = ["DRI3", "DRI2", "NV-GLX"];

    /// <summary>Whether the display the last probe reached offers direct rendering; null before a probe reached one (and without X).</summary>
    public static bool? OffersDirectRendering { get; private set; }

    /// <summary>True when a display is named in the environment (always on Windows and macOS).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Opens and closes a connection to the X display raylib's window library will use, and says
    /// why when that fails: raylib itself crashes the process on a display it cannot reach.
    /// Null when the display answers (or on systems without X). The same connection tells
    /// <see cref="OffersDirectRendering"/>.
    /// </summary>
    public static unsafe string? ProbeDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "the window needs an X display (DISPLAY is not set; under Wayland, run with XWayland)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11.so.6 is not installed (install libx11-6, see scripts/install-deps.sh)";
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            for (var attempt = 1; attempt <= OPEN_ATTEMPTS; attempt++)
            {
                var connection = open(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    OffersDirectRendering = HasAnyExtension(query, connection, directRenderingExtensions);
                    close(connection);
                    return null;
                }
                Thread.Sleep(RetryPause);
            }
            return $"cannot open the X display \"{display}\"";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    static unsafe bool HasAnyExtension(delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> query, IntPtr connection, string[] names)
    {
        foreach (var name in names)
        {
            int opcode, firstEvent, firstError;
            fixed (byte* text = System.Text.Encoding.ASCII.GetBytes(name + "\0"))
            {
                if (query(connection, text, &opcode, &firstEvent, &firstError) != 0)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
