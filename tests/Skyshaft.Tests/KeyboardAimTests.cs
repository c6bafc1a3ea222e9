/*
 * Drives whole headless sessions by keyboard and checks when keys aim and throw and when they
 * belong to the menus. Start builds a session in a temporary directory, fed by a script, by a Keys
 * source, or both. A test queues key changes in Keys.Next, steps the session so that they are
 * polled, and reads the outcome from trace events, the aim cursor or the focused control.
 * Trace.Listener is static, so the tests that listen set it back to null when done.
 */
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Run;
using Skyshaft.Shell;
using Skyshaft.Shell.Input;

namespace Skyshaft.Tests;

/// <summary>The keyboard's aim cursor and Space throw, through a whole headless session.</summary>
public sealed class KeyboardAimTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own data directory. A test's
    /// session is disposed when its method ends, before Dispose deletes the directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-keyboard-aim-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Keys as a window delivers them: each frame's downs and ups, held keys unsaid in between.</summary>
    private sealed class Keys : IInputSource
    {
        public readonly List<(bool Down, string Key)> Next = [];

        public void Poll(InputState state)
        {
            // Changes apply in the order they were queued, so a down and an up can both land in
            // one poll. Clearing the list afterwards leaves a pressed key down until a test queues
            // its release.
            foreach (var (down, key) in Next)
            {
                if (down) state.PressKey(key);
                else state.ReleaseKey(key);
            }
            Next.Clear();
        }
    }

    private GameSession Start(IInputSource? keys, string script = "")
    {
        // The options always name a script, so the file is written even when a test has no script
        // and passes only keys.
        File.WriteAllText(Path.Combine(dir, "keys.txt"), script);
        return GameSession.Start(new RunOptions
        {
            Headless = true, DataDir = dir, Seed = 1, Script = Path.Combine(dir, "keys.txt"), AttractAfter = 0,
        }, keys, null, false, null);
    }

    private static int Throws(List<TraceEvent> seen) => seen.Count(e => e.Name == "throw");

    /// <summary>
    /// Called after Start, so the list holds only events from the steps that follow.
    /// </summary>
    private static List<TraceEvent> Listen()
    {
        var seen = new List<TraceEvent>();
        Trace.Listener = seen.Add;
        return seen;
    }

    [Fact]
    public void Space_alone_in_a_script_throws_at_the_start_ring_and_launches_the_run()
    {
        // There is no key source here, so the one scripted Space must do it all; 200 steps give a
        // little over three seconds for the hook to reach the ring.
        using var session = Start(null, "10 key Space\n");
        var seen = Listen();
        for (var i = 0; i < 200; i++) session.Step(1f / 60);
        Trace.Listener = null;
        Assert.Contains(seen, e => e.Name == "wheel-hook" && e.Fields.Any(f => f.Value is "Ring"));
        Assert.True(session.Host.FindComponent<LevelManager>()!.launcher.GetLaunched());
    }

    [Fact]
    public void A_held_Space_throws_once_and_the_tap_spans_two_frames()
    {
        var keys = new Keys();
        using var session = Start(keys);
        var seen = Listen();
        session.Step(1f / 60);
        keys.Next.Add((true, KeyName.Space));
        session.Step(1f / 60);
        Assert.Equal(0, Throws(seen)); // the press lands now, the release in the next frame
        session.Step(1f / 60);
        Assert.Equal(1, Throws(seen));
        keys.Next.Add((true, KeyName.Space)); // auto-repeat: down again with no up between
        for (var i = 0; i < 4; i++) session.Step(1f / 60);
        Assert.Equal(1, Throws(seen));
        // Only a real release arms Space again. The second throw then needs two steps after the
        // new press, like the first.
        keys.Next.Add((false, KeyName.Space));
        session.Step(1f / 60);
        keys.Next.Add((true, KeyName.Space));
        session.Step(1f / 60);
        session.Step(1f / 60);
        Trace.Listener = null;
        Assert.Equal(2, Throws(seen));
    }

    [Fact]
    public void Held_arrows_move_the_cursor_and_never_reach_the_menus_behind_the_run()
    {
        var keys = new Keys();
        using var session = Start(keys);
        session.Step(1f / 60);
        var aim = session.Input.Aim;
        var start = aim.Cursor;
        keys.Next.Add((true, KeyName.Right));
        keys.Next.Add((true, KeyName.W));
        // The downs were queued once, so the cursor must keep moving on held state alone for 30
        // frames.
        for (var i = 0; i < 30; i++) session.Step(1f / 60);
        keys.Next.Add((false, KeyName.Right));
        keys.Next.Add((false, KeyName.W));
        session.Step(1f / 60);
        session.Step(1f / 60);
        var moved = aim.Cursor - start;
        // Half a second at full speed, split over two axes: each gets the distance divided by the
        // square root of 2, so a diagonal is no faster than a straight line.
        var expected = KeyboardAim.CursorSpeed * 30f / 60 / MathF.Sqrt(2); // both held for 30 frames, diagonally
        Assert.Equal(expected, moved.X, 1f);
        Assert.Equal(expected, moved.Y, 1f);
        Assert.True(aim.Shown);
        // The arrows would have focused a control had they reached the menus.
        Assert.Null(session.Host.Ui.Focused);
    }

    [Fact]
    public void With_a_control_focused_the_keys_are_the_menus_and_Space_presses_it()
    {
        var keys = new Keys();
        using var session = Start(keys);
        var seen = Listen();
        session.Step(1f / 60);
        // Tab gives a control the focus, and from then on the same arrows and Space act on the
        // menus.
        keys.Next.Add((true, KeyName.Tab));
        keys.Next.Add((false, KeyName.Tab));
        session.Step(1f / 60);
        var focused = session.Host.Ui.Focused;
        Assert.NotNull(focused);
        // The first in reading order is "Daily climb" at the top; Down moves to the buttons at the foot.
        keys.Next.Add((true, KeyName.Down));
        keys.Next.Add((false, KeyName.Down));
        session.Step(1f / 60);
        Assert.NotSame(focused, session.Host.Ui.Focused); // the arrow moved the focus, not the cursor
        Assert.False(session.Input.Aim.Shown);
        keys.Next.Add((true, KeyName.Space));
        for (var i = 0; i < 3; i++) session.Step(1f / 60);
        Trace.Listener = null;
        Assert.Equal(0, Throws(seen));
        Assert.NotEqual(SceneNames.Main, session.Host.SceneName); // it pressed the store or settings button
    }
}
