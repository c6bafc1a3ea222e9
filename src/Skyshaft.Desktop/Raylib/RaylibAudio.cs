using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Desktop;

/// <summary>
/// The sound device, opened once. Its stream calls back on the device's own thread and pulls the
/// host's mixer; nothing may escape that callback (the mixer reports its faults on the game thread). With no device the game plays silent, says so once, and none of the
/// stream calls are made (several crash without a device).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    /// <summary>Frames per device buffer: about 46 ms at the mixer's rate, short enough to feel instant.</summary>
    public const int BufferFrames = 1024;

    private static AudioMixer? mixer; // read by the device's thread through a static callback
    private AudioStream stream;
    private bool open;
    private bool paused;

        public bool Open()
    {
        QuietNativeAudioLogs.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("no sound device found: playing without sound");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warn("the sound device would not take a stream: playing without sound");
            return false;
        }
        open = true;
        return true;
    }

    public void Play(AudioMixer source)
    {
        if (!open) return;
        Volatile.Write(ref mixer, source);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public void SetPaused(bool paused)
    {
        if (!open || this.paused == paused) return;
        this.paused = paused;
        if (paused) Raylib.PauseAudioStream(stream);
        else Raylib.ResumeAudioStream(stream);
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Volatile.Write(ref mixer, null);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var source = Volatile.Read(ref mixer);
            if (source == null)
            {
                output.Clear();
                return;
            }
            // Straight into the device's own native buffer: nothing managed to pin or allocate.
            source.Read(output);
        }
        catch (Exception)
        {
            // The mixer reports its own faults on the game thread; anything else is silence here.
            output.Clear();
        }
    }
}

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
