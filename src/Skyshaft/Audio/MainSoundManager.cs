using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Run;

namespace Skyshaft.Audio;

/// <summary>
/// The run scene's sounds: one-shot effects by name on the manager's own source, and the music,
/// held quieter and muffled until the launch. The newest manager is the class-wide one.
/// 1. Awake: <see cref="mainSoundManager"/> = this.
/// 2. Start: the effect source takes the effect volume, the music 1/1.3 of the music volume, and the
///    effect clips load from "SoundEffects/" + their names (the money loop from "SoundEffects/Money_Loop").
/// One looping effect plays at a time, on the loop source.
/// </summary>
public sealed class MainSoundManager : Component
{
    /// <summary>The one-shot effects, by the names callers play them under.</summary>
    public static readonly string[] OneShotNames =
    [
        "buttonConfirm", "buttonDeny", "suitMove", "suitPurchase", "beep", "wheelLaunch", "wheelThrow",
        "hit", "kill", "wallJump", "laser", "laserCharge", "pukeDie", "squirmHit", "squirmCharge",
        "squirmDash", "squirmDie", "snuffSleep", "snuffDie", "hurt1", "hurt2", "hurt3", "hurt4",
    ];

    /// <summary>Before the launch the music plays at this fraction of its volume.</summary>
    private const float PreLaunchMusicDivisor = 1.3f;

    public const string WallLoop = "wheelAgainstWall";
    public const string MoneyLoop = "MoneyLoop";

    public static MainSoundManager? mainSoundManager;
    public static AudioSource? sfxAudioSource;
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public AudioSource? musicSource;
    public AudioSource? loopSfxSource;
    public LowPassFilter? filter;

    private AudioClip? wheelAgainstWall;
    private AudioClip? moneyLoop;

    protected override void Awake() => mainSoundManager = this;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        sfxAudioSource = GetComponent<AudioSource>();
        if (sfxAudioSource != null) sfxAudioSource.volume = save.SFXVolume;
        if (musicSource != null) musicSource.volume = save.BackgroundVolume / PreLaunchMusicDivisor;
        if (loopSfxSource != null) loopSfxSource.volume = save.SFXVolume;
        clips.Clear();
        foreach (var name in OneShotNames) clips[name] = Host.Assets.Clip("SoundEffects/" + name);
        wheelAgainstWall = Host.Assets.Clip("SoundEffects/wheelAgainstWall");
        moneyLoop = Host.Assets.Clip("SoundEffects/Money_Loop");
    }

    /// <summary>Plays a one-shot effect by name, over whatever is playing; other names do nothing.</summary>
    public static void playSound(string soundName)
    {
        if (sfxAudioSource == null || !sfxAudioSource.IsAlive) return;
        if (clips.TryGetValue(soundName, out var clip)) sfxAudioSource.PlayOneShot(clip);
        if (Trace.Enabled) Trace.Event("sound", Trace.F("name", soundName));
    }

    /// <summary>Replaces the looping effect: "wheelAgainstWall" or "MoneyLoop"; another name only stops it.</summary>
    public void PlayLoop(string loopName)
    {
        if (loopSfxSource == null) return;
        if (loopSfxSource.isPlaying) loopSfxSource.Stop();
        var clip = loopName == WallLoop ? wheelAgainstWall : loopName == MoneyLoop ? moneyLoop : null;
        if (clip == null) return;
        loopSfxSource.clip = clip;
        loopSfxSource.loop = true;
        loopSfxSource.Play();
    }

    /// <summary>Stops the looping effect, whichever it is.</summary>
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

    /// <summary>Forgets the class-wide sources and clips of an earlier host.</summary>
    internal static void ResetClassState()
    {
        mainSoundManager = null;
        sfxAudioSource = null;
        clips.Clear();
    }
}
