using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

[Collection(ClassWideStateFree.Name)]
public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // landscape: bars at the sides, 9:16 view
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(900, 2100, 0, 0, 900, 2100)]    // exactly 9:21
    [InlineData(900, 1800, 0, 0, 900, 1800)]    // between the two: fills the window
    [InlineData(400, 2000, 0, 533, 400, 933)]    // taller than 9:21: bars above and below
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still gives a usable view
    public void Fit_places_the_view(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new PixelRect(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)]  // fits: the default, art at 6 screen pixels each
    [InlineData(1280, 1024, 450, 800)]  // 85% would be 870: down to 800, 5 each
    [InlineData(1366, 768, 360, 640)]
    [InlineData(800, 400, 180, 320)]    // never below the smallest window
    [InlineData(0, 0, 540, 960)]        // no monitor reported: the default
    public void The_default_window_shrinks_to_a_crisp_height_on_a_small_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.DefaultWindow(540, 960, mw, mh, 180, 320));
    }

    [Fact]
    public void Fit_keeps_a_portrait_shape_centred_in_any_window()
    {
        for (var w = 180; w <= 4000; w += 97)
        {
            for (var h = 180; h <= 4000; h += 89)
            {
                var r = Letterbox.Fit(w, h);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{w}x{h}: {r} leaves the window");
                var aspect = r.Width / (float)r.Height;
                // Rounding to whole pixels may cross a bound by under a pixel.
                Assert.InRange(aspect, 9f / 21 - 1f / r.Height, 9f / 16 + 1f / r.Height);
                Assert.True(r.Width == w || r.Height == h, $"{w}x{h}: {r} fills neither side");
                Assert.InRange(r.X * 2 - (w - r.Width), -1, 1);
                Assert.InRange(r.Y * 2 - (h - r.Height), -1, 1);
            }
        }
    }

    [Theory]
    [InlineData(352, 0, true, 0, 1024)]          // top left of the view: engine y is the full height
    [InlineData(352, 1023, true, 0, 1)]          // bottom row
    [InlineData(640, 512, true, 288, 512)]       // centre
    [InlineData(351, 500, false, -1, 524)]       // left bar
    [InlineData(928, 500, false, 576, 524)]      // right bar, just past the view
    public void ToView_maps_window_pixels_to_engine_screen_points(float wx, float wy, bool inside, float vx, float vy)
    {
        var view = Letterbox.Fit(1280, 1024);
        Assert.Equal(inside, Letterbox.ToView(view, new Vector2(wx, wy), out var p));
        Assert.Equal(new Vector2(vx, vy), p);
    }
}

public class LogicalViewTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)]     // 9:16
    [InlineData(450, 800, 540, 960)]     // the same shape, smaller: the same view
    [InlineData(360, 640, 540, 960)]
    [InlineData(1920, 1080, 540, 960)]   // landscape: a 9:16 view
    [InlineData(600, 1200, 540, 1080)]   // 9:18
    [InlineData(400, 2000, 540, 1260)]   // taller than 9:21: the tallest view
    public void The_logical_view_is_540_wide_and_as_tall_as_the_windows_shape_allows(int w, int h, int lw, int lh)
    {
        Assert.Equal((lw, lh), Letterbox.LogicalSize(w, h));
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, true)]        // one to one
    [InlineData(1280, 1024, 370, 32, 540, 960, true)]   // 1x with bars: crisp beats a little larger
    [InlineData(3840, 2160, 1380, 120, 1080, 1920, true)] // 2x on a big screen
    [InlineData(450, 800, 0, 0, 450, 800, false)]       // too small for 1x: shrunk smoothly to fit
    [InlineData(360, 640, 0, 0, 360, 640, false)]
    [InlineData(400, 600, 31, 0, 338, 600, false)]
    public void The_view_is_drawn_at_whole_multiples_where_they_fit_else_shrunk_to_fit(int w, int h, int x, int y, int pw, int ph, bool crisp)
    {
        var (lw, lh) = Letterbox.LogicalSize(w, h);
        var placed = Letterbox.Place(w, h, lw, lh);
        Assert.Equal(new PixelRect(x, y, pw, ph), placed.Rect);
        Assert.Equal(crisp, placed.Crisp);
    }

    [Theory]
    [InlineData(450, 800, 225, 400, true, 270, 480)]    // the middle of a shrunk view is the middle of the logical one
    [InlineData(450, 800, 0, 0, true, 0, 960)]          // its top left corner
    [InlineData(1280, 1024, 370, 32, true, 0, 960)]     // 1x between bars
    [InlineData(1280, 1024, 100, 500, false, -270, 492)] // in a bar
    public void Window_points_map_into_the_logical_view(int w, int h, float wx, float wy, bool inside, float lx, float ly)
    {
        var (lw, lh) = Letterbox.LogicalSize(w, h);
        var placed = Letterbox.Place(w, h, lw, lh);
        Assert.Equal(inside, placed.ToLogical(new Vector2(wx, wy), out var p));
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }
}

public class PointerTrackerTests
{
    private static readonly ViewPlacement View = ViewPlacement.OneToOne(Letterbox.Fit(1280, 1024)); // bars left of x 352 and from x 928

    private static readonly Vector2 InView = new(640, 512);
    private static readonly Vector2 InBar = new(100, 512);

