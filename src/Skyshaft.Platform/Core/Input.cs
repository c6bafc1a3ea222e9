using System.Numerics;

namespace Skyshaft.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>What a press or release did.</summary>
public enum InputEventKind { PointerDown, PointerUp, KeyDown, KeyUp }

/// <summary>
/// One press or release, as the backend delivered it. A pointer event's position is a screen
/// point (origin bottom left); a key event names its key (<see cref="KeyName"/>).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, string? Key = null)
{
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent KeyDown(string key) => new(InputEventKind.KeyDown, default, key);
    public static InputEvent KeyUp(string key) => new(InputEventKind.KeyUp, default, key);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
}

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
    }
}

/// <summary>The names keys go by in <see cref="Input.GetKeyDown"/>, scripts and traces.</summary>
public static class KeyName
{
    public const string Escape = "Escape";
    public const string Pause = "P";
    public const string Mute = "M";
    public const string Fullscreen = "F11";
    public const string FrameRate = "F3";
    public const string Tab = "Tab";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Enter = "Enter";
    public const string Space = "Space";
}

/// <summary>Source of each frame's input: the window backend, or a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's input; called once at the start of each frame.</summary>
    void Poll(InputState state);
}

/// <summary>The pointer and keys as of this frame's snapshot.</summary>
public static class Input
{
    private static InputState state = new();

    internal static void Use(InputState snapshot) => state = snapshot;

    public static int touchCount => state.Touches.Count;
    public static Touch GetTouch(int index) => state.Touches[index];

    /// <summary>Left button (0) only; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && state.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.MousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.MouseReleased;
    public static Vector3 mousePosition => new(state.MousePosition, 0);

    public static bool GetKeyDown(string key)
    {
        foreach (var k in state.KeysPressed)
        {
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}

/// <summary>The size of the game view in pixels, as the camera and the UI see it.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset() => SetSize(540, 960);
}
