/*
 * Opens a hidden window, runs GlStencil's marking calls in it and compares the OpenGL state they
 * leave with expected values. ReadStates owns the window and passes a GlStencil to a callback,
 * which calls Read between a Begin call and its End. Snapshots have to be taken inside that
 * callback, because the window is closed before ReadStates returns. Read asks libGL itself, so the
 * answers do not depend on anything GlStencil remembers.
 */
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Drawing;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Tests.Raylib;

/// <summary>
/// The stencil states the outline passes set, read back from OpenGL. An object drawn marking sets
/// the states of a mask testing Always, except that a pixel failing the depth test is marked too
/// (such a mask would pass it) and that colour and depth are left to the object's own draw.
/// </summary>
public sealed unsafe class StencilStateWindowTests
{
    const int GL_STENCIL_TEST = 0x0B90;
    const int GL_STENCIL_FUNC = 0x0B92;
    const int GL_STENCIL_VALUE_MASK = 0x0B93;
    const int GL_STENCIL_FAIL = 0x0B94;
    const int GL_STENCIL_PASS_DEPTH_FAIL = 0x0B95;
    const int GL_STENCIL_PASS_DEPTH_PASS = 0x0B96;
    const int GL_STENCIL_REF = 0x0B97;
    const int GL_STENCIL_WRITEMASK = 0x0B98;
    const int GL_DEPTH_FUNC = 0x0B74;
    const int GL_COLOR_WRITEMASK = 0x0C23;
    /// <summary>
    /// From here on these are values a query may answer with, not names to ask for.
    /// </summary>
    const int GL_KEEP = 0x1E00;
    const int GL_REPLACE = 0x1E01;
    const int GL_LEQUAL = 0x0203;
    const int GL_ALWAYS = 0x0207;

    /// <summary>
    /// Record equality compares all the fields, and "with" lets one expected state be written as
    /// another plus its differences.
    /// </summary>
    readonly record struct StencilState(bool Test, int Func, int Ref, int ValueMask, int WriteMask, int Fail, int DepthFail, int DepthPass, int DepthFunc, bool ColorWrites);

    [WindowFact]
    public void AnObjectDrawnMarkingMarksAsAMaskTestingAlwaysWouldWhileItsColourAndDepthAreDrawn()
    {
        var (marking, mask, ended) = ReadStates(stencil =>
        {
            stencil.BeginMarkingAsDrawn();
            var drawn = Read();
            stencil.End();
            stencil.BeginMarking(DepthCompare.Always);
            var masked = Read();
            stencil.End();
            return (drawn, masked, Read());
        });

        // Both depth outcomes write the reference 1, so hidden pixels of the object are marked
        // along with visible ones.
        Assert.Equal(new StencilState(true, GL_ALWAYS, 1, 0xFF, 0xFF, GL_KEEP, GL_REPLACE, GL_REPLACE, GL_LEQUAL, true), marking);
        // With the depth test at Always no pixel can fail it, so KEEP for a depth failure has no
        // effect in the mask.
        Assert.Equal(marking with { DepthFail = GL_KEEP, DepthFunc = GL_ALWAYS, ColorWrites = false }, mask);
        // The stencil function and operations do nothing once the test is off, so they are not
        // checked. The write mask is, because glClear obeys it too.
        Assert.Equal((false, 0xFF, GL_LEQUAL, true), (ended.Test, ended.WriteMask, ended.DepthFunc, ended.ColorWrites));
    }

    static T ReadStates<T>(Func<GlStencil, T> read)
    {
        using (RaylibLog.OnlyErrors())
        {
            // InitWindow reads the flags, so they have to be set before it.
            RaylibApi.SetConfigFlags(ConfigFlags.HiddenWindow);
            RaylibApi.InitWindow(64, 64, "Stencil states");
        }
        try
        {
            var stencil = new GlStencil();
            Assert.True(stencil.IsAvailable);
            return read(stencil);
        }
        finally
        {
            // Runs after a failed assertion as well, so the next window test does not start with
            // this window still open.
            RaylibApi.CloseWindow();
        }
    }

    /// <summary>
    /// Needs a current OpenGL context, so it may only be called while the window is open.
    /// </summary>
    static StencilState Read()
    {
        var gl = NativeLibrary.Load("libGL.so.1");
        var getIntegerv = (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(gl, "glGetIntegerv");
        var isEnabled = (delegate* unmanaged<int, byte>)NativeLibrary.GetExport(gl, "glIsEnabled");
        var getBooleanv = (delegate* unmanaged<int, byte*, void>)NativeLibrary.GetExport(gl, "glGetBooleanv");
        // GL_COLOR_WRITEMASK answers with four values, one per channel, so a smaller buffer would
        // be overrun.
        var colorWrites = stackalloc byte[4];
        getBooleanv(GL_COLOR_WRITEMASK, colorWrites);
        return new StencilState(isEnabled(GL_STENCIL_TEST) != 0, Integer(getIntegerv, GL_STENCIL_FUNC), Integer(getIntegerv, GL_STENCIL_REF),
            Integer(getIntegerv, GL_STENCIL_VALUE_MASK), Integer(getIntegerv, GL_STENCIL_WRITEMASK), Integer(getIntegerv, GL_STENCIL_FAIL),
            Integer(getIntegerv, GL_STENCIL_PASS_DEPTH_FAIL), Integer(getIntegerv, GL_STENCIL_PASS_DEPTH_PASS), Integer(getIntegerv, GL_DEPTH_FUNC),
            colorWrites[0] != 0 && colorWrites[1] != 0 && colorWrites[2] != 0 && colorWrites[3] != 0);
    }

    /// <summary>
    /// Only for names that answer with a single integer: OpenGL writes as many values as the name
    /// has, and there is room for one.
    /// </summary>
    static int Integer(delegate* unmanaged<int, int*, void> getIntegerv, int name)
    {
        int value;
        getIntegerv(name, &value);
        return value;
    }
}
