/*
 * Tests the kept UI layout by comparison. The theory builds two equal screens, lets both settle,
 * makes the same change on each, then compares their rectangles, draw commands, press hits and
 * texts. One screen is told to forget its layout before each look, so its answers come from a full
 * layout and serve as the expected ones. The fact uses a single screen and compares it with its
 * own earlier output. A layout must exist before the change, or there would be nothing kept to go
 * stale.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

/// <summary>
/// The UI keeps its layout between frames and lays out again only what a change reaches: after
/// each kind of change, what it draws and where a press lands are what a layout made afresh gives.
/// </summary>
public class UiKeptLayoutTests
{
    /// <summary>
    /// Holds one object for each kind of dependence the changes need: nesting, a row that places
    /// its children, a mask with scrolled content, and a second canvas above the first. The fields
    /// are public so that Change can alter them.
    /// </summary>
    private sealed class Screenful
    {
        public readonly UiFixture Ui = new();
        public readonly Canvas Canvas;
        public readonly Canvas Overlay;
        public readonly Image Card;
        public readonly Text Label;
        public readonly Slider Bar;
        public readonly HorizontalLayout Row;
        public readonly RectTransform[] Cells = new RectTransform[3];
        public readonly RectTransform List;
        public readonly RectTransform Content;
        public readonly Button Buy;

        public Screenful()
        {
            Canvas = Ui.Canvas();
            // Order 1 puts this above the first canvas, which has the default 0. The "canvas
            // order" change raises the first one to 2 and so swaps them.
            Overlay = Ui.Canvas("Overlay", sortingOrder: 1);
            Card = UiBuilder.Image(Canvas.gameObject, "Card", Color.White);
            Card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 120));
            // Without a raycast target the card would add nothing to the press grid, and moving it
            // would go unnoticed by Hits.
            Card.raycastTarget = true;
            Label = UiBuilder.Text(Card.gameObject, "Label", "Height", 12);
            Label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(120, 14));
            Bar = UiBuilder.Slider(Card.gameObject, "Fuel", 0, 1, 0.5f, Color.Black, Color.White);
            Bar.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(160, 10));
            Row = UiBuilder.HorizontalLayout(Canvas.gameObject, "Row", 6);
            Row.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(250, 40));
            for (var i = 0; i < Cells.Length; i++)
            {
                var cell = UiBuilder.Image(Row.gameObject, "Cell" + i, Color.White);
                cell.raycastTarget = true;
                Cells[i] = cell.rectTransform;
                // The position given here does not last, as the row places its cells itself. Each
                // starts 60 + 6 = 66 units after the one before.
                Cells[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 30));
            }
            // A masked list scrolled by its content's anchored position.
            List = UiBuilder.Rect(Canvas.gameObject, "List");
            List.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(200, 60));
            List.gameObject.AddComponent<RectMask>();
            Content = UiBuilder.Rect(List.gameObject, "Content");
            // The content is 200 high in a 60 high window, so most of it is clipped and scrolling
            // decides what shows.
            Content.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 200));
            Buy = UiBuilder.Button(Content.gameObject, "Buy", "Buy", 12);
            // Buy spans 20 to 44 units below the content's top, inside the 60 unit window.
            // Scrolling up by 70 carries it wholly above the window.
            Buy.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(80, 24));
            var note = UiBuilder.Text(Overlay.gameObject, "Note", "Paused", 16);
            note.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(100, 20));
        }
    }

    /// <summary>
    /// Each name must match a case in Change, where an unknown one throws. A new kind of change
    /// needs both.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "slider value", "slider range", "size", "anchors", "pivot", "anchored position", "transform moved",
        "switched off", "switched on again", "row cell switched off", "row spacing", "row switched off",
        "mask switched off", "scrolled", "new object", "destroyed", "reparented", "component removed",
        "canvas order", "canvas switched off", "view resized", "text changed", "control added", "text added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_layout_draws_and_hits_as_a_fresh_one(string change)
    {
        // Two screens alike: one keeps its layout, the other lays out afresh for every look.
        var kept = new Screenful();
        var fresh = new Screenful();
        foreach (var s in new[] { kept, fresh })
        {
            s.Ui.Frame();
            s.Ui.Host.Ui.BuildDrawList(new UiDrawList()); // laid out and kept before the change
            Change(s, change);
        }
        // What game code reads of a rectangle straight after the change, before any walk.
        fresh.Ui.Host.Ui.ForgetLayout();
        // Rects runs neither a frame nor a layout update, so reading a rectangle must itself
        // notice that the kept layout is out of date.
        Assert.Equal(Rects(fresh), Rects(kept));

        // For "destroyed", Change has already run the frame that ends with the object gone.
        // Skipping another makes the draw list meet that removal with no frame's layout in
        // between.
        if (change != "destroyed")
        {
            // The pointer's layout, as in a frame.
            kept.Ui.Frame();
            fresh.Ui.Frame();
        }
        // Each look lays the fresh screen out and keeps the result, so it has to forget again
        // before the next one.
        fresh.Ui.Host.Ui.ForgetLayout();
        Assert.Equal(Describe(fresh.Ui.Host, new UiDrawList()), Describe(kept.Ui.Host, new UiDrawList()));
        fresh.Ui.Host.Ui.ForgetLayout();
        Assert.Equal(Hits(fresh.Ui.Host), Hits(kept.Ui.Host));
        fresh.Ui.Host.Ui.ForgetLayout();
        Assert.Equal(Texts(fresh.Ui.Host), Texts(kept.Ui.Host));
    }

    [Fact]
    public void A_frame_with_no_change_draws_the_same_and_a_grown_cell_moves_its_row_neighbours()
    {
        var s = new Screenful();
        s.Ui.Frame();
        var list = new UiDrawList();
        var first = Describe(s.Ui.Host, list);
        s.Ui.Frame();
        // The same list is filled twice, so this also requires BuildDrawList to start it anew;
        // leftover commands would make the second description longer.
        Assert.Equal(first, Describe(s.Ui.Host, list));

        var before = s.Cells[2].ViewRect.x;
        s.Cells[0].sizeDelta = new Vector2(90, 30);
        s.Ui.Frame();
        // The row laid its cells out again: the third one stands 30 units (60 view pixels) further right.
        Assert.Equal(before + 60, s.Cells[2].ViewRect.x, 3);
        Assert.NotEqual(first, Describe(s.Ui.Host, list));
    }

    /// <summary>
    /// Makes one named change on one screen. The theory calls it for both screens, so a case may
    /// depend only on the screen it is given.
    /// </summary>
    private static void Change(Screenful s, string change)
    {
        var host = s.Ui.Host;
        switch (change)
        {
            case "slider value": s.Bar.value = 0.2f; break;
            case "slider range": s.Bar.maxValue = 4; break;
            case "size": s.Card.rectTransform.sizeDelta = new Vector2(150, 90); break;
            // Only the lower anchor moves, so the label now stretches: its width becomes half the
            // card's 200 plus its own 120, which is 220.
            case "anchors": s.Label.rectTransform.anchorMin = Vector2.Zero; break;
            // The anchored point stays and the card shifts around it, 100 units right and 60 up,
            // taking its children along.
            case "pivot": s.Card.rectTransform.pivot = Vector2.Zero; break;
            case "anchored position": s.Card.rectTransform.anchoredPosition = new Vector2(30, -30); break;
            // Moves the card through its transform instead of its anchored position, a second way
            // in that the kept layout must also notice.
            case "transform moved": s.Card.transform.LocalPosition += new Vector3(-12, 7, 0); break;
            case "switched off": s.Card.gameObject.SetActive(false); break;
            case "switched on again":
                s.Card.gameObject.SetActive(false);
                // The frame between lets a layout be kept while the card is off. Without it the
                // two switches could cancel out unseen.
                s.Ui.Frame();
                s.Card.gameObject.SetActive(true);
                break;
            case "row cell switched off": s.Cells[0].gameObject.SetActive(false); break;
            case "row spacing": s.Row.spacing = 20; break;
            // With the row's layout off nothing places the cell again, so the position set here
            // has to count.
            case "row switched off": s.Row.enabled = false; s.Cells[0].anchoredPosition = Vector2.Zero; break;
            case "mask switched off": s.List.GetComponent<RectMask>()!.enabled = false; break;
            case "scrolled": s.Content.anchoredPosition = new Vector2(0, 70); break;
            case "new object":
                var added = UiBuilder.Image(s.Card.gameObject, "Badge", Color.White);
                added.rectTransform.Place(Vector2.One, Vector2.Zero, new Vector2(20, 20));
                added.raycastTarget = true;
                break;
            case "destroyed":
                Component.Destroy(s.Label.gameObject);
                s.Ui.Frame(); // gone at the frame's end
                break;
            case "reparented": s.Label.transform.SetParent(s.Overlay.transform, worldPositionStays: false); break;
            case "component removed":
                // Removes only the image component; the game object and the children below it
                // stay.
                Component.Destroy(s.Card);
                s.Ui.Frame();
                break;
            case "canvas order": s.Canvas.sortingOrder = 2; break;
            case "canvas switched off": s.Overlay.gameObject.SetActive(false); break;
            // The fits are 720/270 = 2.67 and 1260/480 = 2.625. The smaller one wins, so both the
            // scale and the canvas width (about 274) change.
            case "view resized": Screen.SetSize(720, 1260); break;
            case "text changed": s.Label.text = ""; break;
            case "control added": s.Label.gameObject.AddComponent<Button>(); break;
            case "text added": s.List.gameObject.AddComponent<Text>(t => t.text = "Upgrades"); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        _ = host;
    }

    /// <summary>
    /// Turns the rectangles into text so that a failed comparison shows which one differs. A
    /// destroyed one is listed as gone and its rectangle is not read.
    /// </summary>
    private static List<string> Rects(Screenful s)
    {
        RectTransform[] all = [s.Card.rectTransform, s.Label.rectTransform, s.Bar.rectTransform, s.Row.rectTransform, .. s.Cells, s.List, s.Content, s.Buy.rectTransform];
        return [.. all.Select(r => r.IsAlive ? $"{r.name} {r.CanvasRect} {r.width}" : r.name + " gone")];
    }

    /// <summary>
    /// Builds the draw list and writes one line per command. The lines keep the drawing order, so a
    /// wrong order fails the comparison as well as a wrong place or colour.
    /// </summary>
    private static List<string> Describe(GameHost host, UiDrawList list)
    {
        host.Ui.BuildDrawList(list);
        var lines = new List<string>();
        foreach (ref readonly var c in list.Commands)
            lines.Add($"{c.Kind} {c.Dest} {c.Color} {c.Sprite?.ResourcePath} {c.Source} {c.Text} {c.FontSize}");
        return lines;
    }

    /// <summary>Whether a press lands on the UI, on a grid over the view.</summary>
    private static string Hits(GameHost host)
    {
        // Brings the layout up to date before asking about points. At 540x960 the grid below has
        // 45 by 80 points, 12 pixels or 6 canvas units apart, so a shift smaller than that can
        // pass unseen.
        host.Ui.UpdateLayout();
        var grid = new System.Text.StringBuilder();
        for (var y = 0; y < Screen.height; y += 12)
            for (var x = 0; x < Screen.width; x += 12)
                grid.Append(host.Ui.IsOverUi(new Vector2(x, y)) ? '#' : '.');
        return grid.ToString();
    }

    /// <summary>
    /// Lists name and content in the order the UI collects them, so a text that is missing, extra
    /// or out of order shows up.
    /// </summary>
    private static List<string> Texts(GameHost host)
    {
        var texts = new List<Text>();
        host.Ui.CollectTexts(texts);
        return texts.ConvertAll(t => t.name + ":" + t.text);
    }
}
