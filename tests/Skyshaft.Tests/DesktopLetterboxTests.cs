using System.Numerics;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

public class DesktopLetterboxTests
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

public class DesktopPointerTests
{
    private static readonly PixelRect View = Letterbox.Fit(1280, 1024); // bars left of x 352 and from x 928

    private static readonly Vector2 InView = new(640, 512);
    private static readonly Vector2 InBar = new(100, 512);

    private static string Step(PointerTracker t, Vector2 at, bool pressed, bool down, bool released)
    {
        var s = new Skyshaft.Platform.InputState();
        t.Update(s, View, at, pressed, down, released);
        return $"{(s.MousePressed ? "P" : "")}{(s.MouseHeld ? "H" : "")}{(s.MouseReleased ? "R" : "")}";
    }

    [Fact]
    public void A_tap_in_the_view_is_a_press_and_a_release()
    {
        var t = new PointerTracker();
        Assert.Equal("PH", Step(t, InView, true, true, false));
        Assert.Equal("H", Step(t, InView, false, true, false));
        Assert.Equal("R", Step(t, InView, false, false, true));
    }

    [Fact]
    public void A_release_in_the_bars_is_ignored()
    {
        var t = new PointerTracker();
        Step(t, InView, true, true, false);
        Assert.Equal("H", Step(t, InBar, false, true, false)); // dragged off: still held
        Assert.Equal("", Step(t, InBar, false, false, true));
        Assert.Equal("", Step(t, InView, false, false, false));
    }

    [Fact]
    public void A_press_in_the_bars_is_no_press_even_when_released_in_the_view()
    {
        var t = new PointerTracker();
        Assert.Equal("", Step(t, InBar, true, true, false));
        Assert.Equal("", Step(t, InView, false, true, false));
        Assert.Equal("", Step(t, InView, false, false, true));
        Assert.Equal("PH", Step(t, InView, true, true, false)); // the next press in the view counts again
    }
}
