/*
 * Tests the two sound managers and the table of sounds they share. The manager tests each load a
 * scene through their own Start helper, which lets a test edit the save record before the first
 * frame, then play sounds by name. What was played is seen in three ways: "sound" trace events,
 * the state of the audio sources, and samples read straight from the mixer. The managers, their
 * clips and the trace listener are static, so they belong to the process and not to one host.
 */
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Tests;

/// <summary>The run's sound manager in the scene "Main": names, loops, overlap, volumes and the muffled music.</summary>
public sealed class SoundManagerTests
{
    /// <summary>
    /// Loads Main by hand so that the save callback runs between loading and the first frame;
    /// volumes set there are in place when the manager starts.
    /// </summary>
    private static (RunHost Run, MainSoundManager Sound, List<string> Played) Start(Action<SaveData>? save = null)
    {
        var run = new RunHost(loadMain: false);
        run.Host.LoadSceneNow(SceneNames.Main);
        save?.Invoke(run.Save);
        var played = new List<string>();
        Trace.Listener = e =>
        {
            // The first field of a "sound" event is the clip's path, not the name it was played
            // by.
            if (e.Name == "sound") played.Add((string)e.Fields[0].Value!);
        };
        run.Frame();
        played.Clear(); // the music starting
        return (run, MainSoundManager.mainSoundManager!, played);
    }

    [Fact]
    public void Every_one_shot_name_plays_its_own_clip_and_other_names_play_nothing()
    {
        var (run, _, played) = Start();
        // This declares a real variable named _, unlike the discard above it, so the host is
        // disposed when the test ends.
        using var _ = run;
        foreach (var sound in SoundTable.All.Where(s => s.Kind == SoundKind.Effect))
        {
            MainSoundManager.playSound(sound.Name);
            Assert.Equal(sound.Path, Assert.Single(played));
            played.Clear();
        }
        // Loop and music names are in the table but are not one-shots, so playSound must ignore
        // them just like unknown or empty names.
        foreach (var name in new[] { SoundNames.WheelAgainstWall, SoundNames.MoneyLoop, SoundNames.MainMusic, "Beep", "", "explode" })
        {
            MainSoundManager.playSound(name);
            Assert.Empty(played);
        }
        MainSoundManager.sfxAudioSource!.Stop();
        MainSoundManager.playSound("explode");
        // An unknown name must leave the stopped source idle; otherwise code waiting for isDoneSFX
        // would wait for a sound that never began.
        Assert.True(MainSoundManager.isDoneSFX());
    }

    [Fact]
    public void A_loop_replaces_the_loop_and_StopLoop_stops_whichever_plays()
    {
        var (run, sound, played) = Start();
        using var _ = run;
        var loop = sound.loopSfxSource!;

        sound.PlayLoop(SoundNames.WheelAgainstWall);
        sound.PlayLoop(SoundNames.MoneyLoop);
        Assert.Equal([SoundNames.Folder + "wheelAgainstWall", SoundNames.Folder + "Money_Loop"], played);
        Assert.Same(MainSoundManager.clips.Get(SoundNames.MoneyLoop, SoundKind.Loop), loop.clip);
        Assert.True(loop.isPlaying);
        run.Frame(90); // longer than the loop's clip: it keeps going
        Assert.True(loop.isPlaying);

        // The name given is not the loop now playing, and it stops all the same.
        sound.StopLoop(SoundNames.WheelAgainstWall);
        Assert.False(loop.isPlaying);

        sound.PlayLoop(SoundNames.WheelAgainstWall);
        played.Clear();
        sound.PlayLoop(SoundNames.Hit); // a one-shot's name only stops the loop
        Assert.False(loop.isPlaying);
        Assert.Empty(played);
    }

