using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell.Input;

/// <summary>
/// A gamepad, turned into the window's own presses and releases so it takes the same path as
/// the keys and the mouse: the D-pad is the arrow keys (the menus' focus), A is Enter, B is Esc
/// (back) and Start is P (pause). The left stick moves an aim cursor over the view, starting in
/// its middle; while the cursor shows, A is a tap at its point instead, so it throws the wheel
/// like a click. The D-pad puts the cursor away again.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>Stick travel below this counts as resting.</summary>
    public const float DeadZone = 0.25f;
    /// <summary>Logical pixels a second at full tilt: the view's width in under a second.</summary>
    public const float CursorSpeed = 720f;

    /// <summary>Whether the aim cursor shows.</summary>
    public bool CursorShown { get; private set; }

    /// <summary>The aim cursor in logical view pixels, origin top left.</summary>
    public Vector2 Cursor { get; private set; }

    public void Update(in GamepadState pad, float seconds, ViewPlacement view, InputEventQueue queue)
    {
        var stick = pad.Stick;
        if (stick.Length() > DeadZone)
        {
            if (!CursorShown) Cursor = new Vector2(view.LogicalWidth / 2f, view.LogicalHeight / 2f);
            CursorShown = true;
            var moved = Cursor + stick * (CursorSpeed * Math.Clamp(seconds, 0f, Time.MaxFrameTime));
            Cursor = Vector2.Clamp(moved, Vector2.Zero, new Vector2(view.LogicalWidth - 1, view.LogicalHeight - 1));
        }
        if (pad.Up || pad.Down || pad.Left || pad.Right) CursorShown = false;
        if (pad.Up) Stroke(queue, KeyName.Up);
        if (pad.Down) Stroke(queue, KeyName.Down);
        if (pad.Left) Stroke(queue, KeyName.Left);
        if (pad.Right) Stroke(queue, KeyName.Right);
        if (pad.A)
        {
            if (CursorShown)
            {
                var at = view.ToWindow(Cursor);
                queue.Add(InputEvent.Down(at));
                queue.Add(InputEvent.Up(at));
            }
            else Stroke(queue, KeyName.Enter);
        }
        if (pad.B) Stroke(queue, KeyName.Escape);
        if (pad.Start) Stroke(queue, KeyName.Pause);
    }

    private static void Stroke(InputEventQueue queue, string key)
    {
        queue.Add(InputEvent.KeyDown(key));
        queue.Add(InputEvent.KeyUp(key));
    }
}
