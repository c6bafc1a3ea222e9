using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>The pointer and keys as of this frame's snapshot.</summary>
public static class Input
{
    private static InputState state = new();

    internal static void Use(InputState snapshot) => state = snapshot;

    /// <summary>The snapshot in use.</summary>
    internal static InputState InUse => state;

    public static int touchCount => state.Touches.Count;
    public static Touch GetTouch(int index) => state.Touches[index];

    /// <summary>Left button (0) only; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && state.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.MousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.MouseReleased;
    public static Vector3 mousePosition => new(state.MousePosition, 0);
    /// <summary>The keyboard's aim cursor in screen pixels while it shows, else null.</summary>
    public static Vector2? aimCursor => state.Aim;

    public static bool GetKeyDown(string key)
    {
        foreach (var k in state.KeysPressed)
        {
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
