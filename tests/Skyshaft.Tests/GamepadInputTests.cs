/*
 * Feeds made-up gamepad states through the path that real input takes and checks the InputState
 * that comes out. Pipeline.Frame lets GamepadInput queue its events, takes one frame's worth from
 * the queue and has PointerTracker write them into a state. The pad has two modes: with the cursor
 * shown, A taps at the cursor; without it, the buttons act as menu keys. The stick brings the
 * cursor up and the d-pad puts it away.
 */
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>A gamepad, faked frame by frame, through the window's own queue and pointer mapping.</summary>
public class GamepadInputTests
{
    // A 450x800 window: the 540x960 logical view shrunk to fit.
    private static readonly ViewPlacement View = Letterbox.Place(450, 800, 540, 960);

    /// <summary>
    /// Pad, queue and pointer live as long as the pipeline, since cursor position and held buttons
    /// carry over from frame to frame; a test therefore needs its own instance.
    /// </summary>
    private sealed class Pipeline
    {
        public readonly GamepadInput Pad = new();
        private readonly InputEventQueue queue = new();
        private readonly PointerTracker pointer = new();
        private readonly List<InputEvent> frame = [];

        public InputState Frame(GamepadState pad = default, float seconds = 1f / 60)
        {
            Pad.Update(pad, seconds, View, queue);
            queue.TakeFrame(frame);
            // A new state each frame, so presses and releases seen in it belong to that frame
            // alone.
            var state = new InputState();
            pointer.Update(state, View, Vector2.Zero, frame);
            return state;
        }
    }

    /// <summary>
    /// The flags run up, down, left, right, A, B, start, followed by the stick.
    /// </summary>
    private static GamepadState Stick(float x, float y) => new(false, false, false, false, false, false, false, new Vector2(x, y));
    private static readonly GamepadState A = new(false, false, false, false, true, false, false, default);

    [Fact]
    public void The_stick_shows_a_cursor_from_the_middle_and_A_taps_there_across_two_frames()
    {
        var p = new Pipeline();
        Assert.False(p.Pad.CursorShown);
        p.Frame(Stick(0.1f, 0)); // inside the dead zone: nothing
        Assert.False(p.Pad.CursorShown);
        p.Frame(Stick(1, 0), 0.25f);
        Assert.True(p.Pad.CursorShown);
        // The cursor starts at the middle of the 540x960 view, (270, 480), and a full push for a
        // quarter of a second adds a quarter of the speed.
        Assert.Equal(new Vector2(270 + GamepadInput.CursorSpeed / 4, 480), p.Pad.Cursor);

        var press = p.Frame(A);
        var release = p.Frame();
        Assert.True(press.MousePressed);
        Assert.False(press.MouseReleased);
        Assert.True(release.MouseReleased);
        // The engine's screen has its origin bottom left; the logical view is 960 tall.
        Assert.Equal(450, release.MousePosition.X, 0);
        // Mid-height stays 960 - 480 = 480 when y is turned over. Both checks round to whole
        // units, which absorbs float error from the 5/6 window scale.
        Assert.Equal(480, release.MousePosition.Y, 0);
    }

    [Fact]
    public void The_cursor_stays_inside_the_view()
    {
        var p = new Pipeline();
        // Three seconds of full push, far more than the way to the corner needs, so only the clamp
        // can leave the cursor at exactly zero.
        for (var i = 0; i < 10; i++) p.Frame(Stick(-1, -1), 0.3f);
        Assert.Equal(Vector2.Zero, p.Pad.Cursor);
    }

    [Theory]
    [InlineData("up", KeyName.Up)]
    [InlineData("down", KeyName.Down)]
    [InlineData("left", KeyName.Left)]
    [InlineData("right", KeyName.Right)]
    [InlineData("a", KeyName.Enter)]
    [InlineData("b", KeyName.Escape)]
    [InlineData("start", KeyName.Pause)]
    public void Without_the_cursor_the_buttons_are_the_menu_keys(string button, string key)
    {
        // A new pipeline has no cursor yet, which is why A gives Enter here and not a tap.
        var p = new Pipeline();
        var pad = new GamepadState(button == "up", button == "down", button == "left", button == "right", button == "a", button == "b", button == "start", default);
        var state = p.Frame(pad);
        Assert.Equal([key], state.KeysPressed);
        Assert.False(state.MousePressed);
    }

    [Fact]
    public void The_d_pad_puts_the_cursor_away_so_A_presses_the_focused_button_again()
    {
        var p = new Pipeline();
        p.Frame(Stick(0, 1));
        p.Frame(new GamepadState(false, true, false, false, false, false, false, default));
        Assert.False(p.Pad.CursorShown);
        // Down is no longer held in this frame, so Enter is the only key pressed.
        Assert.Equal([KeyName.Enter], p.Frame(A).KeysPressed);
    }
}
