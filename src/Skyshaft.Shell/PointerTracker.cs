using System.Numerics;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>
/// The left button's press, hold and release as the game may see them: a press counts only inside
/// the view, and a release only at the end of such a press, inside the view.
/// </summary>
internal sealed class PointerTracker
{
    private bool pressBegan;

    /// <param name="windowPoint">The pointer in framebuffer pixels, origin top left.</param>
    public void Update(InputState state, PixelRect view, Vector2 windowPoint, bool pressed, bool down, bool released)
    {
        var inside = Letterbox.ToView(view, windowPoint, out var point);
        state.MousePosition = point;
        if (pressed && inside)
        {
            pressBegan = true;
            state.MousePressed = true;
        }
        state.MouseHeld = pressBegan && down;
        if (released)
        {
            if (pressBegan && inside) state.MouseReleased = true;
            pressBegan = false;
        }
    }
}
