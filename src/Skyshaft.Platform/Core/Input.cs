using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>The pointer and keys as of this frame's snapshot.</summary>
public static class Input
{
    private static readonly ClassWide<InputState> inUse = new(static () => new());

    internal static void Use(InputState snapshot) => inUse.Value = snapshot;

    /// <summary>The snapshot in use.</summary>
    internal static InputState InUse => inUse.Value;

    public static int touchCount => inUse.Value.Touches.Count;
    public static Touch GetTouch(int index) => inUse.Value.Touches[index];

    /// <summary>Left button (0) only; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && inUse.Value.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && inUse.Value.MousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && inUse.Value.MouseReleased;
    public static Vector3 mousePosition => new(inUse.Value.MousePosition, 0);
    /// <summary>The keyboard's aim cursor in screen pixels while it shows, else null.</summary>
    public static Vector2? aimCursor => inUse.Value.Aim;

    public static bool GetKeyDown(string key)
    {
        foreach (var k in inUse.Value.KeysPressed)
        {
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
