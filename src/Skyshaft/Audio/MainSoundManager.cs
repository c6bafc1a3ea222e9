using Skyshaft.Data;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform;

namespace Skyshaft.Audio;

/// <summary>
/// The run scene's sounds: one-shot effects by name on the manager's own source, one looping effect
/// at a time on the loop source, and the music, held quieter and muffled until the launch.
/// 1. Awake: <see cref="mainSoundManager"/> = this.
/// 2. Start: the effect source (the manager's own) and the loop source take the effect volume, the
///    music 1/<see cref="PreLaunchMusicDivisor"/> of the music volume; the 29 clips load by their
///    names (<see cref="SoundNames"/>).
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

    public static MainSoundManager? mainSoundManager;

    public static AudioClip? buttonConfirm;
    public static AudioClip? buttonDeny;
    public static AudioClip? suitMove;
    public static AudioClip? suitPurchase;
    public static AudioClip? beep;
    public static AudioClip? wheelLaunch;
    public static AudioClip? wheelThrow;
    public static AudioClip? hit;
    public static AudioClip? kill;
    public static AudioClip? wallJump;
    public static AudioClip? laser;
    public static AudioClip? laserCharge;
    public static AudioClip? pukeDie;
    public static AudioClip? squirmHit;
    public static AudioClip? squirmCharge;
    public static AudioClip? squirmDash;
    public static AudioClip? squirmDie;
    public static AudioClip? snuffSleep;
    public static AudioClip? snuffDie;
    public static AudioClip? hurt1;
    public static AudioClip? hurt2;
    public static AudioClip? hurt3;
    public static AudioClip? hurt4;
    public static AudioClip? bestPassed;
    public static AudioClip? levelArrive;
    public static AudioClip? missionComplete;
    public static AudioClip? lowHealth;
    public static AudioClip? lowFuel;
    public static AudioClip? tapIgnored;
    public static AudioClip? newBest;
    public static AudioClip? wheelAgainstWall;
    public static AudioClip? MoneyLoop;

    public static AudioSource? sfxAudioSource;

    protected override void Awake() => mainSoundManager = this;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        sfxAudioSource = GetComponent<AudioSource>();
        if (sfxAudioSource != null) sfxAudioSource.volume = save.SFXVolume;
        if (musicSource != null) musicSource.volume = save.BackgroundVolume / PreLaunchMusicDivisor;
        if (loopSfxSource != null) loopSfxSource.volume = save.SFXVolume;
        LoadClips(Host.Assets);
    }

    private static void LoadClips(Platform.Rendering.AssetStore assets)
    {
        buttonConfirm = Load(assets, SoundNames.ButtonConfirm);
        buttonDeny = Load(assets, SoundNames.ButtonDeny);
        suitMove = Load(assets, SoundNames.SuitMove);
        suitPurchase = Load(assets, SoundNames.SuitPurchase);
        beep = Load(assets, SoundNames.Beep);
        wheelLaunch = Load(assets, SoundNames.WheelLaunch);
        wheelThrow = Load(assets, SoundNames.WheelThrow);
        hit = Load(assets, SoundNames.Hit);
        kill = Load(assets, SoundNames.Kill);
        wallJump = Load(assets, SoundNames.WallJump);
        laser = Load(assets, SoundNames.Laser);
        laserCharge = Load(assets, SoundNames.LaserCharge);
        pukeDie = Load(assets, SoundNames.PukeDie);
        squirmHit = Load(assets, SoundNames.SquirmHit);
        squirmCharge = Load(assets, SoundNames.SquirmCharge);
        squirmDash = Load(assets, SoundNames.SquirmDash);
        squirmDie = Load(assets, SoundNames.SquirmDie);
        snuffSleep = Load(assets, SoundNames.SnuffSleep);
        snuffDie = Load(assets, SoundNames.SnuffDie);
        hurt1 = Load(assets, SoundNames.Hurt1);
        hurt2 = Load(assets, SoundNames.Hurt2);
        hurt3 = Load(assets, SoundNames.Hurt3);
        hurt4 = Load(assets, SoundNames.Hurt4);
        bestPassed = Load(assets, SoundNames.BestPassed);
        lowFuel = Load(assets, SoundNames.LowFuel);
        tapIgnored = Load(assets, SoundNames.TapIgnored);
        newBest = Load(assets, SoundNames.NewBest);
        levelArrive = Load(assets, SoundNames.LevelArrive);
        lowHealth = Load(assets, SoundNames.LowHealth);
        missionComplete = Load(assets, SoundNames.MissionComplete);
        wheelAgainstWall = Load(assets, SoundNames.WheelAgainstWall);
        MoneyLoop = Load(assets, SoundNames.MoneyLoop);
    }

    private static AudioClip Load(Platform.Rendering.AssetStore assets, string name) => assets.Clip(SoundNames.Path(name));

    /// <summary>The one-shot clip played under a name, or null for a loop's or an unknown name.</summary>
    public static AudioClip? OneShotClip(string soundName) => soundName switch
    {
        SoundNames.ButtonConfirm => buttonConfirm,
        SoundNames.ButtonDeny => buttonDeny,
        SoundNames.SuitMove => suitMove,
        SoundNames.SuitPurchase => suitPurchase,
        SoundNames.Beep => beep,
        SoundNames.WheelLaunch => wheelLaunch,
        SoundNames.WheelThrow => wheelThrow,
        SoundNames.Hit => hit,
        SoundNames.Kill => kill,
        SoundNames.WallJump => wallJump,
        SoundNames.Laser => laser,
        SoundNames.LaserCharge => laserCharge,
        SoundNames.PukeDie => pukeDie,
        SoundNames.SquirmHit => squirmHit,
        SoundNames.SquirmCharge => squirmCharge,
        SoundNames.SquirmDash => squirmDash,
        SoundNames.SquirmDie => squirmDie,
        SoundNames.SnuffSleep => snuffSleep,
        SoundNames.SnuffDie => snuffDie,
        SoundNames.Hurt1 => hurt1,
        SoundNames.Hurt2 => hurt2,
        SoundNames.Hurt3 => hurt3,
        SoundNames.Hurt4 => hurt4,
        SoundNames.BestPassed => bestPassed,
        SoundNames.LowFuel => lowFuel,
        SoundNames.TapIgnored => tapIgnored,
        SoundNames.NewBest => newBest,
        SoundNames.LevelArrive => levelArrive,
        SoundNames.LowHealth => lowHealth,
        SoundNames.MissionComplete => missionComplete,
        _ => null,
    };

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
        var clip = loopName switch
        {
            SoundNames.WheelAgainstWall => wheelAgainstWall,
            SoundNames.MoneyLoop => MoneyLoop,
            _ => null,
        };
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

    /// <summary>The class-wide manager, effect source and clips, as <see cref="KeepClassState"/> took them.</summary>
    internal sealed record ClassState(MainSoundManager? Manager, AudioSource? Effects, AudioClip?[] Clips);

    /// <summary>Forgets the class-wide sources and clips of an earlier host.</summary>
    internal static void ResetClassState() => RestoreClassState(new ClassState(null, null, new AudioClip?[ClassWideClips]));

    internal static ClassState KeepClassState()
    {
        var clips = new AudioClip?[ClassWideClips];
        for (var i = 0; i < clips.Length; i++) clips[i] = ClassWideClip(i);
        return new ClassState(mainSoundManager, sfxAudioSource, clips);
    }

    internal static void RestoreClassState(ClassState kept)
    {
        mainSoundManager = kept.Manager;
        sfxAudioSource = kept.Effects;
        for (var i = 0; i < ClassWideClips; i++) ClassWideClip(i) = kept.Clips[i];
    }

    private const int ClassWideClips = 32;

    /// <summary>The class-wide clips by number, so keeping, restoring and clearing them cannot miss one.</summary>
    private static ref AudioClip? ClassWideClip(int i)
    {
        switch (i)
        {
            case 0: return ref buttonConfirm;
            case 1: return ref buttonDeny;
            case 2: return ref suitMove;
            case 3: return ref suitPurchase;
            case 4: return ref beep;
            case 5: return ref wheelLaunch;
            case 6: return ref wheelThrow;
            case 7: return ref hit;
            case 8: return ref kill;
            case 9: return ref wallJump;
            case 10: return ref laser;
            case 11: return ref laserCharge;
            case 12: return ref pukeDie;
            case 13: return ref squirmHit;
            case 14: return ref squirmCharge;
            case 15: return ref squirmDash;
            case 16: return ref squirmDie;
            case 17: return ref snuffSleep;
            case 18: return ref snuffDie;
            case 19: return ref hurt1;
            case 20: return ref hurt2;
            case 21: return ref hurt3;
            case 22: return ref hurt4;
            case 23: return ref bestPassed;
            case 24: return ref lowFuel;
            case 25: return ref tapIgnored;
            case 26: return ref newBest;
            case 27: return ref wheelAgainstWall;
            case 28: return ref MoneyLoop;
            case 29: return ref levelArrive;
            case 30: return ref lowHealth;
            case 31: return ref missionComplete;
            default: throw new ArgumentOutOfRangeException(nameof(i));
        }
    }
}
