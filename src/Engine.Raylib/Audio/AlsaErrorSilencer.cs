using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fletch.Engine.Raylib.Audio;

/// <summary>
/// Keeps the ALSA library quiet while raylib's audio back end probes for a device. On a machine without a sound
/// card ALSA writes dozens of "ALSA lib ..." lines to the error output (one per configuration it tries); the
/// player learns all that matters from our own one-line notice. ALSA prints through a process-wide error handler,
/// so installing a handler that drops the messages, before the device is opened, silences it. Where ALSA is not
/// installed (or not on Linux) there is nothing to silence.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private const string LibraryName = "libasound.so.2";

    private static bool s_installed;

    /// <summary>Installs the silent handler once; returns whether ALSA was found and now stays quiet.</summary>
    public static bool Install()
    {
        if (s_installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibraryName, out nint library))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            return false;
        }

        // The library stays loaded on purpose: the audio back end opens the same instance and the handler must
        // outlive every call into it.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        s_installed = set(&DropMessage) == 0;
        return s_installed;
    }

    // ALSA's handler is variadic (a printf format and its arguments follow); a handler that never reads the
    // arguments may take only the fixed ones.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropMessage(nint file, int line, nint function, int error, nint format)
    {
    }
}
