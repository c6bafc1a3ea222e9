/*
 * Runs headless sessions on a start screen with a two-second idle limit and checks what the demo
 * does to the player's data. Start lays down a known save and begins recording trace events; Step
 * and StepUntil then drive the session frame by frame, and the tests read the outcome from the
 * host, the recorded events and the files on disk. One test lets the demo end by itself, another
 * breaks into it with a scripted pointer, and the last checks only how the idle time is resolved.
 * Start has to come first, since the session behind Host and Attract is null until then.
 */
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Shell;
using Skyshaft.Shell.Autoplay;

namespace Skyshaft.Tests;

/// <summary>A pointer that presses at a given frame, holds, then lets go, as a player's hand does.</summary>
internal sealed class HandAt(int pressFrame, int releaseFrame, System.Numerics.Vector2 at) : IInputSource
{
    public void Poll(InputState state)
    {
        // The source is polled before the counter moves on, so the frame about to run is one more
        // than the count. With 300 and 330 the button is pressed in frame 300, held through 329
        // and released in 330, when held is already false.
        var frame = Time.frameCount + 1;
        state.MousePosition = at;
        state.MousePressed = frame == pressFrame;
        state.MouseHeld = frame >= pressFrame && frame < releaseFrame;
        state.MouseReleased = frame == releaseFrame;
    }
}

/// <summary>
/// The test framework builds a new instance for each test, so the folder, event list and session
/// are not shared between them.
/// </summary>
public sealed class AttractModeTests : IDisposable
{
    private const float IdleSeconds = 2f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skyshaft-attract-" + Guid.NewGuid().ToString("N"));
    private readonly List<TraceEvent> events = new();
    private GameSession session = null!;

    private GameHost Host => session.Host;
    private AttractMode Attract => session.Attract!;
    private string SavePath => Host.Files.PathOf(SaveData.FileName);

    /// <summary>A player with some progress on disk, in a window that nobody touches (unless <paramref name="hand"/> does).</summary>
    private void Start(IInputSource? hand = null)
    {
        Directory.CreateDirectory(dir);
        // AttractAfter has to be given here: a headless session without it resolves to 0, which
        // turns the demo off.
        session = GameSession.Start(new RunOptions { Headless = true, AttractAfter = IdleSeconds, DataDir = dir, Seed = 2 }, hand, null, false, null);
        Trace.Listener = events.Add;
        Step(1);
        SaveData.saveData!.money = 1234;
        SaveData.saveData.launcherSpeed = 9;
        SaveData.saveData.Save();
        Host.Files.Writes.Drain(); // the player's record is on disk before the screen goes idle
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Screen is shared by the whole class, so the size is set before each frame to keep
            // the pointer position and layout independent of what ran earlier.
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            session.StepWritten(HeadlessRunner.FrameTime);
        }
    }

    private bool StepUntil(Func<bool> done, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // once more at the end, so the last allowed frame still counts.
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step(1);
        }
        return done();
    }

    private bool Launched => Host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>()?.GetLaunched() ?? false;

    public void Dispose()
    {
        // The listener goes first so that closing the session records nothing more. The session
        // may be null if starting it failed, and it closes before the folder it works in is
        // deleted.
        Trace.Listener = null;
        session?.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void An_idle_start_screen_plays_one_demo_run_and_leaves_the_players_record_as_it_was()
    {
        Start();
        var saved = File.ReadAllBytes(SavePath);
        // Sorted because the order in which a folder lists its files is not guaranteed.
        var filesBefore = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();

        Step(60);
        Assert.False(Attract.Playing);
        Assert.True(StepUntil(() => Attract.Playing, 90), "no demo after the idle time");
        Assert.NotEqual(Host.Files.Home, Host.Files.Root);
        Assert.True(StepUntil(() => Launched, 300), "the demo never launched the climb");
        Assert.Contains(Host.Objects, o => o.Name == "DemoBanner");

        Assert.True(StepUntil(() => !Attract.Playing, 6000), "the demo run never ended");
        Step(2);
        // Without this the byte comparison below could pass merely because the demo never saved.
        Assert.Contains(events, e => e.Name == "save"); // the demo's run saved, where it could do no harm
        Assert.Equal("over", events.Last(e => e.Name == "demo-end").Fields.Single(f => f.Key == "why").Value);
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
        Assert.Equal(filesBefore, Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray());
        // Nor is the demo kept among the player's replays.
        Assert.False(Directory.Exists(Path.Combine(dir, Shell.Replays.ReplayLibrary.FolderName)));
        Assert.Equal(Host.Files.Home, Host.Files.Root);
        Assert.Equal(1234, SaveData.saveData!.money);
        Assert.Equal(9, SaveData.saveData.launcherSpeed);
        // A fresh start screen, and the next demo only after another idle spell.
        Assert.Equal(SceneNames.Main, Host.SceneName);
        Assert.False(Launched);
        Assert.DoesNotContain(Host.Objects, o => o.Name == "DemoBanner");
        // Only about 62 frames have passed since the demo ended, roughly one second of the two
        // needed, so a second demo here would mean the idle count had not restarted.
        Step(60);
        Assert.False(Attract.Playing);
        Assert.Equal(1, Attract.DemosPlayed);
    }

    [Fact]
    public void A_press_during_the_demo_hands_back_a_fresh_start_screen_and_throws_nothing()
    {
        // Idle for 2 s, the demo starts; the hand comes down 3 s later and lets go half a second after.
        const int press = 300;
        const int release = 330;
        Start(new HandAt(press, release, new System.Numerics.Vector2(270, 300)));
        Assert.True(StepUntil(() => Attract.Playing, 200));
        // Stops one frame short of the press: if the demo began at frame 121, this steps 300 - 121
        // - 1 = 178 frames, to 299.
        Step(press - Host.FrameCount - 1);
        Assert.True(Attract.Playing);
        Step(1);
        Assert.False(Attract.Playing);
        Assert.Equal("player", events.Last(e => e.Name == "demo-end").Fields.Single(f => f.Key == "why").Value);
        // The demo may have thrown by itself, so the count is compared before and after instead of
        // being expected to be zero.
        var throwsBefore = events.Count(e => e.Name == "throw");

        // Runs 30 frames past the release, from 300 to 360, because letting go is what normally
        // throws; the press that ended the demo must not turn into a throw.
        Step(release - Host.FrameCount + 30);
        Assert.Equal(SceneNames.Main, Host.SceneName);
        Assert.False(Launched);
        Assert.Equal(throwsBefore, events.Count(e => e.Name == "throw"));
        Assert.Equal(1234, SaveData.saveData!.money);
        Assert.False(Attract.Playing);
    }

    /// <summary>
    /// With nothing asked, any one of the three flags gives 0, and only a plain window gets 30. A
    /// value that was asked for wins over the flags, as 5 does in the headless row, and an asked 0
    /// stays 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null, 30f)]
    [InlineData(true, false, false, null, 0f)]
    [InlineData(false, true, false, null, 0f)]
    [InlineData(false, false, true, null, 0f)]
    [InlineData(true, false, false, 5f, 5f)]
    [InlineData(false, false, false, 0f, 0f)]
    public void The_demo_waits_thirty_seconds_in_the_window_and_is_off_for_machines(bool headless, bool autoplay, bool scripted, float? asked, float expected)
    {
        var options = new RunOptions { Headless = headless, Autoplay = autoplay, Script = scripted ? "s.txt" : null, AttractAfter = asked };
        Assert.Equal(expected, options.ResolveAttractAfter());
    }
}
