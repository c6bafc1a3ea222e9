using System.Numerics;

namespace Skyshaft.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>What the backend saw this frame: the pointer in screen pixels (origin bottom left).</summary>
public sealed class InputState
{
    public readonly List<Touch> Touches = new(4);
    public bool MouseHeld;
    public bool MousePressed;
    public bool MouseReleased;
    public Vector2 MousePosition;
    /// <summary>Keys pressed this frame, by name ("M", "Escape", "F3", ...).</summary>
    public readonly List<string> KeysPressed = new(2);

    public void Clear()
    {
        Touches.Clear();
        KeysPressed.Clear();
        MousePressed = MouseReleased = false;
    }

    public void CopyFrom(InputState other)
    {
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysPressed.Clear();
        KeysPressed.AddRange(other.KeysPressed);
        MouseHeld = other.MouseHeld;
        MousePressed = other.MousePressed;
        MouseReleased = other.MouseReleased;
        MousePosition = other.MousePosition;
    }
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
