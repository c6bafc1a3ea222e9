/*
 * Drives the settings screen through a StoreFixture with simulated presses, drags, clicks and
 * keys, then checks three places: the live SaveData, the file on disk and the audio sources. Each
 * test starts from Progress, which opens the scene on a record full of values that differ from a
 * cleared one. The sounds the fixture has recorded show when a sample or button effect played, and
 * its count of "save" events shows whether anything was written.
 */
using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Names;
using Skyshaft.Platform.UI;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public class SettingsTests
{
    /// <summary>
    /// The two volumes differ from each other, so a slider wired to the wrong one would show.
    /// Money, speeds, height and launcher differ from their cleared values, so a reset cannot pass
    /// unnoticed.
    /// </summary>
    private static StoreFixture Progress() => new StoreFixture(s =>
    {
        s.money = 12345;
        s.sliderSpeed = 7;
        s.launcherSpeed = 90;
        s.maxHeight = 800;
        s.SetLauncherUnlock("Float", Skyshaft.Data.UnlockStatus.purchased);
        s.launcher = "Float";
        s.BackgroundVolume = 0.25f;
        s.SFXVolume = 0.5f;
    }).Open(SceneNames.Settings);

    /// <summary>
    /// Gives the screen point at a share of the slider's width, 0 being the left edge and 1 the
    /// right, halfway up. The knob may not land exactly on that share, so callers allow 0.02.
    /// </summary>
    private static Vector2 At(Slider slider, float share)
    {
        var r = slider.rectTransform.ScreenRect;
        return new Vector2(r.x + r.width * share, r.center.Y);
    }

    [Fact]
    public void Entering_plays_no_sample_and_shows_the_saved_volumes()
    {
        using var f = Progress();
        f.Frame(10);
        var settings = f.Find<SettingsManager>();

        // Giving the sliders their saved values on entry must not count as the player moving them,
        // which would play the effects sample.
        Assert.Empty(f.Sounds());
        Assert.Equal(0.25f, settings.bgmVolumeSlider.value);
        Assert.Equal(0.5f, settings.sfxVolumeSlider.value);
        Assert.Equal(0.25f, StoreSoundManager.storeSoundManager!.musicSource!.volume);
        Assert.False(settings.panel.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_effects_slider_samples_once_then_again_only_after_the_sample_ended()
    {
        using var f = Progress();
        var effects = f.Find<SettingsManager>().sfxVolumeSlider;

        f.Press(At(effects, 0.2f));
        // Four moves follow the press, each changing the volume, yet only the first change is
        // heard because its sample is still playing.
        for (var i = 3; i <= 6; i++) f.MoveTo(At(effects, i / 10f));
        Assert.Equal(["buttonConfirm"], f.Sounds());
        Assert.Equal(effects.value, f.Save.SFXVolume);
        Assert.Equal(effects.value, StoreSoundManager.sfxAudioSource!.volume); // at once

        var waited = 0;
        while (!StoreSoundManager.isDoneSFX() && waited++ < 600) f.Hold(1);
        Assert.Single(f.Sounds());
        f.MoveTo(At(effects, 0.9f));
        f.Release();

        // The move to 0.9 starts the second sample; letting go adds no third.
        Assert.Equal(["buttonConfirm", "buttonConfirm"], f.Sounds());
        Assert.Equal(0.9f, f.Save.SFXVolume, 0.02f);
    }

    [Fact]
    public void The_music_slider_sets_the_music_at_once()
    {
        using var f = Progress();
        var music = f.Find<SettingsManager>().bgmVolumeSlider;

        f.Click(At(music, 0.75f));

        Assert.Equal(0.75f, f.Save.BackgroundVolume, 0.02f);
        Assert.Equal(f.Save.BackgroundVolume, StoreSoundManager.storeSoundManager!.musicSource!.volume);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void Clearing_resets_the_record_keeps_the_volumes_shown_and_writes_the_file_at_once()
    {
        using var f = Progress();
        f.Click(f.CentreOf("ClearButton"));
        Assert.True(f.Find<SettingsManager>().panel.ActiveSelf);
        Assert.Equal(["buttonConfirm"], f.Sounds());

        f.Click(f.CentreOf("ConfirmButton"));

        var s = f.Save;
        // These are the values of a cleared record. Float goes back from purchased to unlocked,
        // and the launcher in use goes back to Jump.
        Assert.Equal(0, s.money);
        Assert.Equal(1, s.sliderSpeed);
        Assert.Equal(5, s.launcherSpeed);
        Assert.Equal(0, s.maxHeight);
        Assert.Equal("Jump", s.launcher);
        Assert.Equal(Skyshaft.Data.UnlockStatus.unlocked, s.CheckLauncherUnlockStatus("Float"));
        Assert.Equal(0.25f, s.BackgroundVolume);
        Assert.Equal(0.5f, s.SFXVolume);
        // The file is read while the settings scene is still open, so clearing has to write by
        // itself and not wait for the player to leave.
        var disk = f.OnDisk()!;
        Assert.Equal(0, disk.money);
        Assert.Equal("Jump", disk.launcher);
        Assert.Equal(0.25f, disk.BackgroundVolume);
        Assert.Equal(0.5f, disk.SFXVolume);
        Assert.False(f.Find<SettingsManager>().panel.ActiveSelf);
        Assert.Contains("suitPurchase", f.Sounds());
    }

    [Fact]
    public void Cancelling_leaves_the_record_untouched()
    {
        using var f = Progress();
        f.Click(f.CentreOf("ClearButton"));
        f.Click(f.CentreOf("CancelButton"));

        Assert.False(f.Find<SettingsManager>().panel.ActiveSelf);
        Assert.Equal(12345, f.Save.money);
        Assert.Equal("Float", f.Save.launcher);
        // No save event at all means that cancelling does not even rewrite the same data.
        Assert.Equal(0, f.Count("save"));
        Assert.Equal(12345, f.OnDisk()!.money);
        Assert.Equal(["buttonConfirm", "buttonConfirm"], f.Sounds());
    }

    [Fact]
    public void Leaving_saves_the_volumes_and_Esc_cancels_an_open_prompt_first()
    {
        using var f = Progress();
        var settings = f.Find<SettingsManager>();
        f.Click(At(settings.bgmVolumeSlider, 0.99f));
        // Opens the prompt directly, with a changed music volume not yet written.
        settings.TryClearData();

        // The first press only closes the prompt: the scene stays and nothing is saved. The second
        // press leaves for Main, and that is what writes the new volume.
        f.Key(Store.BackKey.Key);
        Assert.False(settings.panel.ActiveSelf);
        Assert.Equal(SceneNames.Settings, f.Host.SceneName);
        Assert.Equal(0, f.Count("save"));

        f.Key(Store.BackKey.Key);
        Assert.Equal(SceneNames.Main, f.Host.SceneName);
        Assert.Equal(0.99f, f.OnDisk()!.BackgroundVolume, 0.02f);
        // The money is still there, so the prompt closed by the key did not clear the record.
        Assert.Equal(12345, f.OnDisk()!.money);
    }
}
