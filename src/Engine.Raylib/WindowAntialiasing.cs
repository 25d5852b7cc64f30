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

    /// <summary>The choice named "auto", "on" or "off" (as written on a command line); null for any other text.</summary>
    public static Antialiasing? Parse(string text) => text switch
    {
        "auto" => Antialiasing.Auto,
        "on" => Antialiasing.On,
        "off" => Antialiasing.Off,
        _ => null,
    };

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
        SoftwareIsRequested(Environment.GetEnvironmentVariable) || DisplayLacksDirectRendering();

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

    /// <summary>What the window host's display probe found (a probe is made now when none has run); false when the display could not be asked.</summary>
    static bool DisplayLacksDirectRendering()
    {
        if (DisplayCheck.OffersDirectRendering == null)
        {
            DisplayCheck.ProbeDisplay();
        }
        return DisplayCheck.OffersDirectRendering == false;
    }
}
