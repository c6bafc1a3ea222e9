using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyshaft.Desktop;

/// <summary>
/// Keeps the system sound libraries from printing their probing noise (no card, no server) to
/// the terminal. Each is optional: a missing library is simply left alone.
/// </summary>
internal static unsafe class QuietNativeAudioLogs
{
    private static bool installed;
    private static IntPtr alsa;
    private static IntPtr jack;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        // The libraries stay loaded so the sound backend opens these same copies with the handlers set.
        if (NativeLibrary.TryLoad("libasound.so.2", out alsa) &&
            NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setAlsa))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setAlsa)(&IgnoreAlsa);
        }
        if (NativeLibrary.TryLoad("libjack.so.0", out jack))
        {
            if (NativeLibrary.TryGetExport(jack, "jack_set_error_function", out var setError))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, void>, void>)setError)(&IgnoreMessage);
            if (NativeLibrary.TryGetExport(jack, "jack_set_info_function", out var setInfo))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, void>, void>)setInfo)(&IgnoreMessage);
        }
    }

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(byte* file, int line, byte* function, int err, byte* format) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreMessage(byte* message) { }
}
