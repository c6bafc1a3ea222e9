/*
 * Follows input from SDL's event queue to the game. Tests push finger and key events or drive a
 * virtual gamepad, TakeQueue hands each queued event to SdlEvents, and WindowInput.Poll then fills
 * an input state. The finger tests go on to play frames and count traced throws, while the key and
 * gamepad tests read the polled state directly. Events must be taken from the queue before the
 * poll that should see them.
 */
using SDL;
using Skyshaft.Desktop.Sdl;
using Skyshaft.Platform;
using Skyshaft.Shell.View;
using Skyshaft.Tests;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Tests;

/// <summary>
/// Input pushed through SDL's own event queue, taken by the window's translation, played by the
/// game: the touch rule (a tap throws when it is the only touch and has just lifted) and keys.
/// </summary>
[Collection("SDL")]
public sealed unsafe class SdlEventsTests : IDisposable
{
    /// <summary>The frame's gamepad state, as the window hands it over with each frame's input.</summary>
    private sealed class PadFeed : WindowInput.IFeed
    {
        /// <summary>
        /// Set after construction because the objects form a ring: WindowInput needs the feed, and
        /// SdlEvents needs the WindowInput. Until it is set, BeforeFrame does nothing.
        /// </summary>
        public SdlEvents? Events { get; set; }

        /// <summary>
        /// A fixed step of a sixtieth of a second keeps gamepad movement independent of how fast
        /// the test runs.
        /// </summary>
        public void BeforeFrame(WindowInput input) => Events?.PadFrame(1f / 60);
    }

    private readonly PadFeed feed = new();
    private readonly WindowInput input;
    private readonly SdlEvents events;
    private readonly RunHost run = new();
    private readonly List<TraceEvent> traced = [];

    public SdlEventsTests()
    {
        Assert.True(SDL_Init(SDL_InitFlags.SDL_INIT_EVENTS), SDL_GetError());
        input = new WindowInput(feed);
        events = new SdlEvents(input) { PixelSize = new(540, 960) };
        feed.Events = events;
        // Both sizes are 540 by 960, so there are no bars and no scaling: a touch at (0.5, 0.5)
        // lands on (270, 480).
        input.View = Letterbox.Place(540, 960, 540, 960);
        Trace.Listener = traced.Add;
    }

    public void Dispose()
    {
        run.Dispose();
        SDL_Quit();
    }

    /// <summary>
    /// Finger positions are fractions of the window, from 0 to 1. All fingers share touch device 1
    /// and differ only in finger ID.
    /// </summary>
    private static void Push(SDL_EventType type, ulong finger, float x, float y)
    {
        var e = new SDL_Event();
        e.tfinger.type = type;
        e.tfinger.touchID = (SDL_TouchID)1;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x;
        e.tfinger.y = y;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>
    /// Only the scancode is filled in and the keycode stays zero, so a translation that went by
    /// keycode would not recognise the key.
    /// </summary>
    private static void PushKey(SDL_Scancode key, bool down, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE)
    {
        var e = new SDL_Event();
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.scancode = key;
        e.key.down = down;
        e.key.mod = mod;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    private void TakeQueue()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) events.Handle(e);
    }

    /// <summary>Takes SDL's queue as the window does, then plays frames; the throws traced meanwhile.</summary>
    private int Frames(int count)
    {
        TakeQueue();
        // The trace list grows throughout the test, so earlier throws are counted here and
        // subtracted at the end.
        var before = traced.Count(t => t.Name == "throw");
        for (var i = 0; i < count; i++)
        {
            // The poll fills the input that the coming frame plays, so it has to run before Frame.
            input.Poll(run.Input.Next);
            run.Frame();
        }
        return traced.Count(t => t.Name == "throw") - before;
    }

    [Fact]
    public void A_tap_on_the_ring_within_one_frame_throws_once()
    {
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 11, 0.5f, 0.5f);
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, 11, 0.5f, 0.5f);
        // Press and release are both queued before the first poll. Playing ten frames gives a late
        // or second throw time to show up.
        Assert.Equal(1, Frames(10));
    }

    [Fact]
    public void Two_fingers_lifted_together_throw_nothing_and_one_lifted_while_another_is_down_neither()
    {
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 1, 0.5f, 0.5f);
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 2, 0.3f, 0.6f);
        // Two frames pass with both fingers down, so the lifts below reach the game in a later
        // frame than the presses.
        Assert.Equal(0, Frames(2));
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, 1, 0.5f, 0.5f);
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, 2, 0.3f, 0.6f);
        Assert.Equal(0, Frames(10));

        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 3, 0.5f, 0.5f);
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 4, 0.3f, 0.6f);
        Assert.Equal(0, Frames(2));
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, 3, 0.5f, 0.5f);
        // Finger 4 is still down here, so finger 3 was not the only touch when it lifted.
        Assert.Equal(0, Frames(10));
    }

    [Fact]
    public void Keys_go_by_scancode_a_stroke_in_one_frame_counts_and_alt_enter_is_fullscreen()
    {
        var state = new InputState();
        PushKey(SDL_Scancode.SDL_SCANCODE_P, true);
        PushKey(SDL_Scancode.SDL_SCANCODE_P, false);
        PushKey(SDL_Scancode.SDL_SCANCODE_RETURN, true, SDL_Keymod.SDL_KMOD_LALT);
        PushKey(SDL_Scancode.SDL_SCANCODE_Q, true); // no key of the game's
        TakeQueue();
        input.Poll(state);
        // All four events have been handled, yet the first poll gives only the press of P. Its
        // release and Alt+Enter arrive with the second poll.
        Assert.Equal([KeyName.Pause], state.KeysPressed);
        state.Clear();
        input.Poll(state);
        Assert.Equal([KeyName.Fullscreen], state.KeysPressed);
        Assert.Contains(state.Events, x => x.Kind == InputEventKind.KeyUp && x.Key == KeyName.Pause);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_game_moves_the_focus_shows_the_aim_cursor_and_goes_away_unplugged()
    {
        Assert.True(SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD), SDL_GetError());
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT,
            nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT,
        };
        var id = SDL_AttachVirtualJoystick(&desc);
        Assert.NotEqual(0u, (uint)id);
        var stick = SDL_OpenJoystick(id); // the test's own hold on it, to move its buttons and axes
        TakeQueue(); // plugged in: the window opens it

        var state = new InputState();
        SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, true);
        // Virtual buttons and axes take effect when SDL updates its joysticks, which queues the
        // events that TakeQueue then collects.
        SDL_UpdateJoysticks();
        TakeQueue();
        input.Poll(state);
        Assert.Equal([KeyName.Down], state.KeysPressed);

        SDL_SetJoystickVirtualAxis(stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, short.MaxValue);
        SDL_UpdateJoysticks();
        TakeQueue();
        state.Clear();
        input.Poll(state);
        Assert.True(input.Gamepad.CursorShown);
        // The view is 540 wide, so 270 is its middle.
        Assert.True(input.Gamepad.Cursor.X > 270, "the stick pushed right moves the cursor right of the middle");

        SDL_CloseJoystick(stick);
        Assert.True(SDL_DetachVirtualJoystick(id), SDL_GetError());
        TakeQueue(); // unplugged: the window lets it go and plays on
        // The stick was last held fully right. If the unplugged pad were still read, the next poll
        // would move the cursor away from this position.
        var cursor = input.Gamepad.Cursor;
        state.Clear();
        input.Poll(state);
        Assert.Empty(state.KeysPressed);
        Assert.Equal(cursor, input.Gamepad.Cursor);
    }
}
