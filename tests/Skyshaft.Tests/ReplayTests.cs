/*
 * Records runs in throwaway data folders, plays the kept files back and checks that the replayed
 * frames, the viewer's controls, the Watch buttons and the file format hold. Most tests take the
 * same path: a scripted or autoplayed GameSession steps until its recorder keeps a run, then
 * ReplayPlayback or HeadlessRunner plays that file and the traces or the playback's state are
 * compared. The rest build Replay objects by hand to try the library, the frame encoding and the
 * refusal of bad files. Screen, PlayerSettings.current, SaveData.saveData and Console.Error are
 * static, so a test sets or restores what it relies on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>A data folder of its own, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps the two folders of one test, and those of tests running at once, apart. This
    /// field and the File method below hide the System.IO classes of the same names, which is why
    /// those are written out in full here.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyshaft-replay-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made at once, so a test can write into it straight away.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only joins the path: nothing is created, so a caller that wants a subfolder has to make it
    /// first.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every file under the folder with its bytes, by relative path.</summary>
    public SortedDictionary<string, byte[]> Contents()
    {
        // Ordinal order makes two snapshots line up whatever order the file system lists the files
        // in. The bytes are read into memory, so a snapshot does not change when the files do
        // later.
        var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories))
            all[System.IO.Path.GetRelativePath(Path, f)] = System.IO.File.ReadAllBytes(f);
        return all;
    }

    /// <summary>
    /// Using declarations are disposed in reverse order, so a folder declared ahead of a session is
    /// deleted only after that session has ended and finished with its files.
    /// </summary>
    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public sealed class ReplayTests
{
    /// <summary>Throws at the start ring, then at the walls, and presses a key the game hears.</summary>
    private const string Script = """
        10 press world 0 0
        12 release world 0 0
        200 key F3
        230 release world -3 2
        290 release world 3 1
        350 release world -3 0
        """;

    /// <summary>Window frame times: uneven, as a real machine gives them.</summary>
    private static readonly float[] UnevenFrames = [0.012f, 0.021f, 0.0166f, 0.033f, 0.009f, 0.017f, 0.05f];

    /// <summary>The frame state lines of a trace (events left out), each without its frame number.</summary>
    private static List<string> StateLines(string trace, int from = 1, int count = int.MaxValue)
    {
        // Neither events nor frames before "from" use up "count": from 11 with a count of 3 gives
        // the states of frames 11, 12 and 13 when each has one.
        var lines = new List<string>();
        foreach (var line in File.ReadLines(trace))
        {
            var node = JsonNode.Parse(line)!.AsObject();
            // Events are told from frame states only by having an "event" key, so a state line
            // must not gain a key of that name.
            if (node.ContainsKey("event")) continue;
            var frame = node["frame"]!.GetValue<int>();
            if (frame < from || lines.Count >= count) continue;
            // A run late in a session has higher frame numbers than its replay, which starts
            // counting anew. Without the number, the two can be compared as text.
            node.Remove("frame");
            lines.Add(node.ToJsonString());
        }
        return lines;
    }

    /// <summary>
    /// Returns the exit code, 0 when the replay played. In expressions the name Replay now means
    /// this method, so the static members of the replay type are reached as Shell.Replays.Replay.
    /// </summary>
    private static int Replay(string file, string trace) =>
        HeadlessRunner.Run(new RunOptions { Headless = true, Replay = file, Trace = trace });

    [Fact]
    public void A_scripted_run_with_uneven_real_frame_times_replays_to_the_same_frames_and_byte_identical_traces()
    {
        // Two folders, because the player's own is compared before and after playback. The script
        // and the traces go into the other, where they cannot upset that comparison.
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        // Settings that change how a run plays (no shake, no pause on focus loss) go with it.
        File.WriteAllText(data.File(PlayerSettings.FileName), """{"screenShake":false,"pauseWhenUnfocused":false}""");
        var original = work.File("original.jsonl");
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 9, Script = work.File("taps.txt"), Trace = original, AttractAfter = 0 }, null, null, false, null))
        {
            // Stops at the first kept run. The 3,000 frames are only a limit, so a run that never
            // ends fails at the NotNull check below instead of hanging.
            for (var i = 0; i < 3000 && session.Recorder!.LastKept == null; i++)
            {
                // The view size is recorded with each frame and Screen is static, so it is set
                // before every step to keep the whole run at one size.
                Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                // The seven times are used in turn: frame 7 takes 0.012 again. None is exactly a
                // sixtieth of a second, so a replay that stepped at a fixed rate would drift from
                // the original.
                session.StepWritten(UnevenFrames[i % UnevenFrames.Length], real: true);
            }
            kept = session.Recorder!.LastKept!;
            Assert.NotNull(kept);
        }
        // Taken after the session is disposed, so what it writes up to its very end belongs to the
        // "before" and is not blamed on the replays.
        var before = data.Contents();
        // The settings file has to be inside the replay, because the playback below is given no
        // data folder to read it from.
        Assert.Contains("/" + PlayerSettings.FileName, Shell.Replays.Replay.Load(kept).DataFiles.Select(f => f.Name));

        // Played twice from the same file: the two traces must agree with each other to the byte,
        // and the first must agree with the original run.
        Assert.Equal(0, Replay(kept, work.File("first.jsonl")));
        Assert.Equal(0, Replay(kept, work.File("second.jsonl")));

        Assert.Equal(File.ReadAllBytes(work.File("first.jsonl")), File.ReadAllBytes(work.File("second.jsonl")));
        var replayed = StateLines(work.File("first.jsonl"));
        // The next comparison takes only as many original frames as were replayed, so a replay
        // that stopped at once would match. This lower limit rules that out.
        Assert.True(replayed.Count > 300, $"only {replayed.Count} frames were replayed");
        // Frame for frame the state the run had, each marked with its real delta time.
        Assert.Equal(StateLines(original, count: replayed.Count), replayed);
        Assert.All(replayed, l => Assert.Contains("\"realDelta\":", l, StringComparison.Ordinal));
        // StateLines drops the events, so they are looked for in the raw text of the trace.
        var text = File.ReadAllText(work.File("first.jsonl"));
        Assert.Contains("\"event\":\"replay-start\"", text, StringComparison.Ordinal);
        Assert.Contains("\"same\":true", text, StringComparison.Ordinal);
        Assert.Contains("\"event\":\"launch\"", text, StringComparison.Ordinal);
        // Playing it back wrote nothing of the player's: save, rings, history and replays are as they were.
        Assert.Equal(before, data.Contents());
    }

    /// <summary>
    /// A fresh state per call: the keys count as pressed for one Control call and nothing is
    /// carried over to the next.
    /// </summary>
    private static InputState Keys(params string[] keys)
    {
        var state = new InputState();
        foreach (var k in keys) state.PressKey(k);
        return state;
    }

    [Fact]
    public void The_viewers_keys_set_speed_and_pause_and_Back_at_the_end_leaves()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 4, Script = work.File("taps.txt"), AttractAfter = 0 }, null, null, false, null))
        {
            kept = session.PlayUntilKept();
        }
        // Opened before the session, which needs it for its options and as its playback, and
        // disposed after it.
        using var playback = ReplayPlayback.Open(kept, new RunOptions());
        // The window's own settings (read from the player's folder) give way to the run's.
        using var replay = GameSession.Start(playback.SessionOptions(new RunOptions { Headless = true }), null, null, false, null, playback,
            new PlayerSettings { screenShake = false });
        // The run was recorded with no settings file in its folder, so true is the default it
        // played with. The false handed to the session just above must not win.
        Assert.True(PlayerSettings.current.screenShake);
        // StepReplay returns how many recorded frames it played: one at normal speed, four after
        // the 4 key, none while paused.
        Assert.Equal(1, replay.StepReplay());
        playback.Control(Keys(KeyName.Four));
        Assert.Equal(4, replay.StepReplay());
        playback.Control(Keys(KeyName.Space));
        Assert.Equal(0, replay.StepReplay());
        playback.Control(Keys(KeyName.Pause)); // P resumes as well
        // Pausing keeps the speed: it was 4 before the pause, so it is 4 again and not 1.
        Assert.Equal(4, replay.StepReplay());
        playback.Control(Keys(KeyName.Two));
        Assert.Equal(2, replay.StepReplay());
        // Zero means paused as well as ended. The pause was lifted above, so here the loop can
        // stop only at the end of the run.
        while (replay.StepReplay() > 0) { }
        Assert.True(playback.Ended);
        // Equal, not merely at least: at speed 2 the last step must not run past the final frame.
        Assert.Equal(playback.Replay.FrameCount, playback.FramesPlayed);
        Assert.False(playback.BackRequested);

        // "BACK" is drawn at the end; a release on it, in a window twice the recorded size, leaves.
        replay.Host.Ui.BuildDrawList(new UiDrawList());
        var back = playback.BackButton;
        // A rectangle with no width would make the click below meaningless, so make sure the
        // drawing gave the button a place.
        Assert.True(back.width > 0);
        playback.ViewerSize = (Screen.width * 2, Screen.height * 2);
        var click = new InputState();
        // Interface rectangles count y from the top, the pointer from the bottom. In a view 960
        // high, a button centre at y 900 is a pointer y of 60, and 120 in the window of twice the
        // size.
        click.Release(new Vector2(back.x + back.width / 2, Screen.height - (back.y + back.height / 2)) * 2);
        // A release in the corner, off the button, must not leave: only the place of the release
        // separates this call from the next.
        playback.Control(new InputState { MousePosition = new Vector2(1, 1), MouseReleased = true });
        Assert.False(playback.BackRequested);
        playback.Control(click);
        Assert.True(playback.BackRequested);
    }

    [Fact]
    public void Over_the_results_page_the_banner_keeps_off_the_card_and_Back_stands_in_the_cards_empty_watch_row()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 4, Script = work.File("taps.txt"), AttractAfter = 0 }, null, null, false, null))
        {
            kept = session.PlayUntilKept();
        }
        using var playback = ReplayPlayback.Open(kept, new RunOptions());
        using var replay = GameSession.Start(playback.SessionOptions(new RunOptions { Headless = true }), null, null, false, null, playback);
        var draw = new UiDrawList();
        var framesOverResults = 0;
        do
        {
            // The one list is reused for the whole replay, so last frame's commands have to go
            // before the new ones are added.
            draw.Clear();
            replay.Host.Ui.BuildDrawList(draw);
            // In a do-while loop, continue jumps to the condition, so the replay still steps on
            // the frames before the card exists.
            if (replay.Host.Ui.Find("ResultsPanel") is not { } card) continue;
            framesOverResults++;
            foreach (var c in draw.Commands)
            {
                // The banner is known by how its text starts in the language in force. An
                // intersection of no height means that it and the card do not overlap.
                if (c.Text is { } text && text.StartsWith(Skyshaft.Data.GameTexts.Get(Skyshaft.Data.GameTexts.Replay), StringComparison.Ordinal))
                    Assert.Equal(0, c.Dest.Intersect(card.ViewRect).height);
            }
        }
        while (replay.StepReplay() > 0);
        // The check inside the loop proves nothing if the card never came up, so ask for more than
        // 60 frames with it on screen.
        Assert.True(framesOverResults > 60);

        // Drawn once more after the last step, since the button is checked in the state the replay
        // ends in.
        draw.Clear();
        replay.Host.Ui.BuildDrawList(draw);
        var back = playback.BackButton;
        var missions = replay.Host.Ui.Find("ResultsMissions")!.ViewRect;
        Assert.True(back.width > 0);
        Assert.Equal(0, back.Intersect(missions).height);
        // An intersection equal to the button itself means that the whole button lies within the
        // card.
        Assert.Equal(back, back.Intersect(replay.Host.Ui.Find("ResultsPanel")!.ViewRect));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(100_000, true)]
    [InlineData(50, true)]
    public void With_frames_a_replay_is_done_at_its_end_or_at_the_frames_asked_for_and_without_it_waits_for_Back(int? frames, bool done)
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 4, Script = work.File("taps.txt"), AttractAfter = 0 }, null, null, false, null))
        {
            kept = session.PlayUntilKept();
        }
        // Not headless, so the session below gets a StillPointer as its input source.
        var given = new RunOptions { Frames = frames, Replay = kept };
        using var playback = ReplayPlayback.Open(kept, given);
        using var replay = GameSession.Start(playback.SessionOptions(given), new StillPointer(), null, false, null, playback);
        var length = playback.Replay.FrameCount;
        var played = 0;
        // Waiting for Back would go on for good, so the loop gives up 100 steps past the end of
        // the run.
        while (!replay.FramesDone && played < length + 100)
        {
            replay.StepReplay();
            played++;
        }
        Assert.Equal(done, replay.FramesDone);
        // For a run of 600 frames the three cases give 700 steps (the limit, never done), 600 (the
        // run is shorter than 100,000) and 50. Steps equal frames here because the script throws
        // almost at once, leaving no idle stretch to be played in one step.
        Assert.Equal(frames == null ? length + 100 : Math.Min(frames.Value, length), played);
    }

    [Fact]
    public void A_watched_replay_starts_half_a_second_before_the_first_tap_and_plays_every_frame_before_it_unseen()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        // Seven seconds on the start screen before the throw at the ring.
        File.WriteAllText(work.File("taps.txt"), "400 press world 0 0\n402 release world 0 0\n700 release world -3 2\n");
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 4, Script = work.File("taps.txt"), AttractAfter = 0 }, null, null, false, null))
        {
            // A higher limit than the other tests use, because this script only starts its run
            // after 400 frames.
            kept = session.PlayUntilKept(4000);
        }
        // Plays the kept run once, in a window or headless, and returns the path of its trace. The
        // first step's frame count comes out separately, as that is where the two ways differ.
        string Play(bool headless, out int firstStep)
        {
            var trace = work.File(headless ? "headless.jsonl" : "window.jsonl");
            var given = new RunOptions { Replay = kept, Trace = trace, Headless = headless };
            using var playback = ReplayPlayback.Open(kept, given);
            Assert.Equal(401 - ReplayPlayback.LeadFrames, playback.IdleFrames); // the release is recorded frame 401, counted from 0
            // A block of its own, so that the session has ended before the caller reads its trace.
            using (var replay = GameSession.Start(playback.SessionOptions(given), headless ? null : new StillPointer(), null, false, null, playback))
            {
                // In a window this one step takes all the idle frames and the first visible one:
                // were LeadFrames 30, that would be 371 + 1 = 372.
                firstStep = replay.StepReplay();
                while (replay.StepReplay() > 0) { }
            }
            return trace;
        }
        var window = Play(headless: false, out var windowFirst);
        var headless = Play(headless: true, out var headlessFirst);
        Assert.Equal(401 - ReplayPlayback.LeadFrames + 1, windowFirst); // the idle frames and the first shown one
        Assert.Equal(1, headlessFirst); // headless replays step frame by frame, as --frames counts them
        Assert.Equal(StateLines(headless), StateLines(window)); // nothing cut: the same run, frame for frame
    }

    [Fact]
    public void Runs_after_store_visits_replay_on_their_own_to_the_frames_they_had()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        var original = work.File("autoplay.jsonl");
        var options = new RunOptions { Headless = true, Autoplay = true, Runs = 4, DataDir = data.Path, Seed = 3, Trace = original };
        using (var session = GameSession.Start(options, null, null, false, null))
        {
            // The limit covers all four runs and the store visits between them. If it is reached
            // too soon, the count of kept runs below comes out short.
            for (var i = 0; i < 40_000 && !session.Autoplayer!.Finished; i++)
            {
                Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                session.Step(HeadlessRunner.FrameTime);
            }
        }
        // Each run scene's build, in the original's frames.
        var starts = File.ReadLines(original).Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(n => (string?)n["event"] == "scene" && (string?)n["name"] == "Main").Select(n => n["frame"]!.GetValue<int>()).ToList();
        // Runs come oldest first, the order in which the trace meets its scenes, so one index
        // serves both lists. The two counts of four make sure that the pairs match.
        var runs = new ReplayLibrary(Path.Combine(data.Path, ReplayLibrary.FolderName)).Runs();
        Assert.Equal(4, runs.Count);
        Assert.Equal(4, starts.Count);
        for (var i = 0; i < runs.Count; i++)
        {
            var trace = work.File($"run{i}.jsonl");
            // Each file is played alone, in a session that saw none of the earlier runs or
            // purchases, so whatever the run needs from them must be in the file.
            Assert.Equal(0, Replay(runs[i], trace));
            var replayed = StateLines(trace);
            // The scene is built during its start frame and the replay's first state belongs to
            // the frame after it: a start at frame 1200 is compared from 1201 on.
            Assert.Equal(StateLines(original, from: starts[i] + 1, count: replayed.Count), replayed);
        }
    }

    /// <summary>A window's pointer that never moves: the session then offers its kept runs to watch.</summary>
    private sealed class StillPointer : IInputSource
    {
        /// <summary>
        /// Leaves the state as it is, so the input in these tests comes from the script alone.
        /// </summary>
        public void Poll(InputState state) { }
    }

    [Fact]
    public void The_results_page_never_shows_a_Watch_button_it_has_none_for_not_even_for_its_first_frame()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        using var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 }, null, null, false, null);
        var panel = session.Host.FindWithTag(Tags.LevelManager)!.GetComponent<Skyshaft.Run.LevelManager>()!.panel!;
        // Searches by name among inactive objects too, which the checks for hidden buttons need.
        // First throws when the name is gone, so a renamed button fails the test instead of
        // passing as hidden.
        GameObject Button(string name) => session.Host.Objects.First(o => o.Name == name);
        var frames = 0;
        // Stops in the very frame the panel appears, so that the first check below sees the page's
        // first frame.
        for (; frames < 3000 && !panel.ActiveInHierarchy; frames++) session.Step(HeadlessRunner.FrameTime);
        Assert.True(panel.ActiveInHierarchy);
        // The step is in the loop's last clause, after the checks: they see the frame of
        // appearance and the two after it.
        for (var i = 0; i < 3; i++, session.Step(HeadlessRunner.FrameTime))
        {
            Assert.False(Button("WatchLastButton").ActiveInHierarchy);
            Assert.False(Button("WatchBestButton").ActiveInHierarchy);
        }
    }

    [Fact]
    public void Watch_buttons_on_the_results_page_offer_the_run_just_played_and_the_best_and_hide_without_a_window()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        // A best run from another version: not offered, it would not play.
        Directory.CreateDirectory(data.File(ReplayLibrary.FolderName));
        // At 999 this file beats what the scripted run will reach, so if it counted as a best, the
        // new run could not take its place.
        File.WriteAllBytes(Path.Combine(data.File(ReplayLibrary.FolderName), ReplayLibrary.BestName), FromOtherVersion(999).ToBytes());
        // The script constant has no line break at its end, so the added lines begin with one.
        // They press and release "WATCH RUN" at frames 700 and 701.
        File.WriteAllText(work.File("taps.txt"), Script + "\n700 press ui \"WATCH RUN\"\n701 release ui \"WATCH RUN\"\n");
        using var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 }, new StillPointer(), null, false, null);
        GameObject Button(string name) => session.Host.Objects.First(o => o.Name == name);
        var shelf = session.Shelf!;
        Assert.False(shelf.Has(Platform.Services.ReplayPick.Best));
        // Ends one frame short of the scripted press, with the results page up and nothing asked
        // for yet.
        for (var i = 0; i < 699; i++) session.Step(HeadlessRunner.FrameTime);
        Assert.True(Button("WatchLastButton").ActiveInHierarchy);
        Assert.True(shelf.Has(Platform.Services.ReplayPick.Best));
        Assert.False(Button("WatchBestButton").ActiveInHierarchy); // the best kept run is this one: "Watch run" plays it
        Assert.Null(shelf.Requested);

        // Frames 700 and 701, the press and the release: the request is there only after both.
        session.Step(HeadlessRunner.FrameTime);
        session.Step(HeadlessRunner.FrameTime);
        // The file to play and the scene to come back to afterwards.
        var (path, back) = shelf.Requested!.Value;
        Assert.Equal("Main", back);
        var kept = Shell.Replays.Replay.Load(path);
        // Kept a few seconds after its end, before the press on "Watch".
        Assert.InRange(kept.FrameCount, 400, 699);
        Assert.True(kept.Finished);
        Assert.Equal(path, new ReplayLibrary(data.File(ReplayLibrary.FolderName)).LastPath);
        // The best file now holds the run just played: the unplayable 999 was replaced although it
        // is higher.
        Assert.Equal(kept.Reached, Shell.Replays.Replay.Load(Path.Combine(data.File(ReplayLibrary.FolderName), ReplayLibrary.BestName)).Reached);
        // Ended by hand because the next session uses the same data folder. The using declaration
        // calls Dispose again when the test ends, so a second call must do no harm.
        session.Dispose();

        // Headless, with nothing to leave for a replay and come back: no "Watch".
        using var headless = GameSession.Start(new RunOptions { Headless = true, DataDir = data.Path, Seed = 2, Script = work.File("taps.txt") }, null, null, false, null);
        for (var i = 0; i < 699; i++) headless.Step(HeadlessRunner.FrameTime);
        Assert.Null(headless.Host.Replays);
        // The page itself is up, so the hidden button is not merely hidden along with its parent.
        Assert.True(headless.Host.Objects.First(o => o.Name == "ResultsPage").ActiveInHierarchy);
        Assert.False(headless.Host.Objects.First(o => o.Name == "WatchLastButton").ActiveInHierarchy);
    }

    [Fact]
    public void The_run_history_offers_one_Watch_button_in_the_middle_when_the_last_run_is_the_best()
    {
        using var data = new TempFolder();
        var library = new ReplayLibrary(data.File(ReplayLibrary.FolderName));
        (bool Last, bool Best, float LastX) History()
        {
            // Each call starts a new session on the same folder, so it sees the runs added since
            // the last call. It opens the store scene, where the history button is.
            using var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 2, Scene = SceneNames.Store, AttractAfter = 0 },
                new StillPointer(), null, false, null);
            GameObject Find(string name) => session.Host.Objects.First(o => o.Name == name);
            session.Step(HeadlessRunner.FrameTime);
            Find("HistoryButton").GetComponent<Platform.UI.Button>()!.Click();
            session.Step(HeadlessRunner.FrameTime);
            session.Step(HeadlessRunner.FrameTime);
            var last = Find("WatchLastButton");
            // The x is relative to the button's anchor: 0 stands in the middle, a negative value
            // to the left of it.
            return (last.ActiveInHierarchy, Find("WatchBestButton").ActiveInHierarchy, last.GetComponent<Platform.UI.RectTransform>()!.anchoredPosition.X);
        }

        library.Add(Run(DateTime.UtcNow.AddMinutes(-2), 300)); // the last run and the best
        Assert.Equal((true, false, 0f), History());

        library.Add(Run(DateTime.UtcNow.AddMinutes(-1), 100)); // a lower last run: two runs, two buttons
        // The run of 100 is later but lower, so last and best are now two different files and both
        // buttons show.
        var (last, best, x) = History();
        Assert.True(last && best);
        Assert.True(x < 0, $"Watch last stands left of the middle, at {x}");
    }

    [Fact]
    public void The_run_just_played_stays_on_offer_while_its_replay_is_still_being_written()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script + "\n");
        // A gate the test holds shut. It is declared before the session and so outlives it,
        // because the queued write still waits on it while the session ends.
        using var disk = new ManualResetEventSlim();
        using var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 }, new StillPointer(), null, false, null);
        // A slow disk: nothing written after this frame lands until it is let go.
        session.Host.Files.Writes.Add(() => disk.Wait(TimeSpan.FromSeconds(10)));
        // The gate opens even when an assertion fails. Otherwise ending the session could sit out
        // the full ten seconds of the blocked write.
        try
        {
            var recorder = session.Recorder!;
            // The recorder may not be recording yet in the opening frames, so the first ten do not
            // count as the end of the run.
            for (var i = 0; i < 699 && (recorder.Recording || i < 10); i++) session.Step(HeadlessRunner.FrameTime);
            Assert.False(recorder.Recording); // the run's replay is queued, not yet written
            // One more frame, to see the page still offering the run while its file waits behind
            // the blocked write.
            session.Step(HeadlessRunner.FrameTime);

            Assert.True(session.Host.Objects.First(o => o.Name == "WatchLastButton").ActiveInHierarchy);
        }
        finally
        {
            disk.Set();
        }
    }

    [Fact]
    public void On_a_disk_that_takes_no_files_the_results_page_offers_no_run_to_watch()
    {
        using var work = new TempFolder();
        // A data folder whose path runs through a file: nothing can be written there, replays included.
        var blocker = work.File("full");
        // With a one-byte file where a folder should be, creating "full/data" fails on any system,
        // with no need for permissions or a full disk.
        File.WriteAllBytes(blocker, [1]);
        File.WriteAllText(work.File("taps.txt"), Script + "\n");
        using var session = GameSession.Start(new RunOptions { DataDir = Path.Combine(blocker, "data"), Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 },
            new StillPointer(), null, false, null);
        GameObject Button(string name) => session.Host.Objects.First(o => o.Name == name);
        for (var i = 0; i < 699; i++) session.Step(HeadlessRunner.FrameTime);

        Assert.True(Button("ResultsPage").ActiveInHierarchy);
        Assert.False(Button("WatchLastButton").ActiveInHierarchy);
        Assert.False(Button("WatchBestButton").ActiveInHierarchy);
        // Asked for directly, past the hidden button: with no file to play, the request must still
        // come to nothing.
        session.Host.Replays!.Watch(Platform.Services.ReplayPick.Last);
        Assert.Null(session.Shelf!.Requested);
    }

    [Fact]
    public void A_window_session_writes_its_files_off_the_frame_and_all_of_them_before_it_ends()
    {
        using var data = new TempFolder();
        // No using here, because the call to Dispose is what the test is about and its moment
        // matters.
        var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 2, AttractAfter = 0 }, new StillPointer(), null, false, null);
        var writes = session.Host.Files.Writes;
        Assert.True(writes.Background);
        // A slow disk: the write ahead of the save holds it up until a moment after the session is told to end.
        using var disk = new ManualResetEventSlim();
        // Writes run in the order they were added, so this one holds back the save queued after
        // it. The ten seconds keep a failing test from hanging.
        writes.Add(() => disk.Wait(TimeSpan.FromSeconds(10)));
        Skyshaft.Data.SaveData.saveData!.money = 77;
        Skyshaft.Data.SaveData.saveData.Save();
        // Save has returned but its file is not there, which shows that the frame did not wait for
        // the disk.
        Assert.False(File.Exists(data.File("saveData.dix")));

        // Opened from a pool thread, as Dispose is expected to block this one until the queue is
        // empty. Setting the gate before Dispose would leave that wait untested.
        _ = Task.Delay(200).ContinueWith(_ => disk.Set(), TaskScheduler.Default);
        session.Dispose();
        Assert.Equal(0, writes.Queued);
        // Read back from the disk through a new DataFolder, not from the SaveData still in memory.
        var home = new Platform.Files.DataFolder(data.Path);
        Assert.Equal(77, Skyshaft.Data.SaveFiles.Read(home, Skyshaft.Data.SaveFiles.FileName, out _, out _).money);
    }

    /// <summary>
    /// Builds a replay without playing one. The defaults are what this build would accept, so a
    /// caller names only what should differ. The frame count and the encoded frames are given
    /// separately, so that a file can claim frames it does not hold.
    /// </summary>
    private static Replay Run(DateTime at, float reached, bool finished = true, int frames = 0, byte[]? encoded = null,
        string? build = null, int gameplay = GameplayVersion.Current, string dataHash = "") => new()
    {
        GameVersion = build ?? Product.Version, GameplayVersion = gameplay, DataHash = dataHash.Length > 0 ? dataHash : GameDataHash.EmptySet,
        Seed = 1, Scene = "Main", StartedAt = at, Width = 540, Height = 960,
        Reached = reached, Finished = finished, FrameCount = frames, Frames = encoded ?? [],
    };

    /// <summary>A finished run made by a build of a later gameplay version.</summary>
    private static Replay FromOtherVersion(float reached) => Run(DateTime.UtcNow, reached, build: "0.9.1", gameplay: GameplayVersion.Current + 1);

    /// <summary>The replay in format 2, as builds before the gameplay version wrote it: the build's version in place of the gameplay version and data hash.</summary>
    private static byte[] InFormatTwo(Replay replay)
    {
        var bytes = replay.ToBytes();
        // Steps over the present header to find where the part shared by both formats begins: 8
        // bytes of signature, the format, the gameplay version and two strings.
        using var head = new BinaryReader(new MemoryStream(bytes));
        head.ReadBytes(8);
        // If the format moves on, the reads below would stop at the wrong place. This fails first.
        Assert.Equal(Shell.Replays.Replay.FormatVersion, head.ReadUInt16());
        head.ReadInt32();
        head.ReadString();
        head.ReadString();
        using var two = new MemoryStream();
        // Left open, because the rest of the file is added to the same stream after the writer has
        // been disposed and flushed.
        using (var w = new BinaryWriter(two, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Written as raw bytes: a string would get a length in front and the signature would
            // no longer be the first 8 bytes.
            w.Write("SKYRPLAY"u8);
            w.Write(Shell.Replays.Replay.BuildNamedFormat);
            w.Write(replay.GameVersion);
        }
        two.Write(bytes.AsSpan((int)head.BaseStream.Position));
        return two.ToArray();
    }

    [Fact]
    public void A_replay_names_its_gameplay_version_and_plays_on_any_build_of_it_and_a_format_two_file_is_of_version_one()
    {
        using var work = new TempFolder();
        var frames = new ReplayFrameWriter();
        frames.Write(1f / 60, false, new InputState(), 540, 960);
        // The build name differs from this one's while the gameplay version is the current one, so
        // the file must still play.
        var made = Run(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), 12, frames: 1, encoded: frames.ToArray(), build: "0.0.9+0123456789ab");

        var three = work.File("three.skyreplay");
        File.WriteAllBytes(three, made.ToBytes());
        Assert.True(Shell.Replays.Replay.IsPlayable(three, GameDataHash.EmptySet));
        // Everything else in the file fits, so the data hash alone is enough to refuse it.
        Assert.False(Shell.Replays.Replay.IsPlayable(three, "0000"));
        var read = Shell.Replays.Replay.Load(three);
        Assert.Equal((GameplayVersion.Current, GameDataHash.EmptySet, "0.0.9+0123456789ab"), (read.GameplayVersion, read.DataHash, read.GameVersion));

        var two = Shell.Replays.Replay.Read(InFormatTwo(made), "two.skyreplay");
        // A format two file names no data hash, so it reads as null and the gameplay version is
        // the fixed one for that format.
        Assert.Equal((Shell.Replays.Replay.BuildNamedGameplayVersion, null, "0.0.9+0123456789ab"), (two.GameplayVersion, two.DataHash, two.GameVersion));
        Assert.Equal((made.Seed, made.StartedAt, made.Reached, made.FrameCount), (two.Seed, two.StartedAt, two.Reached, two.FrameCount));
        Assert.Equal(made.Frames, two.Frames);
        File.WriteAllBytes(work.File("two.skyreplay"), InFormatTwo(made));
        // With no hash to compare, any data will do and the gameplay version decides. The expected
        // value is worked out, so the test still holds when the current version moves on.
        Assert.Equal(GameplayVersion.Current == Shell.Replays.Replay.BuildNamedGameplayVersion, Shell.Replays.Replay.IsPlayable(work.File("two.skyreplay"), "any data"));
    }

    [Fact]
    public void The_folder_keeps_the_last_twenty_runs_and_the_best_finished_one()
    {
        using var data = new TempFolder();
        var library = new ReplayLibrary(data.File("replays"));
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The best height, 90, belongs to the second of 28 runs. With twenty kept, the eight
        // oldest go, so that run lives on only as the best file.
        float[] heights = [40, 90, 10, 20];
        for (var i = 0; i < 25; i++) library.Add(Run(start.AddMinutes(i), i < heights.Length ? heights[i] : 5));
        // Two runs in one millisecond keep their order.
        library.Add(Run(start.AddMinutes(30), 6));
        library.Add(Run(start.AddMinutes(30), 7));
        // Higher, but left halfway: not the best.
        library.Add(Run(start.AddMinutes(31), 500, finished: false));

        var runs = library.Runs();
        // Newest last: the unfinished 500 is a run like the others here, and only the best file
        // passes it over.
        Assert.Equal(ReplayLibrary.KeptRuns, runs.Count);
        Assert.Equal(500, Shell.Replays.Replay.Load(runs[^1]).Reached);
        Assert.Equal(7, Shell.Replays.Replay.Load(runs[^2]).Reached);
        Assert.Equal(6, Shell.Replays.Replay.Load(runs[^3]).Reached);
        Assert.Equal(runs[^1], library.LastPath);
        Assert.Equal(90, Shell.Replays.Replay.Load(library.BestPath).Reached);
        // No temporary file may be left beside the finished ones.
        Assert.Empty(Directory.EnumerateFiles(library.Folder, "*.tmp"));
    }

    [Fact]
    public void Frames_come_back_with_their_times_view_sizes_touches_and_keys()
    {
        var writer = new ReplayFrameWriter();
        // The first frame has a press, a touch, and a key that goes down and up within it. The
        // second only holds the button, with no event at all.
        var a = new InputState();
        a.Press(new Vector2(10, 20));
        a.Touches.Add(new Touch(3, TouchPhase.Began, new Vector2(1, 2)));
        a.PressKey(KeyName.Escape);
        a.ReleaseKey(KeyName.Escape);
        var b = new InputState { MouseHeld = true, MousePosition = new Vector2(10, 20) };
        var c = new InputState();
        c.Release(new Vector2(11, 19));
        writer.Write(0.02f, true, a, 540, 960);
        writer.Write(1f / 60, false, b, 540, 960);
        writer.Write(0.001f, true, c, 600, 1000);
        // Written only to be dropped: the reader must end after three frames, with neither the
        // data nor the count showing a fourth.
        writer.Write(0.5f, true, new InputState(), 600, 1000);
        writer.DropLast();

        var reader = new ReplayFrameReader(writer.ToArray(), writer.Count);
        // One state is filled again for each frame, so Fill has to clear what the frame before
        // left. The second frame would otherwise still show the first one's touch and key.
        var seen = new InputState();
        var expected = new[] { (0.02f, true, a, 540), (1f / 60, false, b, 540), (0.001f, true, c, 600) };
        foreach (var (delta, real, input, width) in expected)
        {
            Assert.True(reader.Next());
            reader.Fill(seen);
            // Compared exactly: a time that came back slightly rounded would make a replay drift.
            Assert.Equal((delta, real, width), (reader.Delta, reader.Real, reader.Width));
            Assert.Equal((input.MouseHeld, input.MousePressed, input.MouseReleased, input.MousePosition), (seen.MouseHeld, seen.MousePressed, seen.MouseReleased, seen.MousePosition));
            Assert.Equal(input.Touches, seen.Touches);
            Assert.Equal(input.KeysPressed, seen.KeysPressed);
            Assert.Equal(input.Events, seen.Events);
        }
        Assert.False(reader.Next());
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // Complete and readable but with no frames, so it serves three cases: as it is, cut short,
        // and with its format changed.
        var good = Run(DateTime.UtcNow, 3).ToBytes();
        var later = GameplayVersion.Current + 1;
        var fromOther = FromOtherVersion(1).ToBytes();
        // Changed in a copy, since the other cases still need the good bytes.
        var newerFormat = (byte[])good.Clone();
        // The first byte after the 8-byte signature is the low byte of the format number, so the
        // file now claims format 9.
        newerFormat[8] = 9;
        return new()
        {
            { "another gameplay version", fromOther, $"is a replay of gameplay version {later} (made by Skyshaft 0.9.1); this Skyshaft {Product.Version} plays gameplay version {GameplayVersion.Current} and cannot play it" },
            { "other game data", Run(DateTime.UtcNow, 3, dataHash: "5eed").ToBytes(), "was made on other game data than this Skyshaft has in force" },
            { "a newer format", newerFormat, "is a replay in format 9, which this Skyshaft" },
            { "not a replay", "hello, world"u8.ToArray(), "is not a Skyshaft replay" },
            { "cut short", good[..(good.Length - 12)], "is a damaged replay" },
            { "no frames", good, "run.skyreplay holds no frames: there is nothing to play" },
            { "frames missing", Run(DateTime.UtcNow, 3, frames: 5).ToBytes(), "the replay's frames end early, at frame 1 of 5" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_is_refused_in_one_line(string what, byte[] bytes, string says)
    {
        using var work = new TempFolder();
        var file = work.File("run.skyreplay");
        File.WriteAllBytes(file, bytes);
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is kept here and put back even if the
        // command throws.
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            // Goes through the real command line, so the exit code and the message are those a
            // player would get.
            code = CommandLine.Build().Parse(["--headless", "--data-dir", work.File("data"), "--replay", file]).Invoke();
        }
        finally
        {
            Console.SetError(was);
        }
        Assert.Equal(1, code);
        // The message ends in a line break. Without trimming it, the split would count an empty
        // second line.
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.True(lines.Length == 1, $"{what}: {error}");
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
    }

    /// <summary>A mid-career record: upgrades bought, every suit on sale, the best at 3,391 m.</summary>
    private const string MidCareerRecord = """
        {"format": 1, "launcher": "Jump", "launcherHealth": 3, "launcherDamage": 3, "launcherSpeed": 532.9579,
         "launcherFuel": 29.659502, "launcherThrow": 15, "launcherPull": 8, "sliderHealth": 2, "sliderDamage": 3,
         "sliderSpeed": 19, "sliderFuel": 4, "sliderThrow": 1, "sliderPull": 2, "gameTime": 0, "BackgroundVolume": 1,
         "SFXVolume": 1, "money": 11941, "moneyMultiplier": 1, "maxHeight": 3391.4685, "squirmBonks": 4,
         "launcherUnlocks": [{"name": "Jump", "unlockStatus": "purchased"}, {"name": "Float", "unlockStatus": "unlocked"},
           {"name": "Winged", "unlockStatus": "unlocked"}, {"name": "Astro", "unlockStatus": "unlocked"},
           {"name": "Golden", "unlockStatus": "unlocked"}]}
        """;

    /// <summary>
    /// A session's later run replays to the height it reached, in a host that played nothing before
    /// it: the enemies the first run made and put away do not stand in the second's. (Here, seed 9
    /// from a mid-career record, two Pukes stood on one spot and the run's own order, not the first
    /// run's, decides which of them the wheel strikes.)
    /// </summary>
    [Fact]
    public void A_later_run_of_a_session_replays_to_the_height_it_reached()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("career.json"), MidCareerRecord);
        // Imported through the save command, so that the session finds the record in its data
        // folder as a normal save.
        Assert.Equal(0, CommandLine.Build().Parse(["save", "import", work.File("career.json"), "--data-dir", data.Path]).Invoke());
        string kept;
        using (var session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, Runs = 2, DataDir = data.Path, Seed = 9 }, null, null, false, null))
        {
            for (var i = 0; i < 20_000 && !session.Autoplayer!.Finished; i++)
            {
                Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                session.Step(HeadlessRunner.FrameTime);
            }
            Assert.True(session.Autoplayer!.Finished);
            // With two runs played, the last one kept is the second, the one that had an earlier
            // run before it.
            kept = session.Recorder!.LastKept!;
        }
        var given = new RunOptions { Replay = kept, Headless = true };
        using var playback = ReplayPlayback.Open(kept, given);
        using var replay = GameSession.Start(playback.SessionOptions(given), null, null, false, null, playback);
        // Steps until the playback says it has ended, so the height below is read at the end of
        // the run.
        while (!playback.Ended)
        {
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            replay.StepReplay();
        }
        // Equal to the last digit: one enemy struck in a different order would be enough to change
        // the height.
        Assert.Equal(playback.Replay.Reached, Skyshaft.Game.SkyshaftGame.Snapshot(replay.Host).Height);
    }
}
