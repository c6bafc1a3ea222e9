using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Shell;

namespace Skyshaft.Desktop;

/// <summary>
/// The window's pointer and keys as the engine's input. The left button (a touch screen drives it
/// too) is mapped from window pixels into the view, origin bottom left. A press in the bars is not
/// a press, and a release in the bars is ignored, so a drag off the view cancels rather than taps.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private readonly PointerTracker pointer = new();

    /// <summary>The view's place in the window, in framebuffer pixels.</summary>
    public PixelRect View { get; set; } = new(0, 0, 1, 1);

    /// <summary>Framebuffer pixels per window unit (above 1 on high-DPI screens).</summary>
    public Vector2 PixelScale { get; set; } = Vector2.One;

    public void Poll(InputState state)
    {
        pointer.Update(state, View, Raylib.GetMousePosition() * PixelScale, Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            state.KeysPressed.Add(ShellInput.FullscreenKey);
        if (Raylib.IsKeyPressed(KeyboardKey.M)) state.KeysPressed.Add(ShellInput.MuteKey);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) state.KeysPressed.Add(KeyNames.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) state.KeysPressed.Add(KeyNames.F3);
    }
}
