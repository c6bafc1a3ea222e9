using Skyshaft.Data;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform;

namespace Skyshaft.Audio;

/// <summary>
/// The sounds of the store and the settings screen: their music and the interface effects of the <see cref="SoundTable"/>, with
/// the volumes of the settings applied at once. The newest manager is the class-wide one; each such
/// scene holds its own.
/// 1. Awake: <see cref="storeSoundManager"/> = this.
/// 2. Start: the effect source (the manager's own) takes the effect volume; the music takes the music
///    volume and plays from <see cref="MusicStartSeconds"/> into its clip; its interface effects of the <see cref="SoundTable"/> load.
/// </summary>
public sealed class StoreSoundManager : Component
{
    /// <summary>The store's music skips its quiet opening on every entry.</summary>
    public const float MusicStartSeconds = 8f;

    public static StoreSoundManager? storeSoundManager
    {
        get => storeSoundManagerSlot.Value;
        set => storeSoundManagerSlot.Value = value;
    }

    private static readonly ClassWide<StoreSoundManager?> storeSoundManagerSlot = new(static () => null);
    /// <summary>The interface effects of the <see cref="SoundTable"/>, loaded when the manager starts.</summary>
    public static SoundClips clips => clipsSlot.Value;

    private static readonly ClassWide<SoundClips> clipsSlot = new(static () => new SoundClips());
    public static AudioSource? sfxAudioSource
    {
        get => sfxAudioSourceSlot.Value;
        set => sfxAudioSourceSlot.Value = value;
    }

    private static readonly ClassWide<AudioSource?> sfxAudioSourceSlot = new(static () => null);

    public AudioSource? musicSource;

    protected override void Awake() => storeSoundManager = this;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        sfxAudioSource = GetComponent<AudioSource>();
        if (sfxAudioSource != null) sfxAudioSource.volume = save.SFXVolume;
        if (musicSource != null)
        {
            musicSource.volume = save.BackgroundVolume;
            // Play starts from the position, so the music never sounds its first seconds.
            musicSource.time = MusicStartSeconds;
            if (!musicSource.isPlaying) musicSource.Play();
        }
        clips.Load(Host.Assets, static sound => sound.InStore);
    }

    /// <summary>Plays one of the interface effects once, over any playing; other names do nothing.</summary>
    public static void playSound(string soundName)
    {
        var clip = clips.Get(soundName, SoundKind.Effect);
        if (clip == null || sfxAudioSource == null || !sfxAudioSource.IsAlive) return;
        sfxAudioSource.PlayOneShot(clip);
    }

    /// <summary>The music slider moved: the music follows the saved volume.</summary>
    public void UpdateBGVolume()
    {
        if (musicSource != null) musicSource.volume = SaveData.saveData!.BackgroundVolume;
    }

    /// <summary>The effects slider moved: the effects follow the saved volume.</summary>
    public void UpdateSFXVolume()
    {
        if (sfxAudioSource != null) sfxAudioSource.volume = SaveData.saveData!.SFXVolume;
    }

    /// <summary>True when no interface effect is sounding (also before any manager started).</summary>
    public static bool isDoneSFX() => sfxAudioSource == null || !sfxAudioSource.IsAlive || !sfxAudioSource.isPlaying;

    /// <summary>
    /// The manager for a scene: its object with the effect source, and a child that loops
    /// <paramref name="musicPath"/>. The manager starts the music itself, past its opening.
    /// </summary>
    public static StoreSoundManager Create(GameHost host, string musicPath)
    {
        ArgumentNullException.ThrowIfNull(host);
        var go = host.CreateObject("StoreSoundManager");
        go.AddComponent<AudioSource>();
        var music = host.CreateChild(go, "Music").AddComponent<AudioSource>(a =>
        {
            a.clip = host.Assets.Clip(musicPath);
            a.loop = true;
        });
        return go.AddComponent<StoreSoundManager>(m => m.musicSource = music);
    }
}
