using System.Globalization;
using System.Numerics;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Input;

/// <summary>
/// Keeps every input event the game saw in the current run, frame by frame, as input script events:
/// presses and releases at their view pixel, moves while held, keys. Written out, the events replay
/// the same input through <see cref="ScriptInputSource"/> (the view pixels mean the same only at the
/// same view size). Each run starts the events afresh (<see cref="BeginRun"/>), numbered from the
/// run's first frame, so a session of thousands of runs keeps one run's input, not all of it.
/// Order within a frame follows what the frame's state allows: a release that ends an earlier hold
/// comes before a new press; a press and release within one frame, in that order.
/// </summary>
internal sealed class InputRecorder
{
    private readonly List<ScriptEvent> events = new(256);
    private bool held;
    private Vector2 heldAt;

    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>Frames of the session before the current run's first: its frame 1 is the session's frame this + 1.</summary>
    public int FramesBefore { get; private set; }

    /// <summary>A run begins after <paramref name="framesBefore"/> frames of the session: the events so far are let go.</summary>
    public void BeginRun(int framesBefore)
    {
        events.Clear();
        FramesBefore = framesBefore;
    }

    /// <summary>Takes the input of <paramref name="frame"/> as the game will see it.</summary>
    public void Record(int frame, InputState state)
    {
        frame -= FramesBefore;
        var at = state.MousePosition;
        if (state.MousePressed)
        {
            if (held && state.MouseReleased && state.MouseHeld)
            {
                Add(frame, ScriptAction.Release, at);
                Add(frame, ScriptAction.Press, at);
            }
            else
            {
                Add(frame, ScriptAction.Press, at);
                if (state.MouseReleased) Add(frame, ScriptAction.Release, at);
            }
        }
        else if (state.MouseReleased)
        {
            Add(frame, ScriptAction.Release, at);
        }
        else if (state.MouseHeld && held && at != heldAt)
        {
            Add(frame, ScriptAction.Move, at);
        }
        held = state.MouseHeld;
        heldAt = at;
        var keys = state.KeysPressed;
        for (var i = 0; i < keys.Count; i++) events.Add(new ScriptEvent(frame, ScriptAction.Key, ScriptTarget.None, default, keys[i], 0));
    }

    private void Add(int frame, ScriptAction action, Vector2 at) =>
        events.Add(new ScriptEvent(frame, action, ScriptTarget.Screen, at, "", 0));

    /// <summary>Writes the events as a script: comment lines first, then one event a line, then "<paramref name="endFrame"/> end" when given.</summary>
    public void WriteScript(TextWriter writer, IEnumerable<string> comments, int? endFrame = null)
    {
        foreach (var c in comments) writer.WriteLine("# " + c);
        foreach (var e in events) writer.WriteLine(Line(e));
        if (endFrame is { } end) writer.WriteLine(end.ToString(CultureInfo.InvariantCulture) + " end");
    }

    /// <summary>One event as a script line; numbers in the shortest form that reads back exactly.</summary>
    public static string Line(ScriptEvent e)
    {
        var frame = e.Frame.ToString(CultureInfo.InvariantCulture);
        if (e.Action == ScriptAction.Key) return $"{frame} key {e.Name}";
        var action = e.Action.ToString().ToLowerInvariant();
        var x = e.Point.X.ToString("R", CultureInfo.InvariantCulture);
        var y = e.Point.Y.ToString("R", CultureInfo.InvariantCulture);
        return $"{frame} {action} screen {x} {y}";
    }
}
