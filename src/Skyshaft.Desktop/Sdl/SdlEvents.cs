using System.Numerics;
using SDL;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Sdl;

/// <summary>
/// SDL's input events, each in the order SDL queued it, as the window's input: the left mouse
/// button and the pointer's motion, keys by scancode (where they sit on the keyboard, whatever
/// its layout) under the game's key names, every finger of a touch screen, and the first gamepad
/// (hot-plugged: the next one takes over when it goes). SDL's own mouse presses made from touches
/// are turned off (<see cref="Hints"/>), so a finger counts once, as a finger.
/// </summary>
internal sealed unsafe class SdlEvents(WindowInput input)
{
    /// <summary>SDL settings that must be made before it starts: no mouse from touches, no touches from the mouse.</summary>
    public static readonly (string Name, string Value)[] Hints =
    [
        ("SDL_TOUCH_MOUSE_EVENTS", "0"),
        ("SDL_MOUSE_TOUCH_EVENTS", "0"),
        // A click that gives the window focus is still a tap.
        ("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1"),
    ];

    /// <summary>The keys the game and the shell listen to, by scancode.</summary>
    private static readonly (SDL_Scancode Key, string Name)[] Keys =
    [
        (SDL_Scancode.SDL_SCANCODE_M, KeyName.Mute), (SDL_Scancode.SDL_SCANCODE_F11, KeyName.Fullscreen),
        (SDL_Scancode.SDL_SCANCODE_ESCAPE, KeyName.Escape), (SDL_Scancode.SDL_SCANCODE_F3, KeyName.FrameRate),
        (SDL_Scancode.SDL_SCANCODE_P, KeyName.Pause), (SDL_Scancode.SDL_SCANCODE_TAB, KeyName.Tab),
        (SDL_Scancode.SDL_SCANCODE_UP, KeyName.Up), (SDL_Scancode.SDL_SCANCODE_DOWN, KeyName.Down),
        (SDL_Scancode.SDL_SCANCODE_LEFT, KeyName.Left), (SDL_Scancode.SDL_SCANCODE_RIGHT, KeyName.Right),
        (SDL_Scancode.SDL_SCANCODE_RETURN, KeyName.Enter), (SDL_Scancode.SDL_SCANCODE_KP_ENTER, KeyName.Enter),
        (SDL_Scancode.SDL_SCANCODE_SPACE, KeyName.Space), (SDL_Scancode.SDL_SCANCODE_1, KeyName.One),
        (SDL_Scancode.SDL_SCANCODE_2, KeyName.Two), (SDL_Scancode.SDL_SCANCODE_4, KeyName.Four),
        (SDL_Scancode.SDL_SCANCODE_KP_1, KeyName.One), (SDL_Scancode.SDL_SCANCODE_KP_2, KeyName.Two),
        (SDL_Scancode.SDL_SCANCODE_KP_4, KeyName.Four), (SDL_Scancode.SDL_SCANCODE_W, KeyName.W),
        (SDL_Scancode.SDL_SCANCODE_A, KeyName.A), (SDL_Scancode.SDL_SCANCODE_S, KeyName.S),
        (SDL_Scancode.SDL_SCANCODE_D, KeyName.D),
    ];

    /// <summary>Stick travel at full tilt, as SDL reports it.</summary>
    private const float StickRange = 32767f;

    private SDL_Gamepad* pad;
    private SDL_JoystickID padId;
    private bool up, down, left, right, a, b, start;

    /// <summary>Whether a key or a button went down since <see cref="TakeAnyPress"/> last asked.</summary>
    private bool anyPress;

    /// <summary>Window pixels per window unit (above 1 on high-DPI screens); mouse events come in window units.</summary>
    public Vector2 PixelScale { get; set; } = Vector2.One;

    /// <summary>The window's drawable size in pixels; fingers come as fractions of it.</summary>
    public Vector2 PixelSize { get; set; } = Vector2.One;

    /// <summary>Takes one input event into the window's input; false when it is not an input event.</summary>
    public bool Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which != SDL_TOUCH_MOUSEID) input.Cursor = new Vector2(e.motion.x, e.motion.y) * PixelScale;
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID) return true;
                if (e.button.down) anyPress = true;
                if (e.button.button == SDL_BUTTON_LEFT) input.Button(e.button.down, new Vector2(e.button.x, e.button.y) * PixelScale);
                return true;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (e.key.repeat) return true;
                if (e.key.down) anyPress = true;
                if (NameOf(e.key.scancode, (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0, (e.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) is { } name) input.Key(name, e.key.down);
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                input.Touches.Down((long)e.tfinger.fingerID, FingerAt(e.tfinger));
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                input.Touches.Move((long)e.tfinger.fingerID, FingerAt(e.tfinger));
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                input.Touches.Up((long)e.tfinger.fingerID, FingerAt(e.tfinger));
                return true;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                input.Touches.Cancel((long)e.tfinger.fingerID, FingerAt(e.tfinger));
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                if (pad == null) OpenPad(e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                if (pad != null && e.gdevice.which == padId)
                {
                    ClosePad();
                    OpenNextPad();
                }
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                if (pad != null && e.gbutton.which == padId) PadButton((SDL_GamepadButton)e.gbutton.button);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether a key or a button went down since the last call.</summary>
    public bool TakeAnyPress()
    {
        var pressed = anyPress;
        anyPress = false;
        return pressed;
    }

    /// <summary>The gamepad's buttons pressed since the last frame and its left stick, as the frame takes its input.</summary>
    public void PadFrame(float seconds)
    {
        if (pad == null) return;
        var stick = new Vector2(
            SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) / StickRange,
            SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) / StickRange);
        input.Pad(new GamepadState(up, down, left, right, a, b, start, Vector2.Clamp(stick, -Vector2.One, Vector2.One)), seconds);
        up = down = left = right = a = b = start = false;
    }

    public void Close() => ClosePad();

    private Vector2 FingerAt(in SDL_TouchFingerEvent f) => new Vector2(f.x, f.y) * PixelSize;

    /// <summary>A is the lower face button, B the right one.</summary>
    private void PadButton(SDL_GamepadButton button)
    {
        switch (button)
        {
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP: up = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN: down = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT: left = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT: right = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH: a = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST: b = true; break;
            case SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START: start = true; break;
        }
    }

    private void OpenPad(SDL_JoystickID id)
    {
        pad = SDL_OpenGamepad(id);
        padId = id;
        if (pad == null) Log.Warn($"a gamepad could not be opened: {SDL_GetError()}");
    }

    private void OpenNextPad()
    {
        var count = 0;
        var pads = SDL_GetGamepads(&count);
        if (pads == null) return;
        if (count > 0) OpenPad(pads[0]);
        SDL_free(pads);
    }

    private void ClosePad()
    {
        if (pad != null) SDL_CloseGamepad(pad);
        pad = null;
        up = down = left = right = a = b = start = false;
    }

    /// <summary>The game's name of a key; Alt+Enter is the fullscreen key and Shift+Tab the focus going back.</summary>
    private static string? NameOf(SDL_Scancode key, bool alt, bool shift)
    {
        if (alt && key is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER) return KeyName.Fullscreen;
        if (shift && key == SDL_Scancode.SDL_SCANCODE_TAB) return KeyName.BackTab;
        foreach (var (k, name) in Keys)
        {
            if (k == key) return name;
        }
        return null;
    }
}
