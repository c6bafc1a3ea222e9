using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell.Input;

/// <summary>
/// The window's presses and releases as the game may see them. A press counts only inside the
/// view, and a release only at the end of such a press, inside the view, so a drag off the view
/// cancels rather than taps. Keys pass straight on.
/// </summary>
internal sealed class PointerTracker
{
    private bool pressBegan;
    private bool down;

    /// <param name="cursor">The pointer now, in framebuffer pixels, origin top left.</param>
    /// <param name="events">The frame's events in order; pointer positions in framebuffer pixels, origin top left.</param>
    public void Update(InputState state, ViewPlacement view, Vector2 cursor, IReadOnlyList<InputEvent> events)
    {
        view.ToLogical(cursor, out var now);
        state.MousePosition = now;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    down = true;
                    if (view.ToLogical(e.Position, out var at))
                    {
                        pressBegan = true;
                        state.Press(at);
                    }
                    break;
                case InputEventKind.PointerUp:
                    down = false;
                    if (view.ToLogical(e.Position, out var to) && pressBegan) state.Release(to);
                    pressBegan = false;
                    break;
                case InputEventKind.KeyDown:
                    state.PressKey(e.Key!);
                    break;
                case InputEventKind.KeyUp:
                    state.ReleaseKey(e.Key!);
                    break;
            }
        }
        state.MouseHeld = pressBegan && down;
    }
}
