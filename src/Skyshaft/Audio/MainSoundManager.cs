using Skyshaft.Data;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform;

namespace Skyshaft.Audio;

/// <summary>
/// The run scene's sounds: one-shot effects by name on the manager's own source, one looping effect
/// at a time on the loop source, and the music, held quieter and muffled until the launch.
/// 1. Awake: <see cref="mainSoundManager"/> = this.
/// 2. Start: the effect source (the manager's own) and the loop source take the effect volume, the
///    music 1/<see cref="PreLaunchMusicDivisor"/> of the music volume; every effect and loop of the
///    <see cref="SoundTable"/> loads, in its order.
/// 3. <see cref="Launch"/> (every ring): the filter goes off and the music comes up to its volume.
/// Effects are played through the class-wide <see cref="playSound(string)"/>, so callers need no instance.
/// </summary>
public sealed class MainSoundManager : Component
{
    /// <summary>Before the launch the music plays at its volume divided by this.</summary>
    public const float PreLaunchMusicDivisor = 1.3f;

    /// <summary>The loop name of the wheel biting a wall.</summary>
    public const string WallLoop = SoundNames.WheelAgainstWall;

    public AudioSource? musicSource;
    public AudioSource? loopSfxSource;
    public LowPassFilter? filter;

    public static MainSoundManager? mainSoundManager
    {
        get => mainSoundManagerSlot.Value;
        set => mainSoundManagerSlot.Value = value;
    }

    private static readonly ClassWide<MainSoundManager?> mainSoundManagerSlot = new(static () => null);

    /// <summary>Every effect and loop of the <see cref="SoundTable"/>, loaded when the manager starts.</summary>
    public static SoundClips clips => clipsSlot.Value;

    private static readonly ClassWide<SoundClips> clipsSlot = new(static () => new SoundClips());

    public static AudioSource? sfxAudioSource
    {
        get => sfxAudioSourceSlot.Value;
        set => sfxAudioSourceSlot.Value = value;
    }

    private static readonly ClassWide<AudioSource?> sfxAudioSourceSlot = new(static () => null);

    protected override void Awake() => mainSoundManager = this;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        sfxAudioSource = GetComponent<AudioSource>();
        if (sfxAudioSource != null) sfxAudioSource.volume = save.SFXVolume;
        if (musicSource != null) musicSource.volume = save.BackgroundVolume / PreLaunchMusicDivisor;
        if (loopSfxSource != null) loopSfxSource.volume = save.SFXVolume;
        clips.Load(Host.Assets, static sound => sound.Kind != SoundKind.Music);
    }

    /// <summary>The one-shot clip played under a name, or null for a loop's or an unknown name.</summary>
    public static AudioClip? OneShotClip(string soundName) => clips.Get(soundName, SoundKind.Effect);

    /// <summary>Plays a one-shot effect by name, over whatever is playing; any other name does nothing.</summary>
    public static void playSound(string soundName) => playSound(soundName, 1f);

    /// <summary>Plays a one-shot effect by name at a share of the effect volume (quiet cues that repeat).</summary>
    public static void playSound(string soundName, float volumeScale)
    {
        var clip = OneShotClip(soundName);
        if (clip == null || sfxAudioSource == null || !sfxAudioSource.IsAlive) return;
        sfxAudioSource.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Replaces the looping effect with "wheelAgainstWall" or "MoneyLoop"; another name only stops it.</summary>
    public void PlayLoop(string loopName)
    {
        if (loopSfxSource == null) return;
        if (loopSfxSource.isPlaying) loopSfxSource.Stop();
        var clip = clips.Get(loopName, SoundKind.Loop);
        if (clip == null) return;
        loopSfxSource.clip = clip;
        loopSfxSource.loop = true;
        loopSfxSource.Play();
    }

    /// <summary>Stops the looping effect, whichever it is; the name is not needed.</summary>
    public void StopLoop(string loopName)
    {
        _ = loopName;
        loopSfxSource?.Stop();
    }

    /// <summary>The climb has begun: the music comes through unfiltered at its full volume.</summary>
    public void Launch()
    {
        if (filter != null) filter.enabled = false;
        if (musicSource != null) musicSource.volume = SaveData.saveData!.BackgroundVolume;
    }

    /// <summary>The run is paused: the music and the looping effect hold where they are.</summary>
    public void Pause()
    {
        musicSource?.Pause();
        loopSfxSource?.Pause();
    }

    /// <summary>The run goes on: the music and the loop carry on from where they held.</summary>
    public void Resume()
    {
        musicSource?.UnPause();
        loopSfxSource?.UnPause();
    }

    /// <summary>True when no one-shot effect is sounding (also before any manager started).</summary>
    public static bool isDoneSFX() => sfxAudioSource == null || !sfxAudioSource.IsAlive || !sfxAudioSource.isPlaying;
}
