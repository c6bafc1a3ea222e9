using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;
using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>A replay watched from the game leaves the game's session whole: every class-wide field as it was.</summary>
public sealed class WatchedReplayTests
{
    private const string Script = """
        10 press world 0 0
        12 release world 0 0
        230 release world -3 2
        290 release world 3 1
        350 release world -3 0
        700 press ui "WATCH RUN"
        701 release ui "WATCH RUN"
        """;

    /// <summary>A window's pointer that never moves: the session then offers its kept runs to watch.</summary>
    private sealed class StillPointer : IInputSource
    {
        public void Poll(InputState state) { }
    }

    [Fact]
    public void After_a_watched_replay_every_class_wide_field_is_as_the_game_left_it_and_it_plays_on()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        var options = new RunOptions { DataDir = data.Path, Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 };
        using var live = GameSession.Start(options, new StillPointer(), null, false, null);
        for (var i = 0; i < 701; i++) live.Step(HeadlessRunner.FrameTime);
        // What a player has on the go: a finished rewarded advert, three store trips, a purchase held for the run's line, a warning said.
        SaveData.saveData!.moneyMultiplier = 2;
        AdsManager.adsManager!.runTracker = 3;
        RunHistory.NotePurchase("Fuel", 2, 5);
        Log.WarnOnce("watched-replay-test", "said once");
        var saveRecord = SaveData.saveData;
        var frame = live.Host.FrameCount;

        var fields = ClassWideFields.All();
        Assert.Contains(fields, f => f.Name == "saveDataSlot");
        Assert.Contains(fields, f => f.Name == "purchases");
        var before = fields.Select(ClassWideFields.Held).ToList();
        var (path, _) = live.Shelf!.Requested!.Value;
        live.Shelf.Forget();
        var later = options with { Seed = null, Script = null, Trace = null, Frames = null };
        var watched = WatchedReplay.Begin(live, ReplayPlayback.Open(path, later), later,
            (replayOptions, playback) => GameSession.Start(replayOptions, new StillPointer(), null, false, null, playback));
        Assert.NotSame(saveRecord, SaveData.saveData);
        while (watched.Session.StepReplay() > 0) { }
        Assert.Same(live, watched.End());

        var changed = fields.Where((f, i) => !ClassWideFields.Same(before[i], ClassWideFields.Held(f))).Select(ClassWideFields.Name).ToList();
        Assert.True(changed.Count == 0, "changed by the replay: " + string.Join(", ", changed));
        Assert.Equal(frame, live.Host.FrameCount);

        // It plays on from there: a purchase saves the reward with it, and the fourth trip to the store brings the interstitial.
        for (var i = 0; i < 30; i++) live.Step(HeadlessRunner.FrameTime);
        SaveData.saveData!.Save();
        live.Host.Files.Writes.Drain();
        Assert.Equal(2, SaveFiles.Read(new Platform.Files.DataFolder(data.Path), SaveFiles.FileName, out _, out _).moneyMultiplier);
        Assert.Equal(3, AdsManager.adsManager!.runTracker);
        Assert.Equal([new RunPurchase("Fuel", 2, 5)], RunHistory.PendingPurchases);
    }
}
