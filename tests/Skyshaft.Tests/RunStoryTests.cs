/*
 * Checks the shaft run's feedback, the saved run history and the store's view of that history, by
 * driving a headless game one frame at a time. The in-run tests build a host, attach a trace
 * listener, set heights or call the avatar directly, step frames, and then compare trace events
 * with what the components show. The history tests work on files in a temporary directory, and the
 * store tests click through a fixture whose data folder is filled before the scene opens.
 * Trace.Listener, Log.Sink, PlayerSettings.current and the pending purchases are static, so each
 * test first builds its host or fixture and only then attaches listeners or changes settings.
 * Timings are counted in frames of 1/60 s.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>The run's story in the shaft and on the results page: best line, banner, low fuel, ignored taps, ghost, results.</summary>
public sealed class RunStoryTests
{
    /// <summary>
    /// With no arguments the host is returned just as it was built. Any argument takes the longer
    /// way: record, history and ghost switch are put in place first and the main scene is then
    /// loaded again, because components pick these up when the scene starts.
    /// </summary>
    private static RunHost Start(float best = 0, IEnumerable<RunHistoryEntry>? history = null, bool? ghost = null)
    {
        // The probe avatar has to be installed before the first scene load; tests that call Touch
        // cast run.Avatar to ProbeLauncher and would fail on the cast otherwise.
        var run = new RunHost(beforeLoad: ProbeLauncher.Install);
        if (best <= 0 && history == null && ghost == null) return run;
        // The record and the files as an earlier session left them, then a fresh run over them.
        run.Save.maxHeight = best;
        var files = run.Host.Files;
        foreach (var entry in history ?? []) RunHistory.Append(files, entry);
        if (ghost is { } on) PlayerSettings.current.ghost = on;
        // The extra frame lets the newly loaded scene run its starts, so components are set up by
        // the time a test looks for them.
        run.Host.LoadSceneNow(SceneNames.Main);
        run.Frame();
        return run;
    }

    /// <summary>
    /// Replaces the static listener, so the list holds just what is traced after this call. Tests
    /// call it after Start to keep loading events out of their counts, and before the action they
    /// measure.
    /// </summary>
    private static List<TraceEvent> Record()
    {
        var events = new List<TraceEvent>();
        Trace.Listener = events.Add;
        return events;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so each call sees the sounds recorded up to that
    /// moment. It relies on a sound event carrying the sound's name as its first field.
    /// </summary>
    private static IEnumerable<string> Sounds(List<TraceEvent> events) =>
        events.Where(e => e.Name == "sound").Select(e => (string)e.Fields[0].Value!);

    /// <summary>
    /// First throws when the key is missing, so an event that lost a field fails the test instead
    /// of comparing against null.
    /// </summary>
    private static object? Field(TraceEvent e, string key) => e.Fields.First(f => f.Key == key).Value;

    /// <summary>
    /// Looks the component up afresh on each call, which matters after a scene reload: a reference
    /// kept from before belongs to the old scene. The null-forgiving mark means a missing component
    /// shows up as a null reference at its first use.
    /// </summary>
    private static T One<T>(RunHost run) where T : Component => run.Host.FindComponent<T>()!;

    /// <summary>
    /// Money is the height cut to whole units, and a missing ghost becomes an empty path, which
    /// marks a run with nothing to follow.
    /// </summary>
    private static RunHistoryEntry Entry(float height, IReadOnlyList<Vector3>? ghost = null, params RunPurchase[] bought) =>
        new(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), height, (long)height, "Ran out of fuel", "Sky", bought, ghost ?? []);

    /// <summary>
    /// The avatar has two points of health and the enemy deals two, so a hit that counted would
    /// empty the bar and could replace the cause of death. Health, the trace and the text on the
    /// page are all checked, since each could go wrong alone.
    /// </summary>
    [Fact]
    public void Once_the_run_is_over_nothing_hurts_and_the_cause_stays_the_cause()
    {
        using var run = Start();
        var avatar = (ProbeLauncher)run.Avatar;
        var events = Record();
        avatar.LAUNCH(); // no speed: the run ends out of fuel in the first launched frame
        run.Frame();
        Assert.True(avatar.GetDone());

        // An enemy drifts through the fallen avatar in the second before the page: enough to kill a live one.
        avatar.Touch(ProbeEnemy.Make(run.Host, 2, "Bonked by a Squirm", "Squirm"));

        Assert.Equal(2f, avatar.GetHP());
        Assert.DoesNotContain(events, e => e.Name == "hurt");
        // The results page follows the end of the run after a delay, so the test steps until its
        // event appears, within 200 frames.
        run.FramesUntil(() => events.Any(e => e.Name == "results"), 200);
        Assert.Equal(Skyshaft.Avatar.Launcher.OutOfFuel, Field(events.Single(e => e.Name == "results"), "deathText"));
        Assert.Equal(Skyshaft.Avatar.Launcher.OutOfFuel, run.Manager.deathText!.text);
    }

    /// <summary>
    /// The line's Y is the record minus the current height, measured from the avatar: 50 - 48 = 2
    /// before the pass, and 50 - 60 = -10 after it.
    /// </summary>
    [Fact]
    public void The_best_line_stands_at_the_old_record_and_passing_it_chimes_and_flashes_once()
    {
        using var run = Start(best: 50);
        var marker = One<BestMarker>(run);
        var manager = run.Manager;
        var events = Record();
        Assert.True(marker.line.enabled);
        Assert.Equal(50f, marker.transform.Position.Y, 3); // the avatar rests at 0; the line 50 m above it

        manager.lastHeight = 48;
        run.Frame();
        Assert.Equal(2f, marker.transform.Position.Y, 3);
        Assert.False(marker.Passed);

        // Half a metre over the record triggers the pass. The later jump to 60 and the frames
        // spent there are still above the record, so they show that the chime, the event and the
        // flash do not repeat.
        manager.lastHeight = 50.5f;
        run.Frame();
        manager.lastHeight = 60;
        run.Frame(3);

        Assert.True(marker.Passed);
        var passed = Assert.Single(events, e => e.Name == "best-passed");
        Assert.Equal(50f, Field(passed, "best"));
        Assert.Single(Sounds(events), s => s == "SoundEffects/bestPassed");
        Assert.Equal(marker.flashColor, manager.heightText.color);
        run.Frame(30);
        Assert.NotEqual(marker.flashColor, manager.heightText.color); // one flash, then back
        Assert.Equal(-10f, marker.transform.Position.Y, 3);
    }

    /// <summary>
    /// A record of zero means no record. Were it treated as a height, a run at 100 m would count as
    /// having passed it and raise the event.
    /// </summary>
    [Fact]
    public void Without_a_record_there_is_no_line_and_nothing_to_pass()
    {
        using var run = Start();
        var marker = One<BestMarker>(run);
        var events = Record();
        run.Manager.lastHeight = 100;
        run.Frame(2);
        Assert.False(marker.line.enabled);
        Assert.False(marker.label.enabled);
        Assert.DoesNotContain(events, e => e.Name == "best-passed");
    }

    /// <summary>
    /// The banner is driven by the height crossing a level's start. By frame 92, about 1.5 s, it is
    /// partly transparent; by frame 132, about 2.2 s, both texts are empty.
    /// </summary>
    [Fact]
    public void Entering_a_level_shows_its_name_for_a_moment_and_fades()
    {
        using var run = Start();
        var banner = One<LevelBanner>(run);
        var events = Record();
        Assert.Equal("", banner.text.text); // the first level is where every run starts

        run.Manager.lastHeight = 300; // "High Sky" begins at 250
        run.Frame(2);
        Assert.Equal("HIGH SKY", banner.text.text);
        Assert.Equal("LEVEL 2 OF 7", banner.number!.text);
        Assert.Equal(banner.colours["High Sky"], banner.text.color); // the level's own colour
        Assert.Equal("High Sky", Field(Assert.Single(events, e => e.Name == "level-banner"), "level"));
        Assert.Contains("SoundEffects/levelArrive", Sounds(events));
        // The banner lies over the playing field, so its text must not be a target for taps meant
        // for the game.
        Assert.False(banner.text.raycastTarget);

        run.Frame(90); // a second and a half in: fading
        Assert.Equal("HIGH SKY", banner.text.text);
        Assert.InRange(banner.text.color.a, 0.01f, 0.99f);
        run.Frame(40);
        Assert.Equal("", banner.text.text);
        Assert.Equal("", banner.number!.text);
        // The height has stayed at 300 for 132 frames, so a single event proves that the banner is
        // raised on entering a level and not while staying in it.
        Assert.Single(events, e => e.Name == "level-banner");
    }

    /// <summary>
    /// The warning covers the last fifth of the tank: 20 % of 176 frames is 35.2, hence the
    /// accepted 34 to 37. The tick count uses integer division, so 35 low frames give 1 + 35 / 30 =
    /// 2 ticks.
    /// </summary>
    [Fact]
    public void Low_fuel_blinks_the_bar_and_ticks_every_half_second_until_the_tank_is_dry()
    {
        using var run = Start();
        run.Save.launcherFuel = 3; // 176 frames of burn, the last 20 % of them about 35
        // The saved fuel level is taken up when the scene loads, so the scene is loaded again
        // after changing it.
        run.Host.LoadSceneNow(SceneNames.Main);
        run.Frame();
        var avatar = run.Avatar;
        var fuel = One<FuelSlider>(run);
        var events = Record();
        avatar.LAUNCH();
        // Without speed the run would end in its first launched frame, long before the tank ran
        // low.
        avatar.AddSpeed(avatar.GetMaxSpeed());
        var alphas = new HashSet<float>();
        var lowFrames = 0;
        // The condition doubles as a sampler: it counts the low frames and collects the bar's
        // alpha values while it waits for the tank to empty.
        run.FramesUntil(() =>
        {
            if (fuel.LowFuel)
            {
                lowFrames++;
                alphas.Add(fuel.fill!.color.a);
            }
            return avatar.GetFuel() <= 0;
        }, 400);
        // A further second with a dry tank would add two ticks if the warning went on, and the
        // exact tick count below would then fail.
        run.Frame(60);

        Assert.InRange(lowFrames, 34, 37);
        var began = Assert.Single(events, e => e.Name == "low-fuel");
        Assert.InRange((float)Field(began, "fuel")!, 0.19f, 0.2f);
        Assert.Equal(1 + lowFrames / 30, Sounds(events).Count(s => s == "SoundEffects/lowFuel")); // at once, then every 0.5 s
        // The set holds exactly two values, so the bar switches between dim and full and does not
        // fade through values in between.
        Assert.Equal([FuelSlider.DimAlpha, 1f], alphas.Order());
        Assert.False(fuel.LowFuel); // dry: the drag has taken over, the bar rests
        Assert.Equal(1f, fuel.fill!.color.a);
    }

    /// <summary>
    /// The touch takes health from two points to one, which starts the warning. The 150 frames
    /// after it are 2.5 s, so beats fall at 0, 1 and 2 seconds, which makes three.
    /// </summary>
    [Fact]
    public void One_point_of_health_left_blinks_the_bar_and_beats_every_second_until_the_run_ends()
    {
        using var run = Start();
        var avatar = (ProbeLauncher)run.Avatar;
        var health = One<HealthSlider>(run);
        var events = Record();
        avatar.LAUNCH();
        avatar.AddSpeed(avatar.GetMaxSpeed());
        run.Frame(5);
        Assert.False(health.LowHealth); // two points: not yet
        avatar.Touch(ProbeEnemy.Make(run.Host, 1));
        var alphas = new HashSet<float>();
        for (var i = 0; i < 150; i++)
        {
            run.Frame();
            alphas.Add(health.fill!.color.a);
        }
        Assert.True(health.LowHealth);
        Assert.Single(events, e => e.Name == "low-health");
        Assert.Equal(3, Sounds(events).Count(s => s == "SoundEffects/lowHealth")); // at once, then every second
        Assert.Equal([HealthSlider.DimAlpha, 1f], alphas.Order());
        // Ending the run must stop the warning even though health is still at one point, and must
        // leave the bar at full alpha, whichever half of the blink it was in.
        avatar.GiveUp();
        run.Frame();
        Assert.False(health.LowHealth);
        Assert.Equal(1f, health.fill!.color.a);
    }

    /// <summary>
    /// The last number is the index into the marker's pointing sprites: 0 top, 1 bottom, 2 left, 3
    /// right. A value of -1 means that no chevron is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.5f, 0)] // just over the top: points down
    [InlineData(0f, -7f, 1)] // under the foot: points up
    [InlineData(-4.5f, 1f, 2)] // off the left: points right
    [InlineData(4.5f, -1f, 3)] // off the right: points left
    [InlineData(0f, 12f, -1)] // far above: not yet
    [InlineData(0.5f, 2f, -1)] // in view: nothing to warn of
    public void An_enemy_about_to_come_into_view_gets_a_chevron_at_that_edge(float x, float y, int edge)
    {
        using var run = Start();
        // Enemies spawned by the manager could bring chevrons of their own and break the check for
        // a single marker.
        One<Skyshaft.Enemies.ObstaclesManager>(run).enabled = false; // this one enemy alone
        var markers = One<EdgeMarkers>(run);
        var enemy = run.Host.CreateObject("Coming", Tags.Enemy);
        enemy.Transform.Position = new Vector3(x, y, 0);
        run.Frame();
        Assert.DoesNotContain(markers.markers, m => m.enabled); // the start screen: no warnings
        run.Avatar.LAUNCH();
        run.Frame();
        var shown = markers.markers.Where(m => m.enabled).ToList();
        if (edge < 0)
        {
            Assert.Empty(shown);
            return;
        }
        var marker = Assert.Single(shown);
        Assert.Same(markers.pointing[edge], marker.sprite);
        // The marker's anchored position is in canvas units, so it is multiplied by the canvas
        // scale to compare it with the enemy's position in screen pixels, to within one pixel.
        // Only the axis along the edge is compared: X for top and bottom, Y for the sides.
        var screen = Camera.main!.WorldToScreenPoint(enemy.Transform.Position);
        var at = marker.rectTransform.anchoredPosition * markers.canvas.scaleFactor;
        if (edge < 2) Assert.Equal(screen.X, at.X, 1f); // over or under it
        else Assert.Equal(screen.Y, at.Y, 1f); // level with it
        run.Avatar.GiveUp();
        run.Frame();
        Assert.DoesNotContain(markers.markers, m => m.enabled); // the results page: gone
    }

    /// <summary>
    /// The second tap aims to the opposite side, so if it were obeyed the wheel's velocity would
    /// change. No frame runs between the two readings, which is why the velocities can be compared
    /// exactly.
    /// </summary>
    [Fact]
    public void A_tap_while_the_wheel_is_out_is_still_ignored_but_blinks_the_outline_with_a_click()
    {
        using var run = Start();
        var avatar = run.Avatar;
        var wheel = run.Host.FindWithTag("Wheel")!.GetComponent<Skyshaft.Avatar.Wheel>()!;
        var events = Record();
        avatar.HOOK(new Vector3(2, 3, 0));
        run.Frame();
        var cue = One<Skyshaft.Avatar.TapCue>(run);
        Assert.False(cue.Showing); // a throw that went is no cue
        var velocity = wheel.GetComponent<Skyshaft.Platform.Physics.Rigidbody>()!.velocity;

        avatar.HOOK(new Vector3(-2, 3, 0));

        Assert.True(cue.Showing);
        Assert.Single(events, e => e.Name == "wheel-throw");
        Assert.Single(Sounds(events), s => s == "SoundEffects/tapIgnored");
        Assert.Equal(velocity, wheel.GetComponent<Skyshaft.Platform.Physics.Rigidbody>()!.velocity);
        var sr = cue.GetComponent<SpriteRenderer>()!;
        // Seeing both states while the cue is showing proves that it blinks; it must end within 60
        // frames and leave the outline hidden.
        var seen = new HashSet<bool>();
        run.FramesUntil(() =>
        {
            seen.Add(sr.enabled);
            return !cue.Showing;
        }, 60);
        Assert.Equal([false, true], seen.Order());
        Assert.False(sr.enabled);
    }

    [Fact]
    public void The_ghost_follows_the_best_runs_path_by_time_against_this_runs_height()
    {
        // The best run went straight up the middle: 10 m a sample, 1 m to the right each.
        var path = Enumerable.Range(0, 50).Select(i => new Vector3(i * 0.01f, 0, i * 10)).ToList();
        // Two runs are on file, and the 50 samples found below show that the path came from the
        // 490 m run and not from the newer or the first by chance. In a sample X is the sideways
        // position and Z the height; here each step adds 0.01 to X and 10 to Z.
        using var run = Start(best: 490, history: [Entry(100, [new(0, 0, 0), new(1, 1, 100)]), Entry(490, path)]);
        var ghost = One<Ghost>(run);
        var sr = ghost.GetComponent<SpriteRenderer>()!;
        Assert.Equal(50, ghost.Path!.Count);
        Assert.False(sr.enabled); // not before the launch

        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(run.Avatar.GetMaxSpeed());
        run.Frame(15); // 0.25 s of play: samples 2 and 3, halfway
        var recorder = One<RunRecorder>(run);
        // The clock stands at 14/60 = 0.2333 s after 15 frames. With samples 0.1 s apart that is a
        // third of the way from sample 2 to sample 3, which gives X 0.0233 and a height of 23.3 m.
        Assert.Equal(0.233f, recorder.TimeSinceLaunch, 2);
        Assert.True(sr.enabled);
        Assert.Equal(Ghost.EdgeAlpha, sr.color.a); // 23 m ahead of this run's few centimetres: waiting at the top
        // A ghost too far ahead to be in view is held just inside the top edge, at the camera's
        // half height less the margin, with the alpha kept for that case.
        Assert.Equal(Camera.main!.orthographicSize - Ghost.EdgeMargin, ghost.transform.Position.Y, 3);
        Assert.Equal(0.0233f, ghost.transform.Position.X, 3);

        // With this run at 23 m and the ghost near 25 m on the next frame, the gap is under 2 m,
        // so the ghost leaves the edge and is drawn at its own height with its normal alpha.
        run.Manager.lastHeight = 23;
        run.Frame();
        Assert.Equal(Ghost.Alpha, sr.color.a);
        Assert.InRange(ghost.transform.Position.Y, -1f, 2f);
    }

    /// <summary>
    /// Both cases have a run with a path on file, so it is the switch or the missing record that
    /// keeps the ghost away, not a lack of data.
    /// </summary>
    [Theory]
    [InlineData(true, false)] // the player turned it off
    [InlineData(null, true)] // no best: a fresh record
    public void No_ghost_when_it_is_turned_off_or_there_is_no_best(bool? setting, bool clearBest)
    {
        var path = Enumerable.Range(0, 50).Select(i => new Vector3(0, 0, i * 10)).ToList();
        // The setting parameter means "turned off", so it is inverted for Start: true passes ghost
        // false, and null leaves the setting alone.
        using var run = Start(best: clearBest ? 0 : 490, history: [Entry(490, path)], ghost: setting is { } s ? !s : null);
        run.Avatar.LAUNCH();
        run.Frame(10);
        Assert.Null(One<Ghost>(run).Path);
        Assert.False(One<Ghost>(run).GetComponent<SpriteRenderer>()!.enabled);
    }

    /// <summary>
    /// The avatar launches without speed, so the run ends at once with the height set by hand. The
    /// event carries the exact 1251.7 while the page shows it cut down to 1,251 m.
    /// </summary>
    [Theory]
    [InlineData(0, 1251.7f, true, "No best before this run")] // the first run of a fresh record is a new best
    [InlineData(1000, 1251.7f, true, "Best before: 1,000 m")]
    [InlineData(2000, 1251.7f, false, "Best before: 2,000 m")]
    public void The_results_name_the_height_the_level_and_the_best_and_celebrate_a_new_one(float best, float height, bool newBest, string bestText)
    {
        using var run = Start(best: best);
        var manager = run.Manager;
        var events = Record();
        manager.lastHeight = height;
        run.Avatar.LAUNCH();
        // A new best has its own sound besides the beep, so those cases wait for both; otherwise
        // the checks on the badge and the burst could come too early.
        run.FramesUntil(() => Sounds(events).Contains("SoundEffects/beep") && (!newBest || Sounds(events).Contains("SoundEffects/newBest")), 900);

        var results = Assert.Single(events, e => e.Name == "results");
        Assert.Equal((height, best, newBest, "High Sky"),
            ((float)Field(results, "height")!, (float)Field(results, "best")!, (bool)Field(results, "newBest")!, (string)Field(results, "level")!));
        Assert.Equal("1,251 m", manager.resultsHeightText!.text);
        Assert.Equal("HIGH SKY", manager.resultsLevelText!.text);
        Assert.Equal(bestText, manager.resultsBestText!.text);
        Assert.Equal(newBest, manager.newBestBadge!.ActiveSelf);
        Assert.Equal(newBest, Sounds(events).Contains("SoundEffects/newBest"));
        Assert.Equal(newBest, manager.burst!.Playing);
        // The record can only rise: a run of 1251.7 against 2000 leaves 2000, and against 1000 it
        // stores 1251.7.
        Assert.Equal(Math.Max(best, height), run.Save.maxHeight);
    }

    /// <summary>
    /// Collects each distinct text of the height label from the moment the page opens until the
    /// burst starts, so the count-up can be checked as a sequence that ends on the true height.
    /// </summary>
    [Fact]
    public void A_new_bests_height_counts_up_before_the_fanfare()
    {
        using var run = Start();
        var manager = run.Manager;
        var label = manager.resultsHeightText!;
        manager.lastHeight = 900;
        run.Avatar.LAUNCH();
        run.FramesUntil(() => manager.panel!.ActiveSelf, 200);
        var shown = new List<string> { label.text };
        var burst = manager.burst!;
        run.FramesUntil(() =>
        {
            if (label.text != shown[^1]) shown.Add(label.text);
            // Checked on each step of the wait, so confetti that appeared early fails here even if
            // it were gone again by the end.
            if (!burst.Playing) Assert.Empty(burst.bits.Pieces); // no confetti before the fanfare
            return burst.Playing;
        }, 300);
        Assert.True(shown.Count > 20, $"only {shown.Count} steps");
        Assert.Equal("900 m", shown[^1]);
        // The last two characters, " m", are cut off before parsing. Equality with the sorted list
        // means that the number never steps back. The height stays under 1,000 because int.Parse
        // with these defaults rejects a thousands separator.
        Assert.Equal(shown.Select(s => int.Parse(s[..^2], System.Globalization.CultureInfo.InvariantCulture)).Order(), shown.Select(s => int.Parse(s[..^2], System.Globalization.CultureInfo.InvariantCulture)));

        // The bits fly out from the middle, fall and fade, and are gone when the burst is over.
        Assert.Equal(burst.bitCount, burst.bits.Pieces.Count);
        Assert.All(burst.bits.Pieces, p => Assert.Equal(Vector2.Zero, p.Rect.center));
        // One second into the burst the bits are still there but partly transparent, spread out
        // and on average below the middle. Thirty frames later the burst has ended and its pieces
        // are cleared.
        run.Frame(60);
        Assert.Equal(burst.bitCount, burst.bits.Pieces.Count);
        Assert.All(burst.bits.Pieces, p => Assert.InRange(p.Color.a, 0.01f, 0.99f));
        Assert.True(burst.bits.Pieces.Average(p => p.Rect.center.Length()) > 50);
        Assert.True(burst.bits.Pieces.Average(p => p.Rect.center.Y) < 0); // falling by now
        run.Frame(30);
        Assert.False(burst.Playing);
        Assert.Empty(burst.bits.Pieces);
    }

    /// <summary>
    /// The hit comes after 20 frames and takes one of two health points, and the kill is reported
    /// straight to the recorder. That gives the chart one mark of each kind and a health line with
    /// a single drop.
    /// </summary>
    [Fact]
    public void The_chart_draws_the_run_by_height_and_marks_its_hits_and_kills()
    {
        using var run = Start();
        var avatar = (ProbeLauncher)run.Avatar;
        var manager = run.Manager;
        avatar.LAUNCH();
        avatar.AddSpeed(avatar.GetMaxSpeed());
        run.Frame(20);
        avatar.Touch(ProbeEnemy.Make(run.Host, 1));
        One<RunRecorder>(run).Kill();
        run.FramesUntil(() => manager.panel!.ActiveSelf, 400);

        var chart = manager.runChart!;
        var track = One<RunRecorder>(run).Track;
        Assert.InRange(track.Samples.Count, 25, 30); // 0.1 s samples of a 2.7 s run
        Assert.Single(track.Hits);
        Assert.Single(track.Kills);
        // Drawn in this order: the two axes, a span a column for health, fuel and speed, then the hit line and the kill tick.
        var pieces = chart.plot.Pieces;
        var columns = chart.columns;
        // Two axes, three lines with one span per column, one hit and one kill. The slices below
        // depend on this order, so a new kind of piece must be added with its effect on these
        // offsets in mind.
        Assert.Equal(2 + 3 * columns + 2, pieces.Count);
        Assert.Equal(new Vector2(1, chart.size.Y), pieces[0].Rect.size);
        Assert.Equal(new Vector2(chart.size.X, 1), pieces[1].Rect.size);
        List<RectPiece> Series(int n) => pieces.Skip(2 + n * columns).Take(columns).ToList();
        var (health, fuel, speed) = (Series(0), Series(1), Series(2));
        Assert.All(health, d => Assert.Equal(chart.healthColour, d.Color));
        Assert.All(fuel, d => Assert.Equal(chart.fuelColour, d.Color));
        Assert.All(speed, d => Assert.Equal(chart.speedColour, d.Color));
        foreach (var line in new[] { health, fuel, speed })
        {
            for (var c = 0; c < columns; c++)
            {
                var d = line[c];
                Assert.InRange(d.Rect.x, -1, chart.size.X);
                Assert.InRange(d.Rect.y, 0, chart.size.Y);
                Assert.Equal(MathF.Max(chart.dotSize, chart.size.X / columns), d.Rect.width);
                Assert.True(d.Rect.height >= chart.dotSize);
                // Unbroken: each span reaches the column before's value and the next column starts where this one ends.
                if (c > 0) Assert.True(line[c - 1].Rect.x + line[c - 1].Rect.width >= d.Rect.x - 0.001f, "columns touch");
                // Neighbouring spans must meet vertically: this one starts no more than a dot
                // above the bottom of the one before, and its top reaches at least that bottom.
                if (c > 0) Assert.True(d.Rect.y <= line[c - 1].Rect.y + chart.dotSize && d.Rect.y + d.Rect.height >= line[c - 1].Rect.y, "spans join");
            }
        }
        // Columns run left to right.
        Assert.Equal(health.Select(d => d.Rect.x).Order(), health.Select(d => d.Rect.x));
        // Health: full, then half after the hit a third of the way up; the fall is one span, not a gap.
        Assert.True(health[0].Rect.y > health[^1].Rect.y);
        // A flat stretch is about a dot high, so a much taller span is the column where health
        // falls from full to half.
        Assert.Contains(health, d => d.Rect.height > 2 * chart.dotSize);
        // The fuel ran out: the last column shows an empty tank at the bottom.
        Assert.Equal(chart.valueFloor, fuel[^1].Rect.y, 3);
        Assert.Equal(HeightFormat.Format(manager.lastHeight), chart.endLabel!.text);
        var (hit, kill) = (pieces[^2], pieces[^1]);
        Assert.Equal(chart.hitColour, hit.Color);
        Assert.Equal(chart.size.Y, hit.Rect.height); // a line across the chart
        Assert.Equal(chart.killColour, kill.Color);
        Assert.Equal(chart.killMarkSize, kill.Rect.size); // a tick in the bottom band
    }

    /// <summary>
    /// The first run ends at 10 m, which becomes the record that the next run starts from. The
    /// store's run counter must stay as it was, since playing again skips the store.
    /// </summary>
    [Fact]
    public void Play_again_starts_the_next_run_at_once_and_is_no_store_trip()
    {
        using var run = Start();
        var events = Record();
        run.Manager.lastHeight = 10;
        run.Avatar.LAUNCH();
        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 200);
        var trips = Skyshaft.Store.AdsManager.adsManager!.runTracker;
        var oldManager = run.Manager;
        var track = One<RunRecorder>(run).Track;
        // Makes sure the track had samples, so that finding it empty after the restart means it
        // was cleared.
        Assert.NotEmpty(track.Samples);

        run.Manager.PlayAgain();
        run.Frame(2); // the load at the end of the frame, then the new scene's starts

        Assert.Single(events, e => e.Name == "play-again");
        Assert.NotSame(oldManager, run.Manager);
        Assert.False(run.Avatar.GetLaunched());
        Assert.Equal(trips, Skyshaft.Store.AdsManager.adsManager!.runTracker);
        Assert.Equal(10f, run.Manager.bestAtStart);
        // The new run records into the last one's track, emptied: its storage is not made again.
        Assert.Same(track, One<RunRecorder>(run).Track);
        Assert.Empty(track.Samples);
        Assert.Equal(0, track.TopSpeed);
    }

    /// <summary>
    /// Purchases are held as pending until a run finishes, then written into that run's line in the
    /// order they were made, after which the pending list is empty. Height 321.5 is stored as it
    /// is, while the money is cut to 321.
    /// </summary>
    [Fact]
    public void Each_finished_run_adds_its_line_with_the_purchases_made_before_it()
    {
        using var run = Start();
        RunHistory.NotePurchase("Speed", 2, 8);
        RunHistory.NotePurchase("Float", 0, 1000);
        run.Manager.lastHeight = 321.5f;
        run.Avatar.LAUNCH();
        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 200);

        var line = Assert.Single(RunHistory.Read(run.Host.Files, withGhosts: true));
        Assert.Equal((321.5f, 321L, "Ran out of fuel", "High Sky"), (line.Height, line.Money, line.Cause, line.Level));
        Assert.Equal([new RunPurchase("Speed", 2, 8), new RunPurchase("Float", 0, 1000)], line.Purchases);
        Assert.NotEmpty(line.Ghost);
        Assert.Empty(RunHistory.PendingPurchases);
    }
}

/// <summary>The history file on its own: bounded, whole lines, bad lines skipped and said once.</summary>
public sealed class RunHistoryFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a directory of its
    /// own and no history carries over.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-history-").FullName;
    private readonly List<string> warnings = [];

    public RunHistoryFileTests()
    {
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // a fresh host: every warning may be said again
        // Set once the host has been built, so the list collects warnings from the test's own
        // reads and writes.
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
    }

    /// <summary>
    /// The sink is static and outlives this instance, so it is replaced with one that does nothing
    /// before the directory is deleted.
    /// </summary>
    public void Dispose()
    {
        Log.Sink = static (_, _) => { };
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The quotation marks inside the cause make the writer escape them and the reader undo it.
    /// </summary>
    private static RunHistoryEntry Entry(float height, params Vector3[] ghost) =>
        new(new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc), height, (long)height, "Blasted by a \"Puke\"", "Space",
            [new RunPurchase("Health", 3, 10000)], ghost);

    /// <summary>
    /// Path samples keep two decimals for X and Y and one for Z: 0.123 becomes 0.12, -3.2345
    /// becomes -3.23 and 12.345 becomes 12.3. The height itself is not rounded.
    /// </summary>
    [Fact]
    public void A_line_reads_back_as_written_with_its_path_rounded()
    {
        var files = new DataFolder(dir);
        RunHistory.Append(files, Entry(1251.25f, new Vector3(0.123f, -3.2345f, 12.345f), new Vector3(1, 2, 3)));

        var text = File.ReadAllText(Path.Combine(dir, "history.jsonl"));
        // The closing line break lets the next run start on a line of its own.
        Assert.EndsWith("\n", text);
        Assert.StartsWith("{\"time\":\"2026-12-24T20:00:00Z\",\"height\":1251.25,\"money\":1251,", text);
        var back = Assert.Single(RunHistory.Read(files, withGhosts: true));
        Assert.Equal(("Blasted by a \"Puke\"", "Space"), (back.Cause, back.Level));
        Assert.Equal([new RunPurchase("Health", 3, 10000)], back.Purchases);
        Assert.Equal([new Vector3(0.12f, -3.23f, 12.3f), new Vector3(1, 2, 3)], back.Ghost);
        Assert.Empty(RunHistory.Read(files).Single().Ghost); // the store's chart reads no paths
    }

    /// <summary>
    /// Of 105 runs the oldest five are dropped, leaving heights 6 to 105. The file's line count is
    /// checked as well, so the bound holds on disk and not just in what Read returns.
    /// </summary>
    [Fact]
    public void Only_the_last_hundred_runs_are_kept()
    {
        var files = new DataFolder(dir);
        for (var i = 1; i <= RunHistory.MaxRuns + 5; i++) RunHistory.Append(files, Entry(i));
        var runs = RunHistory.Read(files);
        Assert.Equal(RunHistory.MaxRuns, runs.Count);
        Assert.Equal(6f, runs[0].Height);
        Assert.Equal(105f, runs[^1].Height);
        Assert.Equal(RunHistory.MaxRuns, File.ReadAllLines(Path.Combine(dir, "history.jsonl")).Length);
    }

    /// <summary>
    /// Each bad line is placed between two good ones, so the test also shows that a later append
    /// still works after it. Paths are read too, because one case is broken only in its ghost,
    /// where a sample has two numbers instead of three.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"time\":\"2026-12-24T20:00:00Z\",\"money\":5}")] // no height
    [InlineData("{\"time\":\"yesterday\",\"height\":5,\"money\":5}")]
    [InlineData("{\"time\":\"2026-12-24T20:00:00Z\",\"height\":5,\"money\":5,\"ghost\":[[1,2]]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"time\":\"2026-12-24T20:00:00Z\",\"height\":5,\"money\":5,\"purch")] // torn
    public void An_unreadable_line_is_skipped_said_once_and_the_rest_read(string bad)
    {
        var files = new DataFolder(dir);
        RunHistory.Append(files, Entry(10));
        File.AppendAllText(Path.Combine(dir, "history.jsonl"), bad + "\n");
        RunHistory.Append(files, Entry(30));

        Assert.Equal([10f, 30f], RunHistory.Read(files, withGhosts: true).Select(r => r.Height));
        // The second read repeats the first so that the single warning below proves the complaint
        // is not made again.
        Assert.Equal([10f, 30f], RunHistory.Read(files, withGhosts: true).Select(r => r.Height));
        Assert.Single(warnings);
        Assert.Contains("history.jsonl", warnings[0]);
    }

    /// <summary>
    /// The 900 m run has no path and is passed over, so the 700 m run is chosen over the 500 m one.
    /// A folder that does not exist gives null, not an exception.
    /// </summary>
    [Fact]
    public void The_best_ghost_is_the_highest_run_with_a_path()
    {
        var files = new DataFolder(dir);
        RunHistory.Append(files, Entry(500, new Vector3(0, 0, 0), new Vector3(0, 0, 5)));
        RunHistory.Append(files, Entry(900)); // higher, but no path to follow
        RunHistory.Append(files, Entry(700, new Vector3(1, 0, 0), new Vector3(1, 0, 7)));
        Assert.Equal(new Vector3(1, 0, 7), RunHistory.BestGhost(files)![1]);
        Assert.Null(RunHistory.BestGhost(new DataFolder(Path.Combine(dir, "none"))));
    }

    /// <summary>
    /// Two lines are enough to carry over: 900 m for the best height and 700 m for the highest run
    /// with a path. The 500 m and 300 m runs affect neither answer and are left out. With no
    /// history at all there is no file content, hence the null.
    /// </summary>
    [Fact]
    public void A_replay_carries_only_the_best_runs_and_they_give_the_same_best_and_ghost()
    {
        var files = new DataFolder(dir);
        Assert.Null(RunHistory.BestRunsFile(files));
        RunHistory.Append(files, Entry(500, new Vector3(0, 0, 0), new Vector3(0, 0, 5)));
        RunHistory.Append(files, Entry(900)); // the best, but no path to follow
        RunHistory.Append(files, Entry(300, new Vector3(2, 0, 0), new Vector3(2, 0, 3)));
        RunHistory.Append(files, Entry(700, new Vector3(1, 0, 0), new Vector3(1, 0, 7)));

        var copy = new DataFolder(Path.Combine(dir, "replayed"));
        copy.WriteAtomic(RunHistory.FileName, RunHistory.BestRunsFile(files));
        Assert.Equal([900f, 700f], RunHistory.Read(copy).Select(r => r.Height));
        Assert.Equal(RunHistory.BestGhost(files), RunHistory.BestGhost(copy));
    }

    /// <summary>
    /// Same checks for the identical object, which shows that the path was kept from the earlier
    /// read. An append, an outside rewrite and a deletion must each make the kept copy invalid.
    /// </summary>
    [Fact]
    public void The_history_is_read_once_while_the_file_stays_as_written_and_again_when_it_changes()
    {
        var files = new DataFolder(dir);
        RunHistory.Append(files, Entry(500, new Vector3(0, 0, 0), new Vector3(0, 0, 5)));
        var best = RunHistory.BestGhost(files);
        Assert.Same(best, RunHistory.BestGhost(files)); // the next run's start reads nothing again

        RunHistory.Append(files, Entry(700, new Vector3(1, 0, 0), new Vector3(1, 0, 7)));
        Assert.Equal(new Vector3(1, 0, 7), RunHistory.BestGhost(files)![1]);

        // Another copy of the game (or the player) writes the file: it is read again.
        var path = Path.Combine(dir, "history.jsonl");
        var lines = File.ReadAllLines(path);
        // The second line is the first with its height raised to 900, so the best path changes
        // from the 700 m run's to a copy of the first run's, ending at height 5.
        File.WriteAllLines(path, [lines[0], lines[0].Replace("\"height\":500", "\"height\":900", StringComparison.Ordinal)]);
        Assert.Equal([500f, 900f], RunHistory.Read(files).Select(r => r.Height));
        Assert.Equal(new Vector3(0, 0, 5), RunHistory.BestGhost(files)![1]);
        File.Delete(path);
        Assert.Empty(RunHistory.Read(files));
        Assert.Null(RunHistory.BestGhost(files));
    }

    /// <summary>
    /// Runs 1 and 2 of 102 are dropped, leaving 3 to 102. The size check proves that the file
    /// exceeds the usual read limit, so a reader that kept to that limit would lose the history or
    /// warn.
    /// </summary>
    [Fact]
    public void A_history_of_long_runs_past_a_megabyte_keeps_growing_to_its_bound()
    {
        var files = new DataFolder(dir);
        // Two minutes of path a run: over a megabyte for the hundred kept, more than a file of ours is otherwise read to.
        var path = Enumerable.Range(0, 1200).Select(i => new Vector3(i % 7 * 0.37f, i % 5 * 1.13f, i * 1.7f)).ToArray();
        for (var i = 1; i <= RunHistory.MaxRuns + 2; i++) RunHistory.Append(files, Entry(i, path));
        Assert.True(new FileInfo(Path.Combine(dir, "history.jsonl")).Length > PlainFile.DefaultMaxBytes);
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // as a new session finds it
        var runs = RunHistory.Read(files);
        Assert.Equal(RunHistory.MaxRuns, runs.Count);
        Assert.Equal((3f, 102f), (runs[0].Height, runs[^1].Height));
        Assert.Equal(1200, RunHistory.BestGhost(files)!.Count);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// A settings file without the ghost key loads with the ghost on, and saving one changed
    /// setting must keep the others, here mute.
    /// </summary>
    [Fact]
    public void The_ghost_switch_is_kept_with_the_other_settings()
    {
        var path = Path.Combine(dir, PlayerSettings.FileName);
        Assert.True(PlayerSettings.Load(dir).ghost); // on unless turned off
        File.WriteAllText(path, "{\"mute\":true}");
        var settings = PlayerSettings.Load(dir);
        settings.ghost = false;
        settings.Save();
        var back = PlayerSettings.Load(dir);
        Assert.False(back.ghost);
        Assert.True(back.mute);
    }

    /// <summary>
    /// Heights are cut down, never rounded up, so 999.9 reads 999 m; negative values and NaN read
    /// as 0 m. From a billion on, three digits are kept with a letter, as in 45.678 billion to
    /// 45.6B, and the very largest use an exponent.
    /// </summary>
    [Theory]
    [InlineData(0, "0 m")]
    [InlineData(999.9f, "999 m")]
    [InlineData(1251.7f, "1,251 m")]
    [InlineData(1_000_000, "1,000,000 m")]
    [InlineData(-5, "0 m")]
    [InlineData(float.NaN, "0 m")]
    [InlineData(999_999_900, "999,999,872 m")] // the nearest float
    // A billion and more is written short, cut down to three digits, so a mended or hand-made record fits its line.
    [InlineData(1e9f, "1.00B m")]
    [InlineData(1_990_000_000f, "1.99B m")]
    [InlineData(45_678_000_000f, "45.6B m")]
    [InlineData(123_456_000_000_000f, "123T m")]
    [InlineData(3e38f, "3.00e38 m")]
    [InlineData(float.MaxValue, "3.40e38 m")]
    public void Heights_read_in_whole_metres_with_thousands_separated(float height, string text) =>
        Assert.Equal(text, HeightFormat.Format(height));

    /// <summary>
    /// Up to 999,999,999 the amount is written in full. From a billion it keeps three digits with a
    /// letter, and from 1e15 it changes to an exponent, so even the largest long stays short.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(123_456_789, "$123,456,789")]
    [InlineData(999_999_999, "$999,999,999")]
    [InlineData(1_999_999_999, "$1.99B")] // cut down, never rounded up
    [InlineData(999_999_999_999, "$999B")]
    [InlineData(1_000_000_000_000_000, "$1.00e15")] // the record's ceiling
    [InlineData(long.MaxValue, "$9.22e18")]
    public void Money_reads_with_thousands_separated_and_short_from_a_billion(long amount, string text) =>
        Assert.Equal(text, MoneyFormat.Format(amount));

    /// <summary>
    /// Samples are 0.1 s apart, so 0.25 s is position 2.5 in the list: X 2.5 and Z 25. The last
    /// case falls exactly on the final sample, which still counts as on the path.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.4f, 4f)]
    public void A_path_is_drawn_straight_between_its_samples(float seconds, float x)
    {
        List<Vector3> path = [new(0, 0, 0), new(1, 0, 10), new(2, 0, 20), new(3, 0, 30), new(4, 0, 40)];
        Assert.True(RunTrack.Interpolate(path, seconds, out var at));
        Assert.Equal(x, at.X, 3);
        Assert.Equal(x * 10, at.Z, 2);
    }

    /// <summary>
    /// Two samples cover 0 to 0.1 s, so 0.15 s is past the end. An empty path and a negative time
    /// are refused in the same way, by returning false.
    /// </summary>
    [Fact]
    public void Past_the_end_of_a_path_there_is_no_ghost()
    {
        List<Vector3> path = [new(0, 0, 0), new(1, 0, 10)];
        Assert.False(RunTrack.Interpolate(path, 0.15f, out _));
        Assert.False(RunTrack.Interpolate([], 0, out _));
        Assert.False(RunTrack.Interpolate(path, -1, out _));
    }
}

/// <summary>The run history in the store, what the store notes for it, and the ghost switch in the settings.</summary>
public sealed class StoreStoryTests
{
    /// <summary>
    /// These runs carry no path, since the store's chart is drawn from heights and purchases alone.
    /// </summary>
    private static RunHistoryEntry Entry(float height, params RunPurchase[] bought) =>
        new(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), height, (long)height, "Bonked by a Squirm", "Sky", bought, []);

    /// <summary>
    /// Bars are scaled to the highest run: 400 m fills the chart and 100 m gets a quarter of it.
    /// Purchases are stored with the run that follows them, so those on the second line are marked
    /// under the first bar.
    /// </summary>
    [Fact]
    public void The_history_panel_draws_a_bar_a_run_the_best_in_gold_and_marks_what_was_bought_after_each()
    {
        using var f = new StoreFixture(s => s.money = 100);
        // The history is written before the store opens, so the panel finds it when it is shown.
        var files = new DataFolder(f.DataDir);
        RunHistory.Append(files, Entry(100));
        RunHistory.Append(files, Entry(400, new RunPurchase("Speed", 2, 8), new RunPurchase("Fuel", 2, 5))); // bought after run 1
        RunHistory.Append(files, Entry(250));
        f.Open("Store");
        // The panel starts hidden, so the search has to include inactive objects.
        var panel = f.Find<Skyshaft.Store.HistoryPanel>(includeInactive: true);
        Assert.False(panel.IsShowing);

        f.Click(f.CentreOf("HistoryButton"));

        Assert.True(panel.IsShowing);
        var bars = panel.bars.Pieces;
        Assert.Equal(3, bars.Count);
        Assert.Equal([100f, 400f, 250f], panel.Runs.Select(r => r.Height));
        var heights = bars.Select(b => b.Rect.height).ToList();
        Assert.Equal(panel.chartSize.Y, heights[1], 3); // the best fills the chart
        Assert.Equal(panel.chartSize.Y / 4, heights[0], 3);
        Assert.Equal(panel.bestColour, bars[1].Color);
        Assert.Equal(panel.barColour, bars[0].Color);
        Assert.Equal(bars.Select(b => b.Rect.x).Order(), bars.Select(b => b.Rect.x)); // oldest on the left
        // One mark, under run 1 (two purchases), hanging from its row.
        var mark = Assert.Single(panel.marks.Pieces);
        Assert.Equal(bars[0].Rect.x, mark.Rect.x);
        // The mark grows by one step per purchase, so two purchases give two steps. Its upper edge
        // is at 0, which makes it extend downwards.
        Assert.Equal(2 * Skyshaft.Store.HistoryPanel.MarkStep, mark.Rect.height);
        Assert.Equal(0, mark.Rect.yMax);
        Assert.Equal("Best 400 m, run 2 of 3", panel.summary.text);

        f.Click(f.CentreOf("HistoryOverlay"));
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public void An_empty_history_says_so()
    {
        using var f = new StoreFixture(s => s.money = 100).Open("Store");
        f.Click(f.CentreOf("HistoryButton"));
        var panel = f.Find<Skyshaft.Store.HistoryPanel>();
        Assert.Empty(panel.bars.Pieces);
        Assert.StartsWith("No runs yet", panel.summary.text);
    }

    /// <summary>
    /// The money is exactly the price of the first two purchases, 8 and 5, so nothing is left when
    /// Pull is clicked. The noted list keeps the order of the clicks.
    /// </summary>
    [Fact]
    public void Purchases_wait_for_the_next_run_and_a_refused_one_is_not_noted()
    {
        using var f = new StoreFixture(s => s.money = 8 + 5).Open("Store");
        f.Click(f.Row(Skyshaft.Data.StatName.Speed).button);
        f.Click(f.Row(Skyshaft.Data.StatName.Fuel).button);
        f.Click(f.Row(Skyshaft.Data.StatName.Pull).button); // 30: refused
        Assert.Equal([new RunPurchase("Speed", 2, 8), new RunPurchase("Fuel", 2, 5)], RunHistory.PendingPurchases);
    }

    [Fact]
    public void The_settings_switch_the_ghost_off_and_on_and_write_it_at_once()
    {
        using var f = new StoreFixture();
        // Settings are saved without naming a folder, so the current ones must be loaded from the
        // fixture's directory for the clicks to write there.
        PlayerSettings.current = PlayerSettings.Load(f.DataDir);
        f.Open("Settings");
        var button = f.Find<Skyshaft.Store.SettingsSwitch>(s => s.settingName == "ghost").button;
        Assert.Equal(Skyshaft.Store.SettingsSwitch.OnText, button.label!.text);

        f.Click(button);
        Assert.Equal(Skyshaft.Store.SettingsSwitch.OffText, button.label!.text);
        // Loads from disk instead of asking the current settings, which proves that the click
        // itself wrote the file.
        Assert.False(PlayerSettings.Load(f.DataDir).ghost);

        f.Click(button);
        Assert.True(PlayerSettings.Load(f.DataDir).ghost);
    }

    /// <summary>
    /// Checks both that reading gives no runs and that the file is gone, so neither a kept copy nor
    /// a leftover file can bring the old runs back.
    /// </summary>
    [Fact]
    public void Clearing_the_data_clears_the_run_history_too()
    {
        using var f = new StoreFixture(s => s.money = 100);
        var files = new DataFolder(f.DataDir);
        RunHistory.Append(files, Entry(100));
        f.Open("Settings");
        f.Find<Skyshaft.Store.SettingsManager>().ClearData();
        Assert.Empty(RunHistory.Read(files));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "history.jsonl")));
    }
}
