using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Run;
using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>The loop a player lives in: run, store trip, adverts and purchases, next run.</summary>
public class AdsLoopTests
{
    private static EmbeddedAdvertising Service(StoreFixture f) => (EmbeddedAdvertising)f.Host.Advertising!;

    /// <summary>From the run's store button to the store.</summary>
    private static void Trip(StoreFixture f)
    {
        Assert.Equal(SceneNames.Main, f.Host.SceneName);
        f.Click(f.CentreOf("ShopButton"));
        f.Frame();
        Assert.Equal(SceneNames.Store, f.Host.SceneName);
    }

    private static void Back(StoreFixture f)
    {
        f.Click(f.CentreOf("BackButton"));
        f.Frame();
        Assert.Equal(SceneNames.Main, f.Host.SceneName);
    }

    /// <summary>Ends the run at a height (no speed at the launch) and waits for the results page's save.</summary>
    private static long EndRun(StoreFixture f, float height)
    {
        var before = f.Save.money;
        var missionsBefore = Skyshaft.Goals.PlayerProgress.current?.Record.MissionMoney ?? 0;
        var manager = f.Find<LevelManager>();
        manager.lastHeight = height;
        f.Find<Launcher>().LAUNCH();
        for (var i = 0; i < 600 && manager.panel is { ActiveSelf: false }; i++) f.Frame();
        Assert.True(manager.panel!.ActiveSelf);
        // The run's own money: a mission it completed pays on top, never doubled.
        return f.Save.money - before - (Skyshaft.Goals.PlayerProgress.current!.Record.MissionMoney - missionsBefore);
    }

    [Fact]
    public void The_fourth_trip_to_the_store_brings_the_interstitial()
    {
        using var f = new StoreFixture().Open(SceneNames.Main);
        for (var trip = 1; trip <= 3; trip++)
        {
            Trip(f);
            Assert.Null(Service(f).Showing);
            Back(f);
        }

        Trip(f);

        Assert.Equal(EmbeddedAdvertising.InterstitialPlacement, Service(f).Showing!.placement);
        Assert.Equal(1, f.Count("advert"));
    }

    [Fact]
    public void A_watched_reward_doubles_the_next_runs_money_once_and_puts_the_interstitial_a_trip_later()
    {
        using var f = new StoreFixture().Open(SceneNames.Main);
        Trip(f);
        f.Click(f.CentreOf("WatchAdButton"));
        f.Frame((int)(EmbeddedAdvertising.RewardedSeconds * 60) + 2);
        f.Click(f.CentreOf("AdvertButton")); // "Continue" after the reward
        Assert.Equal(2f, f.Save.moneyMultiplier);
        Assert.Null(f.Host.Ui.Find("WatchAdButton")); // the offer is gone
        Back(f);

        Assert.Equal(200, EndRun(f, 100));
        Assert.Equal(1f, f.Save.moneyMultiplier);
        Assert.Equal(1f, f.OnDisk()!.moneyMultiplier);

        for (var trip = 1; trip <= 4; trip++)
        {
            f.Click(f.CentreOf(trip == 1 ? "StoreButton" : "ShopButton")); // the first from the results page
            f.Frame();
            Assert.Null(Service(f).Showing);
            Back(f);
        }
        Assert.Equal(100, EndRun(f, 100));
        f.Click(f.CentreOf("StoreButton"));
        f.Frame();
        Assert.NotNull(Service(f).Showing); // the fifth trip after the reward
    }

    [Fact]
    public void The_next_run_uses_the_equipped_suit_and_the_settings_volumes()
    {
        using var f = new StoreFixture(s => s.money = Skyshaft.Data.GameData.Current.Suits[1].Price).Open(SceneNames.Main);
        Assert.Equal("Jump", f.Find<Launcher>().name);
        Trip(f);
        f.Click(f.CentreOf("ArrowRight"));
        f.Frame(20);
        f.Click(f.Suit("Float"));
        Assert.Equal("Float", f.Save.launcher);
        Back(f);

        Assert.Equal("Float", f.Find<Launcher>().name);

        f.Click(f.CentreOf("SettingsButton"));
        f.Frame();
        var settings = f.Find<SettingsManager>();
        settings.bgmVolumeSlider.value = 0.39f;
        settings.sfxVolumeSlider.value = 0.2f;
        Assert.Equal(0.39f, StoreSoundManager.storeSoundManager!.musicSource!.volume); // at once in the screen's sounds
        Back(f);

        Assert.Equal(0.3f, MainSoundManager.mainSoundManager!.musicSource!.volume, 0.001f); // 0.39 / 1.3 before the launch
        Assert.Equal(0.2f, MainSoundManager.sfxAudioSource!.volume);
        Assert.Equal(0.2f, f.OnDisk()!.SFXVolume);
    }
}