    /// <summary>One frame: what the game sees of the given window events, as P(ress) H(eld) R(elease) and the events passed on.</summary>
    private static string Step(PointerTracker t, Vector2 cursor, params InputEvent[] events)
    {
        var s = new InputState();
        t.Update(s, View, cursor, events);
        var flags = $"{(s.MousePressed ? "P" : "")}{(s.MouseHeld ? "H" : "")}{(s.MouseReleased ? "R" : "")}";
        Assert.Equal(s.MousePressed ? 1 : 0, s.Events.Count(e => e.Kind == InputEventKind.PointerDown));
        Assert.Equal(s.MouseReleased ? 1 : 0, s.Events.Count(e => e.Kind == InputEventKind.PointerUp));
        return flags;
    }

    [Fact]
    public void A_tap_in_the_view_is_a_press_and_a_release()
    {
        var t = new PointerTracker();
        Assert.Equal("PH", Step(t, InView, InputEvent.Down(InView)));
        Assert.Equal("H", Step(t, InView));
        Assert.Equal("R", Step(t, InView, InputEvent.Up(InView)));
        Assert.Equal("", Step(t, InView));
    }

    [Fact]
    public void A_release_in_the_bars_is_ignored()
    {
        var t = new PointerTracker();
        Step(t, InView, InputEvent.Down(InView));
        Assert.Equal("H", Step(t, InBar)); // dragged off: still held
        Assert.Equal("", Step(t, InBar, InputEvent.Up(InBar)));
        Assert.Equal("", Step(t, InView));
    }

    [Fact]
    public void A_press_in_the_bars_is_no_press_even_when_released_in_the_view()
    {
        var t = new PointerTracker();
        Assert.Equal("", Step(t, InBar, InputEvent.Down(InBar)));
        Assert.Equal("", Step(t, InView));
        Assert.Equal("", Step(t, InView, InputEvent.Up(InView)));
        Assert.Equal("PH", Step(t, InView, InputEvent.Down(InView))); // the next press in the view counts again
    }

    [Fact]
    public void The_press_and_release_take_the_points_where_they_happened()
    {
        var t = new PointerTracker();
        var s = new InputState();
        t.Update(s, View, InBar, [InputEvent.Down(InView)]); // the pointer has moved on since
        Assert.True(s.MousePressed);
        Assert.Equal(new Vector2(288, 512), s.MousePosition);
        Assert.Equal(new Vector2(288, 512), s.Events[0].Position);
    }

    [Fact]
    public void Keys_pass_on_in_order_and_only_presses_count_as_pressed()
    {
        var t = new PointerTracker();
        var s = new InputState();
        t.Update(s, View, InView, [InputEvent.KeyDown(KeyName.Mute), InputEvent.KeyUp(KeyName.Escape), InputEvent.KeyDown(KeyName.Pause)]);
        Assert.Equal([KeyName.Mute, KeyName.Pause], s.KeysPressed);
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyDown], s.Events.Select(e => e.Kind));
    }
}

public class InputEventQueueTests
{
    private static readonly Vector2 A = new(10, 10);

    private static List<List<string>> Frames(IEnumerable<InputEvent> events, int frames)
    {
        var q = new InputEventQueue();
        foreach (var e in events) q.Add(e);
        var result = new List<List<string>>();
        var frame = new List<InputEvent>();
        for (var i = 0; i < frames; i++)
        {
            q.TakeFrame(frame);
            result.Add(frame.Select(e => e.Key ?? e.Kind.ToString()).Select((name, j) => frame[j].Kind is InputEventKind.KeyUp ? name + " up" : name).ToList());
        }
        return result;
    }

    [Fact]
    public void A_press_and_release_in_one_frame_become_a_press_now_and_a_release_next_frame()
    {
        var f = Frames([InputEvent.Down(A), InputEvent.Up(A)], 3);
        Assert.Equal([["PointerDown"], ["PointerUp"], []], f);
    }

    [Fact]
    public void Quick_double_taps_and_key_strokes_keep_every_change_in_order()
    {
        var f = Frames([
            InputEvent.Down(A), InputEvent.KeyDown(KeyName.Mute), InputEvent.Up(A), InputEvent.KeyUp(KeyName.Mute),
            InputEvent.Down(A), InputEvent.Up(A), InputEvent.KeyDown(KeyName.Mute),
        ], 5);
        // The release waits, and everything after it with it, so the order never changes.
        Assert.Equal([["PointerDown", "M"], ["PointerUp", "M up"], ["PointerDown"], ["PointerUp", "M"], []], f);
    }

    [Fact]
    public void Different_keys_in_one_frame_all_count_at_once()
    {
        var f = Frames([InputEvent.KeyDown(KeyName.Mute), InputEvent.KeyDown(KeyName.Fullscreen), InputEvent.KeyDown(KeyName.FrameRate)], 2);
        Assert.Equal([["M", "F11", "F3"], []], f);
    }

    [Fact]
    public void A_window_that_takes_no_frames_keeps_only_so_many_events()
    {
        var q = new InputEventQueue();
        for (var i = 0; i < InputEventQueue.Capacity + 50; i++) q.Add(InputEvent.KeyDown(KeyName.Mute));
        Assert.Equal(InputEventQueue.Capacity, q.Count);
    }
}
