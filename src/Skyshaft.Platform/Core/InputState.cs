using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>
/// What the backend saw this frame: the pointer in screen pixels (origin bottom left), and every
/// press and release in the order they came (<see cref="Events"/>; a replay records those).
/// Use <see cref="Press"/>, <see cref="Release"/> and <see cref="PressKey"/> to add input, so the
/// flags and the event list agree.
/// </summary>
public sealed class InputState
{
    public readonly List<Touch> Touches = new(4);
    public bool MouseHeld;
    public bool MousePressed;
    public bool MouseReleased;
    public Vector2 MousePosition;
    /// <summary>Keys pressed this frame, by name (<see cref="KeyName"/>).</summary>
    public readonly List<string> KeysPressed = new(2);
    /// <summary>This frame's presses and releases, in the order they came.</summary>
    public readonly List<InputEvent> Events = new(8);
    /// <summary>
    /// Whether the window had the player's attention all along since the last frame: false when it
    /// lost focus or was minimised meanwhile, even if it is back by now. Hosts with no window leave it true.
    /// </summary>
    public bool Focused = true;
    /// <summary>
    /// A cursor that keys steer instead of the pointer, in screen pixels, while it shows (null
    /// otherwise). Only drawn: the taps it makes are ordinary presses and releases.
    /// </summary>
    public Vector2? Aim;

    /// <summary>The pointer goes down at a screen point.</summary>
    public void Press(Vector2 at)
    {
        MousePosition = at;
        MousePressed = true;
        MouseHeld = true;
        Events.Add(InputEvent.Down(at));
    }

    /// <summary>The pointer comes up at a screen point.</summary>
    public void Release(Vector2 at)
    {
        MousePosition = at;
        MouseReleased = true;
        MouseHeld = false;
        Events.Add(InputEvent.Up(at));
    }

    public void PressKey(string key)
    {
        KeysPressed.Add(key);
        Events.Add(InputEvent.KeyDown(key));
    }

    public void ReleaseKey(string key) => Events.Add(InputEvent.KeyUp(key));

    /// <summary>Drops a pressed key (one the shell keeps for itself), from the list and the events alike.</summary>
    public void RemoveKeyAt(int index)
    {
        var key = KeysPressed[index];
        KeysPressed.RemoveAt(index);
        for (var i = Events.Count - 1; i >= 0; i--)
        {
            var e = Events[i];
            if (e.Key == null || !string.Equals(e.Key, key, StringComparison.OrdinalIgnoreCase)) continue;
            if (e.Kind != InputEventKind.KeyDown) continue;
            Events.RemoveAt(i);
            break;
        }
    }

    public void Clear()
    {
        Touches.Clear();
        KeysPressed.Clear();
        Events.Clear();
        MousePressed = MouseReleased = false;
        Focused = true;
        Aim = null;
    }

    public void CopyFrom(InputState other)
    {
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysPressed.Clear();
        KeysPressed.AddRange(other.KeysPressed);
        Events.Clear();
        Events.AddRange(other.Events);
        MouseHeld = other.MouseHeld;
        MousePressed = other.MousePressed;
        MouseReleased = other.MouseReleased;
        MousePosition = other.MousePosition;
        Focused = other.Focused;
        Aim = other.Aim;
    }
}
