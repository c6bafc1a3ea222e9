namespace Skyshaft.Shell.Replays;

/// <summary>
/// The frame stream of a replay. Each frame is a flags byte, the frame's delta time (float), then
/// only what changed since the frame before: the view size (two ints), the button bits (held,
/// pressed, released), the pointer (two floats), the touches (a count, then finger, phase and
/// position each), the keys (a count, then each name) and the presses and releases in the order
/// they came (a count, then a kind byte and a pointer position or a key name each). Unchanged
/// frames cost five bytes.
/// </summary>
[Flags]
internal enum ReplayFrameParts : byte
{
    None = 0,
    RealDelta = 1,
    ViewSize = 2,
    Buttons = 4,
    Pointer = 8,
    Touches = 16,
    Keys = 32,
    Events = 64,
}
