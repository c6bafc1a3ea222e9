/*
 * Checks that a text script of timed input becomes events and that those events reach a running
 * game. The parsing tests call InputScript.Parse or Load directly and look at frame order, line
 * numbers and error messages. The playback tests go through HostWithScript, which joins a parsed
 * script to a host holding one camera and a PointerLog, then call host.Frame once for each frame.
 * PointerLog reads Input as game code would, so its strings show what got through the shell, and
 * in which frame.
 */
using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Shell.Input;

namespace Skyshaft.Tests;

public class InputScriptTests
{
    [Fact]
    public void Parses_each_kind_of_line()
    {
        var events = InputScript.Parse("""
            # the first tap
            120 release world 0 0.5
            300 press ui "Store"   # a comment after a line
            301 release ui "Buy more fuel"
            400 key M

            10 press screen 270.5 -3e1
            11 move world -1 2
            500 end
            """);
        // Events come back sorted by frame, not as written: frames 10 and 11 stand last but one in
        // the text and first here. The last value of each event is its source line, kept through
        // the sort for later errors.
        Assert.Equal(
        [
            new ScriptEvent(10, ScriptAction.Press, ScriptTarget.Screen, new Vector2(270.5f, -30f), "", 7),
            new ScriptEvent(11, ScriptAction.Move, ScriptTarget.World, new Vector2(-1, 2), "", 8),
            new ScriptEvent(120, ScriptAction.Release, ScriptTarget.World, new Vector2(0, 0.5f), "", 2),
            new ScriptEvent(300, ScriptAction.Press, ScriptTarget.Ui, default, "Store", 3),
            new ScriptEvent(301, ScriptAction.Release, ScriptTarget.Ui, default, "Buy more fuel", 4),
            new ScriptEvent(400, ScriptAction.Key, ScriptTarget.None, default, "M", 5),
            new ScriptEvent(500, ScriptAction.End, ScriptTarget.None, default, "", 9),
        ], events);
    }

    [Fact]
    public void Events_of_one_frame_keep_their_written_order()
    {
        // The sort must be stable: the release stands before the press in frame 5, and swapping
        // them would change which state the button ends in.
        var events = InputScript.Parse("5 release world 1 1\n5 press world 2 2\n3 key F3\n");
        Assert.Equal([3, 5, 5], events.Select(e => e.Frame));
        Assert.Equal([ScriptAction.Key, ScriptAction.Release, ScriptAction.Press], events.Select(e => e.Action));
    }

    [Theory]
    [InlineData("ten press world 0 0", "frame number")]
    [InlineData("0 press world 0 0", "frame number")]
    [InlineData("-5 press world 0 0", "frame number")]
    [InlineData("12", "action must follow")]
    [InlineData("12 tap world 0 0", "unknown action \"tap\"")]
    [InlineData("12 press", "needs a target")]
    [InlineData("12 press sky 0 0", "unknown target \"sky\"")]
    [InlineData("12 press world 0", "two numbers")]
    [InlineData("12 press world 0 up", "\"up\" is not a number")]
    [InlineData("12 press world 0 NaN", "\"NaN\" is not a number")]
    [InlineData("12 press ui \"Store", "not closed")]
    [InlineData("12 press ui", "one button label")]
    [InlineData("12 press ui Store extra", "one button label")]
    [InlineData("12 key", "one key name")]
    [InlineData("12 end now", "end takes nothing more")]
    public void A_bad_line_is_an_error_naming_its_line(string bad, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse($"# fine\n10 key M\n{bad}\n", "play.txt"));
        Assert.StartsWith("play.txt:3: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_error()
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Load("/nonexistent/script.txt"));
        Assert.Contains("/nonexistent/script.txt", e.Message);
    }

    private sealed class PointerLog : Component
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            // One frame can log several entries, in the order down, held, up. A press frame gives
            // both "down" and "held", a release frame only "up".
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"{Time.frameCount} down {p.X} {p.Y}");
            if (Input.GetMouseButton(0)) Seen.Add($"{Time.frameCount} held {p.X} {p.Y}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"{Time.frameCount} up {p.X} {p.Y}");
            foreach (var k in new[] { "M", "Escape", "F3" })
            {
                if (Input.GetKeyDown(k)) Seen.Add($"{Time.frameCount} key {k}");
            }
        }
    }

    private sealed class NoButtons : IUiButtonFinder
    {
        /// <summary>
        /// Finds nothing whatever the label, so a ui event fails when it is played, not when it is
        /// parsed.
        /// </summary>
        public bool TryFindButton(string label, out Vector2 screenPoint)
        {
            screenPoint = default;
            return false;
        }
    }

    /// <summary>
    /// The input is made first because the host's options take it, and it gets its Host only once
    /// that exists. The camera is set up before any frame runs, since world points are turned into
    /// pixels through it.
    /// </summary>
    private static (GameHost Host, PointerLog Log, ShellInput Input) HostWithScript(string script)
    {
        var input = new ShellInput(null);
        var host = new GameHost(new HostOptions { Input = input, DataDirectory = Path.GetTempPath() });
        input.Script = new ScriptInputSource(InputScript.Parse(script), new NoButtons());
        input.Host = host;
        Screen.SetSize(540, 960);
        var cam = host.CreateObject("Main Camera", Tags.MainCamera);
        cam.AddComponent<Camera>(c => c.orthographicSize = 10);
        cam.Transform.Position = new Vector3(0, 5, -10);
        var log = host.CreateObject("log").AddComponent<PointerLog>();
        return (host, log, input);
    }

    [Fact]
    public void World_points_reach_the_game_as_screen_points_through_the_camera_in_the_named_frames()
    {
        // 960 pixels show 20 units: 48 pixels a unit, the camera's centre (0, 5) at (270, 480).
        var (host, log, _) = HostWithScript("2 press world 1 5\n3 move world 0 0\n4 release world 0 0\n");
        // Frame 1 has no event and logs nothing. World (1, 5) is one unit right of the centre, 270
        // + 48 = 318; world (0, 0) is five units below it, 480 - 5 * 48 = 240.
        for (var i = 0; i < 5; i++) host.Frame(1f / 60);
        Assert.Equal(["2 down 318 480", "2 held 318 480", "3 held 270 240", "4 up 270 240"], log.Seen);
    }

    [Fact]
    public void The_mute_key_is_the_shells_and_other_keys_go_to_the_game()
    {
        // Frames 1 and 2 play the first M, which mutes; frames 3 to 6 take in the "m" at frame 5,
        // which unmutes, so the key's case does not matter. Neither shows in the log, though
        // PointerLog watches for M.
        var (host, log, _) = HostWithScript("2 key M\n2 key Escape\n3 key F3\n5 key m\n");
        host.Frame(1f / 60);
        host.Frame(1f / 60);
        Assert.True(host.Audio.Muted);
        for (var i = 0; i < 4; i++) host.Frame(1f / 60);
        Assert.False(host.Audio.Muted);
        Assert.Equal(["2 key Escape", "3 key F3"], log.Seen);
    }

    [Fact]
    public void A_ui_press_with_no_such_button_names_the_line_and_frame()
    {
        var (host, _, _) = HostWithScript("\n3 press ui \"Store\"\n");
        host.Frame(1f / 60);
        host.Frame(1f / 60);
        var e = Assert.Throws<ScriptException>(() => host.Frame(1f / 60));
        Assert.Contains("line 2", e.Message);
        Assert.Contains("\"Store\"", e.Message);
        Assert.Contains("frame 3", e.Message);
    }
}
