using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The ALSA library prints dozens of lines to standard error while the audio device looks for a sound
/// card that is not there. Its error handler is replaced by a silent one before the device starts, so
/// the game's own "runs silent" warning is the one line a player sees.
/// </summary>
static class AlsaErrorOutput
{
    static bool silenced;

    /// <summary>Installs the silent handler once; does nothing where ALSA is not installed.</summary>
    public static unsafe void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
        {
            return;
        }
        // The library stays loaded: the audio device opens the same one, with this handler set.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
        silenced = true;
    }

    // ALSA's handler is variadic; the fixed arguments are all it needs to be called safely.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
