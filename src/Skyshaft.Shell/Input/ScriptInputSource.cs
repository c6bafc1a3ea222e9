using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell.Input;

/// <summary>
/// Feeds a script's events into the frame they name. Points in world units go through the main
/// camera to screen points, so the game sees them exactly as it sees a player's pointer.
/// </summary>
internal sealed class ScriptInputSource(IReadOnlyList<ScriptEvent> events, IUiButtonFinder buttons) : IInputSource
{
    private int next;
    private bool held;
    private Vector2 position;

    /// <summary>The frame of the last event (0 for an empty script).</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>The frame of the script's "end" line, when it has one: the run's last frame.</summary>
    public int? EndFrame { get; } = FindEnd(events);

    private static int? FindEnd(IReadOnlyList<ScriptEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Action == ScriptAction.End) return events[i].Frame;
        }
        return null;
    }

    /// <summary>True while the script holds the pointer down.</summary>
    public bool Holding => held;

    public void Poll(InputState state)
    {
        // Called before the clock advances: the frame being polled is the next one.
        var frame = GameHost.Current.FrameCount + 1;
        if (held)
        {
            state.MouseHeld = true;
            state.MousePosition = position;
        }
        while (next < events.Count && events[next].Frame <= frame)
        {
            Apply(events[next], state);
            next++;
        }
    }

    private void Apply(ScriptEvent e, InputState state)
    {
        if (e.Action == ScriptAction.End) return;
        if (e.Action == ScriptAction.Key)
        {
            state.PressKey(e.Name);
            return;
        }
        position = Resolve(e);
        state.MousePosition = position;
        switch (e.Action)
        {
            case ScriptAction.Press:
                held = true;
                state.Press(position);
                break;
            case ScriptAction.Release:
                held = false;
                state.Release(position);
                break;
            case ScriptAction.Move:
                state.MouseHeld = held;
                break;
        }
    }

    private Vector2 Resolve(ScriptEvent e)
    {
        switch (e.Target)
        {
            case ScriptTarget.World:
                var cam = Camera.main ?? throw new ScriptException($"script line {e.Line}: frame {e.Frame} has no main camera to place a world point");
                var p = cam.WorldToScreenPoint(new Vector3(e.Point, 0));
                return new Vector2(p.X, p.Y);
            case ScriptTarget.Ui:
                if (!buttons.TryFindButton(e.Name, out var centre))
                    throw new ScriptException($"script line {e.Line}: no button labelled \"{e.Name}\" is on screen at frame {e.Frame}");
                return centre;
            default:
                return e.Point;
        }
    }
}