    [Fact]
    public void Two_effects_in_one_frame_sound_together_on_the_one_source()
    {
        // At volume 0.25 two copies together reach at most half of full scale for samples within
        // ±1, so clipping cannot spoil the doubling.
        var (run, sound, _) = Start(s => s.SFXVolume = 0.25f);
        using var _ = run;
        // The mixer returns the sum of all sources, so the music has to be silent for the buffers
        // to hold the effect alone.
        sound.musicSource!.Stop();
        var mixer = run.Host.Audio;
        var once = new float[2048];
        var twice = new float[2048];

        MainSoundManager.playSound(SoundNames.Hit);
        mixer.Read(once);
        while (!MainSoundManager.isDoneSFX()) mixer.Read(new float[512]);
        MainSoundManager.playSound(SoundNames.Hit);
        MainSoundManager.playSound(SoundNames.Hit);
        mixer.Read(twice);

        // Two silent buffers would also satisfy the doubling below.
        Assert.True(Energy(once) > 0);
        for (var i = 0; i < once.Length; i++) Assert.Equal(2 * once[i], twice[i], 1e-4f);
    }

    [Fact]
    public void Music_is_quieter_and_muffled_until_the_launch()
    {
        var (run, sound, _) = Start(s => s.BackgroundVolume = 1);
        using var _ = run;
        var music = sound.musicSource!;
        Assert.True(music.isPlaying);
        // Before the launch the saved volume is divided by 1.3; the launch restores it in full and
        // switches the filter off.
        Assert.Equal(1 / 1.3f, music.volume, 1e-6f);
        Assert.True(sound.filter!.enabled);
        var muffled = Brightness(run, music);

        run.Avatar.LAUNCH();
        Assert.Equal(1f, music.volume);
        Assert.False(sound.filter.enabled);
        var open = Brightness(run, music);

        // The filter takes most of the music's top end: plainly muffled, not a subtle shade.
        Assert.True(muffled < 0.2 * open, $"filtered {muffled} against open {open}");
    }

    [Fact]
    public void Volumes_come_from_the_save_record()
    {
        var (run, sound, _) = Start(s =>
        {
            s.SFXVolume = 0.4f;
            s.BackgroundVolume = 0.65f;
        });
        using var _ = run;
        Assert.Equal(0.4f, MainSoundManager.sfxAudioSource!.volume);
        Assert.Equal(0.4f, sound.loopSfxSource!.volume);
        // The music's 0.65 is divided by 1.3 before the launch, giving 0.5. The effects and the
        // loop take their volume undivided.
        Assert.Equal(0.5f, sound.musicSource!.volume, 1e-6f);
    }

    /// <summary>Energy of the sample-to-sample change over one second from 2 s in: high for bright sound, low for muffled.</summary>
    private static double Brightness(RunHost run, AudioSource music)
    {
        // Both measurements start at the same point of the track, so they compare the same
        // passage.
        music.time = 2;
        var buffer = new float[AudioMixer.SampleRate];
        run.Host.Audio.Read(buffer);
        var sum = 0.0;
        for (var i = 1; i < buffer.Length; i++) sum += (buffer[i] - buffer[i - 1]) * (double)(buffer[i] - buffer[i - 1]);
        // Dividing by the energy cancels the volume, so the 1/1.3 before the launch does not pass
        // for muffling. Silence gives 0/0, which is NaN, and the comparison in the test then
        // fails.
        return sum / Energy(buffer);
    }

    private static double Energy(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * (double)s;
        return sum;
    }
}

/// <summary>The store and settings screens' sound manager.</summary>
public sealed class StoreSoundManagerTests
{
    private const string Scene = "SoundCheck";

    private static (RunHost Run, StoreSoundManager Sound) Start(Action<SaveData>? save = null)
    {
        // The scene holds only a save record and the sound manager, so no store screen is needed.
        // It has to be registered before it can be loaded.
        var run = new RunHost(loadMain: false, beforeLoad: h => h.Scenes.Register(Scene, host =>
        {
            host.CreateObject("SaveData").AddComponent<SaveData>();
            StoreSoundManager.Create(host, "Music/Store");
        }));
        run.Host.LoadSceneNow(Scene);
        save?.Invoke(run.Save);
        run.Frame();
        return (run, StoreSoundManager.storeSoundManager!);
    }

