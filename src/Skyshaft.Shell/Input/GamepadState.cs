using System.Numerics;

namespace Skyshaft.Shell.Input;

/// <summary>A gamepad as one frame read it: the buttons pressed since the last frame, and the left stick (x right, y down, -1 to 1).</summary>
internal readonly record struct GamepadState(bool Up, bool Down, bool Left, bool Right, bool A, bool B, bool Start, Vector2 Stick);
