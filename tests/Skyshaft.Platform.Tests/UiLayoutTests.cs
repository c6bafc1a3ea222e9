using System.Numerics;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

public class UiLayoutTests
{
    // Reference 270x480. At 540x960 the canvas scales by 2 and is 270x480; at 1080x960 the
    // smaller fit is still 2 and the canvas widens to 540x480.
    [Theory]
    [InlineData(540, 960, 2f, 270f, 480f)]
    [InlineData(1080, 960, 2f, 540f, 480f)]
    [InlineData(270, 720, 1f, 270f, 720f)]
    public void Anchors_and_pivots_place_rectangles_at_any_view_size(int w, int h, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        Assert.Equal(scale, canvas.scaleFactor);
        Assert.Equal(new Rect(0, 0, canvasWidth, canvasHeight), canvas.rectTransform.CanvasRect);

        // A 40x20 box anchored and pivoted at the top right, 10 units in from both edges.
        var box = UiBuilder.Rect(canvas.gameObject, "Box");
        box.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 20));
        var r = box.CanvasRect;
        Assert.Equal(canvasWidth - 50, r.x, 3);
        Assert.Equal(canvasHeight - 30, r.y, 3);
        Assert.Equal(new Rect((canvasWidth - 50) * scale, 10 * scale, 40 * scale, 20 * scale), box.ViewRect);
        Assert.Equal(new Rect((canvasWidth - 50) * scale, h - 30 * scale, 40 * scale, 20 * scale), box.ScreenRect);

        // A bar stretched across the top with 5 units of margin, centred pivot, 12 high.
        var bar = UiBuilder.Rect(canvas.gameObject, "Bar");
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(-10, 12);
        bar.anchoredPosition = new Vector2(0, -5);
        Assert.Equal(new Rect(5, canvasHeight - 17, canvasWidth - 10, 12), bar.CanvasRect);
        Assert.Equal(canvasWidth - 10, bar.width, 3);

        // A child of the bar at its left edge with the pivot at its own centre: x is measured from the bar.
        var dot = UiBuilder.Rect(bar.gameObject, "Dot");
        dot.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(4, 4));
        dot.pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Rect(5 + 30 - 2, canvasHeight - 17 + 6 - 2, 4, 4), dot.CanvasRect);

        // Setting the width keeps the anchors: the stretched bar gets a size delta that gives the width.
        bar.width = 100;
        Assert.Equal(100, bar.CanvasRect.width, 3);
        Assert.Equal(100 - canvasWidth, bar.sizeDelta.X, 3);
    }

    [Fact]
    public void Horizontal_layout_puts_children_left_to_right_and_scrolls_with_its_anchored_position()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var row = UiBuilder.HorizontalLayout(canvas.gameObject, "Content", 50);
        row.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 100));
        var cells = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            cells[i] = UiBuilder.Rect(row.gameObject, "Suit" + i);
            cells[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 80));
        }
        cells[1].gameObject.SetActive(false); // inactive children take no room
        ui.Host.Ui.UpdateLayout();
        var left = 135 - 125f;
        Assert.Equal(new Rect(left, 240 - 40, 250, 80), cells[0].CanvasRect);
        Assert.Equal(new Rect(left + 300, 240 - 40, 250, 80), cells[2].CanvasRect);

        row.rectTransform.anchoredPosition = new Vector2(-300, 0);
        ui.Host.Ui.UpdateLayout();
        Assert.Equal(left, cells[2].CanvasRect.x, 3);
        Assert.Equal(50f, row.spacing);
    }
}
