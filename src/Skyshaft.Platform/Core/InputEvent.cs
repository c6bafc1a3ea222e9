using System.Numerics;

namespace Skyshaft.Platform;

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
