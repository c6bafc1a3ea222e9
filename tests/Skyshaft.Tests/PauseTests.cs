/*
 * Plays a simulated run and checks what pausing stops, what resuming restarts and when a pause is
 * refused. The tests put input on the host's next frame, step it, then read the pause menu, the
 * clock, the avatar and the trace events. A pause shows in the frame of its key, but a resume
 * lands one frame later, so tests step once more before checking it. Clock, trace listener,
 * settings and freeze flag are static, shared beyond a single host.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Run;

namespace Skyshaft.Tests;

public class PauseTests
{
    /// <summary>
    /// Full speed and 30 frames put the avatar well into the climb, so later height comparisons
    /// have something to measure. The caller owns the host and disposes it.
    /// </summary>
    private static RunHost Climbing()
    {
        var run = new RunHost();
        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(run.Avatar.GetMaxSpeed());
        run.Frame(30);
        return run;
    }

    private static PauseMenu Menu(RunHost run) => run.Host.FindComponent<PauseMenu>()!;

    /// <summary>
    /// Queues the key and runs the one frame that reads it. On return a pause is in force, while a
    /// resume is still pending.
    /// </summary>
    private static void Key(RunHost run, string key)
    {
        run.Input.Next.PressKey(key);
        run.Frame();
    }

    /// <summary>
    /// Press and release go in separate frames, both at the button's centre, so the button sees a
    /// full tap. Two frames have passed on return, which is enough for a resume or quit to have
    /// landed.
    /// </summary>
    private static void Click(RunHost run, string buttonName)
    {
        var at = run.Host.Ui.Find(buttonName)!.ScreenCenter;
        run.Input.Next.Press(at);
        run.Frame();
        run.Input.Next.Release(at);
        run.Frame();
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a card under a hidden parent counts as not shown.
    /// </summary>
    private static bool CardShown(RunHost run) => run.Host.Objects.Any(o => o.Name == "PauseCard" && o.ActiveInHierarchy);

    [Theory]
    [InlineData(KeyName.Escape)]
    [InlineData(KeyName.Pause)]
    public void A_key_pauses_the_climb_and_time_stands_still_until_the_key_again(string key)
    {
        using var run = Climbing();
        var events = new List<TraceEvent>();
        Trace.Listener = events.Add;
        Key(run, key);
        Assert.True(Menu(run).paused);
        Assert.True(CardShown(run));
        Assert.Equal(0, Time.timeScale);
        var height = run.Manager.GetLastHeight();
        var fuel = run.Avatar.GetFuel();
        var clock = Time.time;
        // Two seconds' worth of frames or so would show any drift; the comparisons are exact
        // because nothing at all may move.
        run.Frame(120);
        Assert.Equal(height, run.Manager.GetLastHeight());
        Assert.Equal(fuel, run.Avatar.GetFuel());
        Assert.Equal(clock, Time.time);

        Key(run, key);
        run.Frame(); // the resume lands in the frame after the key
        Assert.False(Menu(run).paused);
        Assert.False(CardShown(run));
        Assert.Equal(1, Time.timeScale);
        run.Frame(5);
        Assert.True(run.Manager.GetLastHeight() > height);
        // Other trace events are filtered out. Exactly one of each, in this order, also proves
        // that a single key press does not toggle twice.
        Assert.Equal(["pause", "resume"], events.Where(e => e.Name is "pause" or "resume").Select(e => e.Name));
    }

    [Fact]
    public void A_resume_takes_effect_at_the_start_of_its_frame_so_all_of_that_frame_runs()
    {
        using var run = Climbing();
        var events = new List<TraceEvent>();
        Trace.Listener = events.Add;
        Key(run, KeyName.Escape);
        run.Frame(10);
        // Read while paused, so any gain at the end comes from the single resumed frame.
        var height = run.Manager.GetLastHeight();
        Key(run, KeyName.Escape);
        Assert.True(Menu(run).paused); // the key's own frame stays paused
        run.Frame();
        // The resumed frame's clock, physics and every update ran at full speed, not some of them frozen.
        Assert.Equal(RunHost.Dt, Time.deltaTime, 6);
        Assert.True(run.Manager.GetLastHeight() > height);
        // The event carries the number of the frame just run, which ties the resume to that frame
        // and not to the key's.
        Assert.Equal(Time.frameCount, events.Single(e => e.Name == "resume").Frame);
        Trace.Listener = null;
    }

    [Fact]
    public void Afterimages_hold_while_paused_and_fade_on_after_the_resume()
    {
        using var run = Climbing();
        run.Host.FindComponent<TrailRenderer>()!.StartTrails();
        run.Frame(6);
        // Copies scale and alpha out as values on each call, so the list held from the pause
        // cannot change along with the live objects.
        List<(Vector3 Scale, float Alpha)> Afterimages() => [.. run.Host.Objects
            .Where(o => o.ActiveInHierarchy && o.GetComponent<TrailInstance>() != null)
            .Select(o => (o.Transform.LocalScale, o.GetComponent<Platform.Rendering.SpriteRenderer>()!.color.a))];
        Key(run, KeyName.Pause);
        var held = Afterimages();
        Assert.NotEmpty(held);
        run.Frame(120);
        Assert.Equal(held, Afterimages());

        Key(run, KeyName.Pause);
        // The first of these frames carries the resume, so growth must show almost at once, while
        // the first afterimage is still alive.
        run.Frame(2);
        Assert.True(Afterimages()[0].Scale.X > held[0].Scale.X);
    }

    [Fact]
    public void Pausing_holds_the_music_and_the_loop_and_resuming_plays_them_on()
    {
        using var run = Climbing();
        var music = run.Host.Objects.Single(o => o.Name == "Music").GetComponent<Platform.Audio.AudioSource>()!;
        Assert.True(music.isPlaying);
        Key(run, KeyName.Pause);
        var at = music.time;
        run.Frame(30);
        Assert.Equal(at, music.time);
        Key(run, KeyName.Pause);
        run.Frame(30);
        Assert.True(music.time > at);
    }

    [Fact]
    public void Resume_on_the_card_goes_on_without_throwing_the_wheel()
    {
        using var run = Climbing();
        var events = new List<TraceEvent>();
        Trace.Listener = events.Add;
        Key(run, KeyName.Escape);
        Click(run, "ResumeButton");
        // Extra frames give a throw caused by the same tap time to appear in the trace.
        run.Frame(3);
        Assert.False(Menu(run).paused);
        Assert.DoesNotContain(events, e => e.Name == "throw");
    }

    [Fact]
    public void The_card_works_from_the_keyboard_its_buttons_first_in_reach()
    {
        using var run = Climbing();
        Key(run, KeyName.Pause);
        Key(run, KeyName.Tab);
        Assert.Equal("ResumeButton", run.Host.Ui.Focused?.name); // the HUD's buttons lie under the card's shade
        Key(run, KeyName.Down);
        Assert.Equal("QuitButton", run.Host.Ui.Focused?.name);
        // Back up from Quit to Resume, so that Enter presses Resume.
        Key(run, KeyName.Up);
        Key(run, KeyName.Enter);
        run.Frame();
        Assert.False(Menu(run).paused);
    }

    [Fact]
    public void Quit_run_ends_it_as_given_up_with_the_money_climbed_so_far()
    {
        using var run = Climbing();
        var money = run.Save.money;
        Key(run, KeyName.Escape);
        // Read under the pause, so it is the height at which the run ends. The payout drops the
        // fraction: 37.8 climbed adds 37.
        var height = run.Manager.GetLastHeight();
        Click(run, "QuitButton");
        Assert.True(run.Avatar.GetDone());
        Assert.False(Menu(run).paused);
        Assert.Equal(1, Time.timeScale);
        // The result panel comes up some frames after the quit, and the text and money are read
        // only then; 200 frames is the limit of the wait.
        run.FramesUntil(() => run.Manager.panel!.ActiveInHierarchy, 200);
        Assert.Equal(Launcher.GaveUp, run.Manager.deathText!.text);
        Assert.Equal(money + (int)height, run.Save.money);
    }

    [Fact]
    public void Losing_focus_pauses_at_once_and_coming_back_does_not_resume()
    {
        using var run = Climbing();
        var height = run.Manager.GetLastHeight();
        // Applies to the next frame only; later frames report focus again.
        run.Input.Next.Focused = false;
        run.Frame();
        Assert.True(Menu(run).paused);
        Assert.Equal(height, run.Manager.GetLastHeight()); // not even the frame that heard of it climbed
        run.Frame(60); // focused again
        Assert.True(Menu(run).paused);
    }

    [Fact]
    public void Losing_focus_plays_on_when_the_setting_is_off()
    {
        using var run = Climbing();
        // Changed after the run has begun, so the menu has to consult the setting when focus is
        // lost.
        PlayerSettings.current.pauseWhenUnfocused = false;
        run.Input.Next.Focused = false;
        run.Frame();
        Assert.False(Menu(run).paused);
    }

    [Fact]
    public void Nothing_pauses_before_the_climb_or_after_the_run()
    {
        using var run = new RunHost();
        Key(run, KeyName.Escape);
        run.Input.Next.Focused = false;
        run.Frame();
        Assert.False(Menu(run).paused);
        run.Avatar.LAUNCH();
        // Giving up straight after the launch ends the run with no frame in between, so the key
        // arrives when it is already over.
        run.Avatar.GiveUp();
        Key(run, KeyName.Pause);
        Assert.False(Menu(run).paused);
    }

    [Fact]
    public void A_pause_inside_a_hits_freeze_lets_the_freeze_finish_afterwards()
    {
        using var run = Climbing();
        run.Manager.FreezeGame(0.032f);
        // Called directly, so no frame passes between the start of the freeze and the pause. The
        // 30 paused frames would outlast 0.032 seconds if the freeze kept counting.
        Menu(run).Pause("key");
        run.Frame(30);
        Assert.True(GameFreeze.on);
        Key(run, KeyName.Pause);
        // The resume lands here and must hand back to the unfinished freeze instead of clearing
        // it. Three more frames then use up the rest and restore normal speed.
        run.Frame();
        Assert.True(GameFreeze.on); // what was left of the freeze
        run.Frame(3);
        Assert.False(GameFreeze.on);
        Assert.Equal(1, Time.timeScale);
    }
}
