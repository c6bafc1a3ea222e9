using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop;

/// <summary>
/// The window's pointer, keys, touches and gamepad as the engine's input. The backend adds presses and
/// releases as the window library delivers them; they wait in order in a queue that hands each
/// frame its share (a press and a release inside one frame land in two frames). The left button
/// is mapped from window pixels into the view, origin bottom left.
/// </summary>
internal sealed class WindowInput(WindowInput.IFeed feed) : IInputSource
{
    /// <summary>What the backend adds as each frame takes its input: state it reads per frame rather than from events.</summary>
    public interface IFeed
    {
        void BeforeFrame(WindowInput input);
    }

    private readonly InputEventQueue queue = new();
    private readonly PointerTracker pointer = new();
    private readonly List<InputEvent> frame = new(16);
    private bool focusedAllAlong = true;
    private bool focusedNow = true;

    /// <summary>The first gamepad, as keys and taps; its aim cursor is drawn over the view.</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>A touch screen's fingers, each with its phase, as the game's touch list.</summary>
    public TouchTracker Touches { get; } = new();

    /// <summary>The view's place in the window, in window pixels.</summary>
    public ViewPlacement View { get; set; } = ViewPlacement.OneToOne(new PixelRect(0, 0, 1, 1));

    /// <summary>The pointer now, in window pixels, origin top left.</summary>
    public Vector2 Cursor { get; set; }

    /// <summary>Called every pass of the window's loop, minimised or not: a loss of focus is kept for the next frame to hear of.</summary>
    public void NoteFocus(bool focused)
    {
        focusedNow = focused;
        if (!focused) focusedAllAlong = false;
    }

    /// <summary>The left button went down or up at a point in window pixels.</summary>
    public void Button(bool down, Vector2 at)
    {
        Cursor = at;
        queue.Add(down ? InputEvent.Down(at) : InputEvent.Up(at));
    }

    /// <summary>A key the game listens to (<see cref="KeyName"/>) went down or up.</summary>
    public void Key(string name, bool down) => queue.Add(down ? InputEvent.KeyDown(name) : InputEvent.KeyUp(name));

    /// <summary>The gamepad as this frame read it.</summary>
    public void Pad(in GamepadState state, float seconds) => Gamepad.Update(state, seconds, View, queue);

    public void Poll(InputState state)
    {
        feed.BeforeFrame(this);
        queue.TakeFrame(frame);
        pointer.Update(state, View, Cursor, frame);
        Touches.TakeFrame(state.Touches, View);
        state.Focused = focusedAllAlong;
        focusedAllAlong = focusedNow;
    }
}
