/*
 * Checks how multisampling is chosen for the window: from the environment switches that ask Mesa
 * for software drawing, from the automatic choice on the test display, and from the sample count a
 * real window ends up with. The switches are read through a lookup function, so that part needs no
 * display. The last part opens one window per choice and asks OpenGL for its samples.
 */
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Tests.Raylib;

public sealed unsafe class WindowAntialiasingTests
{
    const int GL_SAMPLES = 0x80A9;

    /// <summary>
    /// Being set is not enough for the first switch: "0", "FALSE" and an empty text count as no.
    /// The driver name is matched with surrounding spaces ignored, so " softpipe " still counts.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("1", null, true)]
    [InlineData("true", null, true)]
    [InlineData("0", null, false)]
    [InlineData("FALSE", null, false)]
    [InlineData("", null, false)]
    [InlineData(null, "llvmpipe", true)]
    [InlineData(null, " softpipe ", true)]
    [InlineData(null, "radeonsi", false)]
    [InlineData("0", "zink", false)]
    public void MesaIsToldToDrawInSoftwareByItsOwnSwitches(string? alwaysSoftware, string? galliumDriver, bool expected)
    {
        // A dictionary takes the place of the process environment, so no variable has to be
        // changed and restored.
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = galliumDriver };

        Assert.Equal(expected, WindowAntialiasing.SoftwareIsRequested(name => environment.GetValueOrDefault(name)));
    }

    [WindowFact]
    public void TheTestDisplayOffersNoDirectRenderingSoAutoLeavesMultisamplingOff()
    {
        // The window tests run under Xvfb, whose GL is Mesa's llvmpipe.
        Assert.True(WindowAntialiasing.SoftwareGlExpected());
        Assert.False(WindowAntialiasing.Multisamples(Antialiasing.Auto));
    }

    [WindowFact]
    public void TheWindowIsMadeWithTheSamplesItsChoiceAsksFor()
    {
        // raylib keeps a window flag once set, for every later window of the process: Off comes first.
        var off = SamplesOfAWindow(Antialiasing.Off);
        var on = SamplesOfAWindow(Antialiasing.On);

        Assert.Equal((0, 4), (off, on));
    }

    static int SamplesOfAWindow(Antialiasing choice)
    {
        using (RaylibLog.OnlyErrors())
        {
            // The sample count is settled when the window's framebuffer is made, so the flags must
            // be in place before InitWindow.
            RaylibApi.SetConfigFlags(ConfigFlags.HiddenWindow | WindowAntialiasing.Flags(choice));
            RaylibApi.InitWindow(64, 64, "Antialiasing");
        }
        try
        {
            var gl = NativeLibrary.Load("libGL.so.1");
            var getIntegerv = (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(gl, "glGetIntegerv");
            int samples;
            // The answer belongs to the current context, so it is read before the window closes.
            getIntegerv(GL_SAMPLES, &samples);
            return samples;
        }
        finally
        {
            RaylibApi.CloseWindow();
        }
    }
}