    [Fact]
    public void The_music_starts_eight_seconds_in_at_the_music_volume()
    {
        var (run, sound) = Start(s =>
        {
            s.BackgroundVolume = 0.5f;
            s.SFXVolume = 0.3f;
        });
        using var _ = run;
        var music = sound.musicSource!;
        Assert.True(music.isPlaying);
        // One frame has run since the scene loaded, so the position may be slightly past 8; two
        // frames' time is allowed.
        Assert.InRange(music.time, 8f, 8f + 2 * RunHost.Dt);
        // The store's music takes the saved volume as it is, with no division by 1.3.
        Assert.Equal(0.5f, music.volume);
        Assert.Equal(0.3f, StoreSoundManager.sfxAudioSource!.volume);

        run.Save.BackgroundVolume = 0.2f;
        run.Save.SFXVolume = 0.9f;
        // Changing the record and applying it are separate steps: these calls carry the new values
        // to the sources.
        sound.UpdateBGVolume();
        sound.UpdateSFXVolume();
        Assert.Equal(0.2f, music.volume);
        Assert.Equal(0.9f, StoreSoundManager.sfxAudioSource.volume);
    }

    [Fact]
    public void Its_interface_effects_play_by_name_and_others_do_nothing()
    {
        var (run, _) = Start();
        using var _ = run;
        var played = new List<string>();
        // Listening starts after Start has run its frame, so the music starting is not in the
        // list.
        Trace.Listener = e =>
        {
            if (e.Name == "sound") played.Add((string)e.Fields[0].Value!);
        };
        Assert.True(StoreSoundManager.isDoneSFX());
        var store = SoundTable.All.Where(s => s.InStore).ToList();
        // This pins both which sounds the store has and their order in the table; the paths played
        // below are compared in that order.
        Assert.Equal([SoundNames.ButtonConfirm, SoundNames.ButtonDeny, SoundNames.SuitMove, SoundNames.SuitPurchase, SoundNames.Beep], store.Select(s => s.Name));
        foreach (var sound in store) StoreSoundManager.playSound(sound.Name);
        Assert.Equal(store.Select(s => s.Path), played);
        Assert.False(StoreSoundManager.isDoneSFX());

        played.Clear();
        StoreSoundManager.playSound(SoundNames.Hit);
        StoreSoundManager.playSound(SoundNames.MoneyLoop);
        Assert.Empty(played);
    }
}

/// <summary>The one table of sounds that loading, lookup and reset walk.</summary>
public sealed class SoundTableTests
{
    [Fact]
    public void Every_name_callers_play_is_in_the_table_once_with_a_file_of_its_own()
    {
        // Reflection collects the string constants of SoundNames except the folder. A constant
        // added without a table row fails the comparison, as does a row without a constant or a
        // row entered twice.
        var names = typeof(SoundNames).GetFields()
            .Where(f => f.IsLiteral && f.Name != nameof(SoundNames.Folder))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), SoundTable.All.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.Equal(SoundTable.All.Count, SoundTable.All.Select(s => s.Path).Distinct(StringComparer.Ordinal).Count());
        // The path up to and including its first slash must be "Music/" for music and the sounds
        // folder for everything else.
        Assert.All(SoundTable.All, s => Assert.Equal(s.Kind == SoundKind.Music ? "Music/" : SoundNames.Folder, s.Path[..(s.Path.IndexOf('/') + 1)]));
        Assert.Equal(SoundTable.All.Count - 1, SoundTable.IndexOf(SoundTable.All[^1].Name));
        Assert.Equal(-1, SoundTable.IndexOf("explode"));
    }

    [Fact]
    public void A_new_host_starts_with_no_clips_and_a_kept_bank_stays_as_it_was_kept()
    {
        // Making and disposing a whole run fills the static clip bank, and the clips are still
        // there afterwards.
        using (new RunHost()) { }
        Assert.NotNull(MainSoundManager.OneShotClip(SoundNames.Hit));
        // The snapshot is taken while the bank is full. The next host then starts empty, and
        // Restore has to bring the clips back, so that reset must not empty the kept bank as well.
        var kept = ClassWideState.Keep();
        using var run = new RunHost(loadMain: false);
        Assert.Null(MainSoundManager.OneShotClip(SoundNames.Hit));
        Assert.Null(StoreSoundManager.clips.Get(SoundNames.Beep, SoundKind.Effect));
        kept.Restore();
        Assert.NotNull(MainSoundManager.OneShotClip(SoundNames.Hit));
    }
}
