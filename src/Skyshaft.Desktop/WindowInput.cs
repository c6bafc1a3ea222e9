using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop;

/// <summary>
/// The window's pointer and keys as the engine's input. Presses and releases come from the window
/// library's callbacks as they arrive (<see cref="WindowCallbacks"/>) and wait in order in a queue
/// that hands each frame its share; the left button (a touch screen drives it too) is mapped from
/// window pixels into the view, origin bottom left. Without the callbacks, raylib's per-frame
/// state is read instead (a press and release inside one frame are then lost).
/// </summary>
internal sealed class WindowInput : IInputSource, IWindowEventSink
{
    /// <summary>The keys the game and the shell listen to, by raylib's (the window library's) codes.</summary>
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    [
        (KeyboardKey.M, KeyName.Mute), (KeyboardKey.F11, KeyName.Fullscreen), (KeyboardKey.Escape, KeyName.Escape),
        (KeyboardKey.F3, KeyName.FrameRate), (KeyboardKey.P, KeyName.Pause), (KeyboardKey.Tab, KeyName.Tab),
        (KeyboardKey.Up, KeyName.Up), (KeyboardKey.Down, KeyName.Down), (KeyboardKey.Left, KeyName.Left),
        (KeyboardKey.Right, KeyName.Right), (KeyboardKey.Enter, KeyName.Enter), (KeyboardKey.KpEnter, KeyName.Enter),
        (KeyboardKey.Space, KeyName.Space), (KeyboardKey.One, KeyName.One), (KeyboardKey.Two, KeyName.Two),
        (KeyboardKey.Four, KeyName.Four), (KeyboardKey.Kp1, KeyName.One), (KeyboardKey.Kp2, KeyName.Two), (KeyboardKey.Kp4, KeyName.Four),
        (KeyboardKey.W, KeyName.W), (KeyboardKey.A, KeyName.A), (KeyboardKey.S, KeyName.S), (KeyboardKey.D, KeyName.D),
    ];

    private const int ShiftModifier = 0x0001;
    private const int AltModifier = 0x0004;

    private const int Pad = 0;

    private readonly InputEventQueue queue = new();
    private readonly PointerTracker pointer = new();
    private readonly List<InputEvent> frame = new(16);
    private bool live;
    private bool focusedAllAlong = true;
    private bool focusedNow = true;

    /// <summary>The first gamepad, as keys and taps; its aim cursor is drawn over the view.</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>The view's place in the window, in framebuffer pixels.</summary>
    public ViewPlacement View { get; set; } = ViewPlacement.OneToOne(new PixelRect(0, 0, 1, 1));

    /// <summary>Framebuffer pixels per window unit (above 1 on high-DPI screens).</summary>
    public Vector2 PixelScale { get; set; } = Vector2.One;

    /// <summary>Takes presses from the window library's callbacks from now on; false (per-frame reading) when they cannot be reached.</summary>
    public bool Listen() => live = WindowCallbacks.Install(this);

    /// <summary>Called every pass of the window's loop, minimised or not: a loss of focus is kept for the next frame to hear of.</summary>
    public void NoteFocus(bool focused)
    {
        focusedNow = focused;
        if (!focused) focusedAllAlong = false;
    }

    public void Poll(InputState state)
    {
        if (!live) ReadFrameState();
        if (Raylib.IsGamepadAvailable(Pad)) Gamepad.Update(ReadGamepad(), Raylib.GetFrameTime(), View, queue);
        queue.TakeFrame(frame);
        pointer.Update(state, View, Cursor(), frame);
        state.Focused = focusedAllAlong;
        focusedAllAlong = focusedNow;
    }

    void IWindowEventSink.MouseButton(int button, int action)
    {
        if (button != (int)MouseButton.Left) return;
        if (action == 1) queue.Add(InputEvent.Down(Cursor()));
        else if (action == 0) queue.Add(InputEvent.Up(Cursor()));
    }

    void IWindowEventSink.Key(int key, int action, int mods)
    {
        var name = NameOf((KeyboardKey)key, (mods & AltModifier) != 0, (mods & ShiftModifier) != 0);
        if (name == null) return;
        if (action == 1) queue.Add(InputEvent.KeyDown(name));
        else if (action == 0) queue.Add(InputEvent.KeyUp(name));
    }

    private Vector2 Cursor() => Raylib.GetMousePosition() * PixelScale;

    /// <summary>The pad's buttons pressed since the last frame (A is the lower face button, B the right one) and its left stick.</summary>
    private static GamepadState ReadGamepad() => new(
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceUp),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceDown),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight),
        Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight),
        new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));

    /// <summary>The game's name of a key; Alt+Enter is the fullscreen key and Shift+Tab the focus going back.</summary>
    private static string? NameOf(KeyboardKey key, bool alt, bool shift = false)
    {
        if (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter) return KeyName.Fullscreen;
        if (shift && key == KeyboardKey.Tab) return KeyName.BackTab;
        foreach (var (k, name) in Keys)
        {
            if (k == key) return name;
        }
        return null;
    }

    /// <summary>The per-frame state as events: at most one change of each button and key.</summary>
    private void ReadFrameState()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) queue.Add(InputEvent.Down(Cursor()));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) queue.Add(InputEvent.Up(Cursor()));
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (k, _) in Keys)
        {
            if (Raylib.IsKeyPressed(k)) queue.Add(InputEvent.KeyDown(NameOf(k, alt, shift)!));
            if (Raylib.IsKeyReleased(k)) queue.Add(InputEvent.KeyUp(NameOf(k, alt, shift)!));
        }
    }
}
