using Skyshaft.Platform.UI;
using Skyshaft.Scenery;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>The bars beside the view in a wide window: the shaft's walls carried outward, dimmed, scrolling with the climb.</summary>
public sealed class BarSceneryTests
{
    private static List<UiDrawCommand> Sprites(UiDrawList list) => [.. list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Sprite)];

    [Fact]
    public void A_window_wider_than_the_view_fills_its_bars_with_dimmed_walls_that_keep_their_looks_as_they_scroll()
    {
        using var run = new RunHost();
        var scenery = new BarScenery();
        var list = new UiDrawList();
        // 1280x960: the 540x960 view one to one in the middle, 370 pixels of bar each side.
        var view = Letterbox.Place(1280, 960, 540, 960);
        scenery.Build(list, run.Host, view, 1280);
        var rects = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Rect).ToList();
        Assert.Equal(2, rects.Count);
        Assert.All(rects, r => Assert.True(r.Color.r <= BarScenery.Dim && r.Color.g <= BarScenery.Dim && r.Color.b <= BarScenery.Dim));
        var sprites = Sprites(list);
        Assert.NotEmpty(sprites);
        Assert.All(sprites, s =>
        {
            Assert.StartsWith("Walls/", s.Sprite!.ResourcePath, StringComparison.Ordinal);
            Assert.Equal(BarScenery.Dim, s.Color.r);
            // Each tile at least touches a bar; the clip keeps it out of the view.
            Assert.True(s.Dest.x < view.Rect.X || s.Dest.x + s.Dest.width > view.Rect.X + view.Rect.Width);
        });
        // Both bars, top to foot.
        Assert.Contains(sprites, s => s.Dest.x + s.Dest.width <= view.Rect.X && s.Dest.x <= 0);
        Assert.Contains(sprites, s => s.Dest.x >= view.Rect.X + view.Rect.Width && s.Dest.x + s.Dest.width >= 1280);
        Assert.True(sprites.Min(s => s.Dest.y) <= 0 && sprites.Max(s => s.Dest.y + s.Dest.height) >= 960);

        // The climb scrolls them with the walls, and a tile keeps its look on the way down.
        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(40); // 0.4 m a frame
        run.Frame();
        scenery.Build(list, run.Host, view, 1280);
        var before = Sprites(list).ToDictionary(s => (s.Dest.x, MathF.Round(s.Dest.y)), s => s.Sprite);
        var speed = run.Avatar.GetSpeed();
        run.Frame();
        scenery.Build(list, run.Host, view, 1280);
        var moved = speed / 100 * (view.Rect.Height / (2 * Skyshaft.Platform.Rendering.Camera.main!.orthographicSize));
        var matched = 0;
        foreach (var s in Sprites(list))
        {
            if (!before.TryGetValue((s.Dest.x, MathF.Round(s.Dest.y - moved)), out var was)) continue;
            Assert.Same(was, s.Sprite);
            matched++;
        }
        Assert.True(speed > 0 && matched > 10, $"{matched} tiles followed");
    }

    [Fact]
    public void A_window_of_the_views_shape_has_no_bars_to_fill()
    {
        using var run = new RunHost();
        var list = new UiDrawList();
        new BarScenery().Build(list, run.Host, Letterbox.Place(540, 960, 540, 960), 540);
        Assert.Equal(0, list.Count);
        Assert.NotNull(run.Host.FindComponent<Wall>());
    }
}
