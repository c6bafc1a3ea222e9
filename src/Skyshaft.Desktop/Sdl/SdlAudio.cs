using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Sdl;

/// <summary>
/// The sound device: an SDL audio stream on the system's default output, which calls back on the
/// device's own thread and pulls the host's mixer; nothing may escape that callback (the mixer
/// reports its faults on the game thread). With no device the game plays silent and says so once.
/// The stream follows the system's default output as it changes (headphones plugged in or out);
/// a device that goes away with nothing to take its place leaves the game silent, and says so.
/// </summary>
internal sealed unsafe class SdlAudio : IAudioOutput
{
    /// <summary>Frames per device buffer: about 46 ms at the mixer's rate, short enough to feel instant.</summary>
    public const int BufferFrames = 1024;

    private static AudioMixer? mixer; // read by the device's thread through a static callback
    private static float* buffer;
    private static int bufferFrames;
    private SDL_AudioStream* stream;
    private bool paused = true;

    public bool Open()
    {
        QuietNativeAudioLogs.Install();
        SDL_SetHint("SDL_AUDIO_DEVICE_SAMPLE_FRAMES", BufferFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Warn("no sound device found: playing without sound");
            return false;
        }
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = AudioMixer.SampleRate };
        stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, IntPtr.Zero);
        if (stream == null)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            Log.Warn("no sound device found: playing without sound");
            return false;
        }
        if (buffer == null)
        {
            bufferFrames = BufferFrames * 4;
            buffer = (float*)NativeMemory.Alloc((nuint)(bufferFrames * sizeof(float)));
        }
        return true;
    }

    public void Play(AudioMixer source)
    {
        if (stream == null) return;
        Volatile.Write(ref mixer, source);
        SetPaused(false);
    }

    public void SetPaused(bool paused)
    {
        if (stream == null || this.paused == paused) return;
        this.paused = paused;
        if (paused) SDL_PauseAudioStreamDevice(stream);
        else SDL_ResumeAudioStreamDevice(stream);
    }

    /// <summary>A sound device went away: said once if it was the one playing (the stream goes on, silent, or on the new default).</summary>
    public void DeviceRemoved(SDL_AudioDeviceID device)
    {
        if (stream == null || device != SDL_GetAudioStreamDevice(stream)) return;
        Log.Warn("the sound device went away: playing on the system's default output, or silently if there is none");
    }

    public void Close()
    {
        if (stream == null) return;
        SDL_DestroyAudioStream(stream); // waits for a callback under way
        stream = null;
        Volatile.Write(ref mixer, null);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(IntPtr userdata, SDL_AudioStream* to, int additionalBytes, int totalBytes)
    {
        try
        {
            var wanted = additionalBytes / sizeof(float);
            while (wanted > 0)
            {
                var frames = Math.Min(wanted, bufferFrames);
                var output = new Span<float>(buffer, frames);
                var source = Volatile.Read(ref mixer);
                if (source == null) output.Clear();
                else source.Read(output);
                SDL_PutAudioStreamData(to, (IntPtr)buffer, frames * sizeof(float));
                wanted -= frames;
            }
        }
        catch (Exception)
        {
            // The mixer reports its own faults on the game thread; anything else is a moment of silence.
        }
    }
}
