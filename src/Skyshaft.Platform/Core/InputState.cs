using System.Numerics;

namespace Skyshaft.Platform;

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
