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
