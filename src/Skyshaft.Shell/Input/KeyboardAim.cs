using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Run;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell.Input;

/// <summary>
/// Throwing without a mouse: during a run, the arrows or WASD move an aim cursor over the view and
/// Space taps at it, a press in this frame and the release in the next, so the game, its rule
/// for taps and a replay see a tap like any other. Before the launch the cursor stands on the
/// start ring, so Space alone launches. A Space that is still held (a key's auto-repeat) never
/// throws again. While a control shows the focus frame, or on the results page or the pause card,
/// the keys are the menus' again; the cursor shows from the first aim key until the mouse is pressed.
/// </summary>
internal sealed class KeyboardAim
{
    /// <summary>Logical pixels a second while a key is held: the view's width in just over a second.</summary>
    public const float CursorSpeed = 480f;

    private bool up, down, left, right, spaceHeld;
    private bool releaseDue;
    private LevelManager? run;

    /// <summary>The cursor in screen pixels (origin bottom left), as the game's pointer goes.</summary>
    public Vector2 Cursor { get; private set; }

    /// <summary>Whether the cursor is drawn: from the first aim key in a run until a mouse press.</summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// Turns this frame's aim keys into cursor moves and taps; <paramref name="seconds"/> is the
    /// frame's time. The first <paramref name="fromWindow"/> events are the window's, whose keys
    /// are held from down to up; a script's key line after them is a stroke of its own.
    /// </summary>
    public void Apply(InputState state, GameHost host, float seconds, int fromWindow)
    {
        var freshSpace = false;
        var aimKey = false;
        bool nudgeUp = false, nudgeDown = false, nudgeLeft = false, nudgeRight = false;
        for (var i = 0; i < state.Events.Count; i++)
        {
            var e = state.Events[i];
            if (e.Kind == InputEventKind.PointerDown && i < fromWindow) Shown = false;
            if (e.Key == null) continue;
            var isDown = e.Kind == InputEventKind.KeyDown;
            var stroke = i >= fromWindow;
            if (stroke && !isDown) continue;
            if (Is(e.Key, KeyName.Space))
            {
                freshSpace |= isDown && (stroke || !spaceHeld);
                if (!stroke) spaceHeld = isDown;
                aimKey = true;
            }
            else if (Is(e.Key, KeyName.Up) || Is(e.Key, KeyName.W)) Track(stroke, isDown, ref up, ref nudgeUp, ref aimKey);
            else if (Is(e.Key, KeyName.Down) || Is(e.Key, KeyName.S)) Track(stroke, isDown, ref down, ref nudgeDown, ref aimKey);
            else if (Is(e.Key, KeyName.Left) || Is(e.Key, KeyName.A)) Track(stroke, isDown, ref left, ref nudgeLeft, ref aimKey);
            else if (Is(e.Key, KeyName.Right) || Is(e.Key, KeyName.D)) Track(stroke, isDown, ref right, ref nudgeRight, ref aimKey);
        }
        if (releaseDue)
        {
            releaseDue = false;
            state.Release(Cursor);
        }
        if (!Aiming(host))
        {
            Shown = false;
            return;
        }
        TakeAimKeys(state);
        if (aimKey) Shown = true;
        var step = new Vector2((right || nudgeRight ? 1 : 0) - (left || nudgeLeft ? 1 : 0), (up || nudgeUp ? 1 : 0) - (down || nudgeDown ? 1 : 0));
        if (step != Vector2.Zero)
        {
            // Logical pixels to the screen's, so the speed is the same at every view size.
            var pixels = CursorSpeed * Math.Clamp(seconds, 0f, Time.MaxFrameTime) * Screen.width / Letterbox.LogicalWidth;
            Cursor = Vector2.Clamp(Cursor + Vector2.Normalize(step) * pixels, Vector2.Zero, new Vector2(Screen.width - 1, Screen.height - 1));
        }
        if (Shown) state.Aim = Cursor;
        if (freshSpace)
        {
            state.Press(Cursor);
            releaseDue = true;
        }
    }

    /// <summary>A window's key is held from its down to its up; a script's stroke moves the cursor for its one frame.</summary>
    private static void Track(bool stroke, bool isDown, ref bool held, ref bool nudge, ref bool aimKey)
    {
        aimKey = true;
        if (stroke) nudge = true;
        else held = isDown;
    }

    /// <summary>A run is on, not paused or over, and no control has the focus; a new run puts the cursor on its start ring.</summary>
    private bool Aiming(GameHost host)
    {
        if (host.SceneName != SceneNames.Main || host.Ui.Focused != null) return false;
        if (run == null || !run.IsAlive)
        {
            run = host.FindComponent<LevelManager>();
            if (run == null) return false;
            Shown = false;
            if (Camera.main is { } camera)
            {
                var ring = camera.WorldToScreenPoint(Vector3.Zero);
                Cursor = new Vector2(ring.X, ring.Y);
            }
        }
        return !run.paused && run.launcher is { IsAlive: true } launcher && !launcher.GetDone();
    }

    /// <summary>The aim keys are the cursor's now: the menus behind the run never see them.</summary>
    private static void TakeAimKeys(InputState state)
    {
        for (var i = state.KeysPressed.Count - 1; i >= 0; i--)
        {
            if (IsAimKey(state.KeysPressed[i])) state.KeysPressed.RemoveAt(i);
        }
        for (var i = state.Events.Count - 1; i >= 0; i--)
        {
            if (state.Events[i].Key is { } key && IsAimKey(key)) state.Events.RemoveAt(i);
        }
    }

    private static bool IsAimKey(string key) =>
        Is(key, KeyName.Space) || Is(key, KeyName.Up) || Is(key, KeyName.Down) || Is(key, KeyName.Left) || Is(key, KeyName.Right)
        || Is(key, KeyName.W) || Is(key, KeyName.A) || Is(key, KeyName.S) || Is(key, KeyName.D);

    private static bool Is(string key, string name) => string.Equals(key, name, StringComparison.OrdinalIgnoreCase);
}
