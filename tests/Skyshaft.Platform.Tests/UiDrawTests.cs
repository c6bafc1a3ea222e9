using System.Globalization;
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

/// <summary>Draws one immediate-mode label per frame, as a frame-rate readout does.</summary>
internal sealed class GuiProbe : Component
{
    /// <summary>
    /// Style and text live in fields, so drawing the label creates neither of them anew; the
    /// garbage test counts bytes with this probe in the scene.
    /// </summary>
    public readonly GuiStyle style = new() { fontSize = 20, alignment = TextAnchor.MiddleCenter, textColor = new Color(1, 0, 0.5f, 1) };
    public string text = "16.7 ms (60 fps)";

    protected internal override bool HasGui => true;

    protected internal override void OnGUI() => Gui.Label(new Rect(0, 0, Screen.width, 20), text, style);
}

public class UiDrawTests
{
    /// <summary>
    /// Shortens a command to its kind plus what identifies it, such as "text:Results",
    /// "sprite:UI/TipIcons#4" or "rect". Position and colour are left out, so tests that need those
    /// read the command itself.
    /// </summary>
    private static string Describe(in UiDrawCommand c) => c.Kind switch
    {
        UiDrawKind.Text => "text:" + c.Text,
        UiDrawKind.Sprite => "sprite:" + c.Sprite,
        _ => c.Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Copies the list into strings, so the result stays valid when the same list is rebuilt. It
    /// allocates, which keeps it out of the loops that count bytes.
    /// </summary>
    private static List<string> Describe(UiDrawList list)
    {
        var all = new List<string>();
        foreach (ref readonly var c in list.Commands) all.Add(Describe(c));
        return all;
    }

    /// <summary>
    /// Creates the canvases in the opposite order to their sorting orders, so a list that followed
    /// creation order would fail. Five commands must remain: the hidden text is inactive and the
    /// faded one has alpha 0, and neither leaves an entry behind.
    /// </summary>
    [Fact]
    public void Draw_list_runs_canvases_by_sorting_order_parents_before_children_then_labels()
    {
        var ui = new UiFixture();
        var top = ui.Canvas("Top", sortingOrder: 5);
        var back = ui.Canvas("Back", sortingOrder: 1);
        var page = UiBuilder.Panel(top.gameObject, "Page", Color.Black);
        UiBuilder.Text(page.gameObject, "Title", "Results", 10);
        var corner = UiBuilder.Image(back.gameObject, "Corner", Color.Red);
        corner.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var hidden = UiBuilder.Text(back.gameObject, "Hidden", "not shown", 10);
        hidden.gameObject.SetActive(false);
        UiBuilder.Text(back.gameObject, "Faded", "not shown either", 10, color: Color.White.WithAlpha(0));
        var label = ui.Host.CreateObject("Fps").AddComponent<GuiProbe>();
        // Added to the Top canvas after the page, so it must come after the page's own child
        // "Results": a subtree is finished before the next sibling starts.
        var text = UiBuilder.Text(top.gameObject, "Last", "over the page", 10);
        ui.Frame();

        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);
        var d = Describe(list);
        Assert.Equal("rect", d[0]); // Back: the corner
        Assert.Equal("rect", d[1]); // Top: the page
        Assert.Equal("text:Results", d[2]);
        Assert.Equal("text:over the page", d[3]);
        Assert.Equal("text:16.7 ms (60 fps)", d[4]);
        Assert.Equal(5, list.Count);

        // View pixels, origin top left: a 10x10 box at the canvas's bottom left, scale 2.
        Assert.Equal(new Rect(0, 960 - 20, 20, 20), list[0].Dest);
        Assert.Equal(Color.Red, list[0].Color);
        // The label: 16 characters × 0.6 × 20 px = 192 wide, centred in a 540×20 strip.
        Assert.Equal(new Rect(174, 0, 192, 20), list[4].Dest);
        Assert.Equal(new Color(1, 0, 0.5f, 1), list[4].Color);

        // A label switched off draws nothing; the list is rebuilt, not appended to.
        label.enabled = false;
        // With the probe disabled and this text inactive, two of the five commands go. The same
        // list is passed in again, so leftovers from the first build would show in the comparison.
        text.gameObject.SetActive(false);
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(["rect", "rect", "text:Results"], Describe(list));
    }

    [Fact]
    public void Button_looks_tint_its_image_and_text_wraps_and_aligns_inside_its_rectangle()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        // The caption is empty and adds no command, so the button's image is command 0 and the tip
        // built further down starts at command 1.
        var b = UiBuilder.Button(canvas.gameObject, "Buy", "", 10, background: new Color(0, 1, 1, 1));
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 30));
        ui.Frame();
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(new Color(0, 1, 1, 1), list[0].Color);
        // This point is the middle of the 540×960 view, where the button is centred. The pressed
        // look multiplies the background by 0.78: red stays 0, green and blue go from 1 to 0.78.
        ui.Press(new Vector2(270, 480));
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(new Color(0, 0.78f, 0.78f, 1), list[0].Color);
        ui.Release(new Vector2(270, 480));
        // Set after the release, so the disabled look is seen alone: the same 0.78 on the colour
        // channels, and alpha halved as well.
        b.interactable = false;
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(new Color(0, 0.78f, 0.78f, 0.5f), list[0].Color);

        // 10 units at scale 2 = 20 px font, 12 px per character; a 100-unit (200 px) box fits 16.
        var t = UiBuilder.Text(canvas.gameObject, "Tip", "aaaa bbbb cccc dddd eeee", 10, TextAnchor.UpperRight);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        ui.Host.Ui.BuildDrawList(list);
        // 200 px / 12 px gives 16 whole characters. "aaaa bbbb cccc" takes 14 and " dddd" would
        // make it 19, so the fourth word starts line two. The space at the break belongs to
        // neither line.
        Assert.Equal(2, t.lineCount);
        var lines = list.Commands[1..].ToArray();
        Assert.Equal("aaaa bbbb cccc", lines[0].Text);
        Assert.Equal("dddd eeee", lines[1].Text);
        // Right-aligned: each line ends at the box's right edge (x 200); lines 24 px apart (1.2 × 20).
        Assert.Equal(200 - 14 * 12, lines[0].Dest.x);
        Assert.Equal(200 - 9 * 12, lines[1].Dest.x);
        Assert.Equal(24, lines[1].Dest.y - lines[0].Dest.y);
        Assert.Equal(20f, lines[0].FontSize);

        // A word longer than the box breaks after its last hyphen that fits, instead of running out of it.
        t.text = "kept as saveData-unreadable-1223.dix";
        ui.Host.Ui.BuildDrawList(list);
        // "kept as saveData-" would be 17 characters, one too many, so the long word starts on its
        // own line. There "saveData-unreadable-" is 20 characters and is cut back to the first
        // hyphen, and "unreadable-1223.dix" is 19 and is cut after its hyphen too.
        Assert.Equal(["kept as", "saveData-", "unreadable-", "1223.dix"], list.Commands[1..].ToArray().Select(c => c.Text));
        // With no hyphen in reach, where the line is full.
        t.text = "kept as saveData.unreadable-20261223.dix";
        ui.Host.Ui.BuildDrawList(list);
        // The word's only hyphen is its 20th character, beyond the 16 that fit, so the cut falls
        // after exactly 16. What is left, "ble-20261223.dix", is again 16 long and fits whole, so
        // its hyphen is not used.
        Assert.Equal(["kept as", "saveData.unreada", "ble-20261223.dix"], list.Commands[1..].ToArray().Select(c => c.Text));
    }

    [Fact]
    public void Rich_text_draws_sprite_tags_as_inline_cells_of_its_sheet()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var sheet = new Sprite[6];
        // Six 8×8 cells side by side, with x = i × 8 in the texture. Valid tag numbers are
        // therefore 0 to 5, which makes the 9 in the text out of range.
        for (var i = 0; i < sheet.Length; i++) sheet[i] = new Sprite("UI/TipIcons", "TipIcons.png", i, i * 8, 0, 8, 8, new Vector2(0.5f, 0.5f), 16);
        var tip = UiBuilder.RichText(canvas.gameObject, "Tip", "", 10, null, TextAnchor.UpperLeft);
        tip.spriteSheet = sheet;
        tip.rectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(270, 100));
        // Three kinds of tag: 4 exists and is drawn, 9 is a number with no sprite and keeps an
        // empty cell, and x is no number, so the tag is shown as typed.
        tip.text = "You replenish fuel <sprite=4> When killing\n enemies <sprite=9> <sprite=x>";
        ui.Frame();
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);

        // 20 px font, 12 px a character, a square 20 px cell per sprite.
        Assert.Equal(["text:You replenish fuel", "sprite:UI/TipIcons#4", "text:When killing", "text: enemies", "text:<sprite=x>"], Describe(list));
        var c = list.Commands;
        // The line is 24 px high and the font 20, so the text starts (24 − 20) / 2 = 2 px down.
        // The run is 18 characters wide, without the space before the sprite.
        Assert.Equal(new Rect(0, 2, 18 * 12, 20), c[0].Dest);
        Assert.Equal(new Rect(19 * 12, 2, 20, 20), c[1].Dest); // after "fuel " 
        Assert.Equal(new Rect(4 * 8, 0, 8, 8), c[1].Source);
        // The next run starts after 19 characters (228 px), the 20 px sprite cell and one space of
        // 12 px, so x = 260.
        Assert.Equal(19 * 12 + 20 + 12, c[2].Dest.x);
        // The second line keeps the space typed after the line break; the unknown sprite 9 leaves a gap.
        Assert.Equal(c[0].Dest.y + 24, c[3].Dest.y);
        Assert.Equal(0, c[3].Dest.x);
        // " enemies" is 8 characters counting its leading space (96 px), then a space (12), the
        // empty cell (20) and another space (12), so x = 140.
        Assert.Equal(8 * 12 + 12 + 20 + 12, c[4].Dest.x);

        // A shadow draws the words (not the sprites) first, a canvas unit right and down.
        tip.shadowColor = Color.Black;
        ui.Host.Ui.BuildDrawList(list);
        // The four shadow runs come as one block ahead of the fifth command, the first run in its
        // own colour, so no shadow can cover a word of the same label.
        Assert.Equal(["text:You replenish fuel", "text:When killing", "text: enemies", "text:<sprite=x>", "text:You replenish fuel"], Describe(list).Take(5));
        Assert.Equal(new Rect(2, 4, 18 * 12, 20), list[0].Dest);
        Assert.Equal(Color.Black, list[0].Color);
        // A clear shadow colour takes the extra commands out again; the checks below count on the
        // sprite being command 1.
        tip.shadowColor = Color.Clear;

        // With a pixel font's step the 8-pixel sprite draws at 2× (16 px, the most that fits 20), centred on the line.
        ui.Host.Ui.FontPixelStep = 10;
        ui.Host.Ui.BuildDrawList(list);
        // 3× would be 24 px and too large for the 20 px font, so 2× is used. The sprite sits (24 −
        // 16) / 2 = 4 px down, and the following text moves 4 px left because the cell narrows
        // with the sprite.
        Assert.Equal(new Rect(19 * 12, 4, 16, 16), list.Commands[1].Dest);
        Assert.Equal(19 * 12 + 16 + 12, list.Commands[2].Dest.x);
        ui.Host.Ui.FontPixelStep = 0;

        // A plain text shows tags as typed.
        var plain = UiBuilder.Text(canvas.gameObject, "Plain", "a <sprite=1> b", 10);
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal("text:a <sprite=1> b", Describe(list)[^1]);
        Assert.NotNull(plain);
    }

    /// <summary>
    /// Traces one nine-slice image from texture pixels to view pixels. The manifest's border is
    /// read as left 2, bottom 1, right 3, top 4, and the four values differ so that a swapped side
    /// shows up in the numbers.
    /// </summary>
    [Fact]
    public void Sliced_images_keep_the_manifest_border_and_stretch_the_rest()
    {
        var ui = new UiFixture(manifest: """{ "sprites": { "UI/Button": { "border": [2, 1, 3, 4] } } }""");
        var canvas = ui.Canvas();
        // The art starts at x = 10 in its texture, so the source rectangles below must carry that
        // offset: the middle begins at 10 + 2 = 12.
        var art = new Sprite("UI/Button", "Button.png", 0, 10, 0, 12, 10, new Vector2(0.5f, 0.5f), 1);
        var image = UiBuilder.Image(canvas.gameObject, "Back", Color.White, art);
        image.type = ImageType.Sliced;
        image.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 20)); // 100×40 px at the bottom left
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);

        // The pieces come row by row from the top left, which is why index 4 is the middle and
        // index 8 the bottom-right corner.
        Assert.Equal(9, list.Count);
        // Top-left corner: left 2, top 4 texture pixels, twice as large in view pixels.
        Assert.Equal(new Rect(10, 0, 2, 4), list[0].Source);
        Assert.Equal(new Rect(0, 920, 4, 8), list[0].Dest);
        // Middle: everything between the borders, stretched.
        Assert.Equal(new Rect(12, 4, 7, 5), list[4].Source);
        Assert.Equal(new Rect(4, 928, 100 - 4 - 6, 40 - 8 - 2), list[4].Dest);
        // Bottom-right corner.
        Assert.Equal(new Rect(19, 9, 3, 1), list[8].Source);
        Assert.Equal(new Rect(94, 958, 6, 2), list[8].Dest);

        // An explicit border wins; a rectangle smaller than the borders shrinks them in proportion.
        image.border = SliceBorder.All(5);
        // The box is now 10 px wide while two borders of 5 at scale 2 want 20, so both shrink to 5
        // px. Height is handled separately: 40 px has room for 10 + 10, and the corners stay 10 px
        // high.
        image.rectTransform.sizeDelta = new Vector2(5, 20);
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(new Rect(0, 920, 5, 10), list[0].Dest);
        Assert.Equal(new Rect(5, 920, 5, 10), list[1].Dest); // the squeezed middle column has no width left
        // The third command is already the bottom-left corner. The middle row has 20 px to fill
        // but no texture to take, since the art is 10 high and the borders use 5 + 5, so it gives
        // no command.
        Assert.Equal(new Rect(0, 950, 5, 10), list[2].Dest);
    }

    [Fact]
    public void World_canvas_follows_its_object_through_the_main_camera()
    {
        var ui = new UiFixture();
        // An orthographic size of 8 is half the view's height, so the camera shows 16 world units
        // from top to bottom.
        var cam = ui.Host.CreateObject("Camera", "MainCamera").AddComponent<Camera>(c => c.orthographicSize = 8);
        var hint = UiBuilder.Canvas(ui.Host, "TapHere", new Vector2(270, 480));
        hint.renderMode = CanvasRenderMode.WorldSpace;
        hint.worldUnitsPerUnit = 1f / 16;
        hint.rectTransform.sizeDelta = new Vector2(32, 16); // 2 × 1 world units
        UiBuilder.Image(hint.gameObject, "Arrow", Color.White);
        ui.Frame();
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);
        // 960 px / 16 units = 60 px a world unit; the rectangle is centred on the view.
        Assert.Equal(new Rect(270 - 60, 480 - 30, 120, 60), list[0].Dest);
        // One unit right is 60 px and half a unit up is 30 px, so the rectangle goes from (210,
        // 450) to (270, 420). No frame runs in between: building the list alone must pick up the
        // new position.
        hint.transform.Position = new Vector3(1, 0.5f, 0);
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(new Rect(270, 480 - 60, 120, 60), list[0].Dest);
        Assert.NotNull(cam);
    }

    /// <summary>
    /// Puts many kinds of element in one scene, since an allocation in the path of a single one is
    /// enough to fail it: rich text, a layout row, buttons, a slider, a sliced image, a mask and an
    /// immediate-mode label.
    /// </summary>
    [Fact]
    public void Steady_frames_lay_out_route_and_draw_without_garbage()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var sheet = new[] { new Sprite("UI/TipIcons", "t.png", 0, 0, 0, 8, 8, new Vector2(0.5f, 0.5f), 16) };
        var tip = UiBuilder.RichText(canvas.gameObject, "Tip", "Squirms <sprite=0> cannot be killed from the front.\n You need to dodge", 10, null);
        tip.spriteSheet = sheet;
        var row = UiBuilder.HorizontalLayout(canvas.gameObject, "Row", 50);
        for (var i = 0; i < 5; i++) UiBuilder.Button(row.gameObject, "Suit" + i, "$ 100", 10);
        UiBuilder.Slider(canvas.gameObject, "Health", 0, 1, 0.5f, Color.Black, Color.Red, interactable: false);
        var sliced = UiBuilder.Image(canvas.gameObject, "Frame", Color.White, sheet[0]);
        sliced.type = ImageType.Sliced;
        sliced.border = SliceBorder.All(2);
        var mask = UiBuilder.Rect(canvas.gameObject, "Window").gameObject.AddComponent<RectMask>();
        UiBuilder.Text(mask.gameObject, "Money", "$ 1234", 12);
        ui.Host.CreateObject("Fps").AddComponent<GuiProbe>();
        ui.Frame();
        var list = new UiDrawList();
        // Untimed rounds let buffers grow to size and one-time set-up happen before the count
        // starts.
        for (var i = 0; i < 3; i++)
        {
            ui.Host.Ui.HandlePointer();
            ui.Host.Ui.BuildDrawList(list);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.Host.Ui.HandlePointer();
            ui.Host.Ui.BuildDrawList(list);
        }
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it. The closing check, which allocates, has to stay after this
        // line; it proves that the mask's clipping was part of the measured work.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(UiDrawKind.ClipBegin, list.Commands.ToArray().Select(c => c.Kind));
    }

    /// <summary>
    /// Builds the list and renders each command with its rectangle and font size, so two labels
    /// compare equal only if they break, sit and measure alike. Colours are not compared.
    /// </summary>
    private static List<string> Drawn(UiFixture ui, UiDrawList list)
    {
        ui.Host.Ui.BuildDrawList(list);
        var all = new List<string>();
        foreach (ref readonly var c in list.Commands) all.Add($"{Describe(c)} {c.Dest} {c.FontSize}");
        return all;
    }

    /// <summary>
    /// Covers the steps where the digit count changes (9 to 10, 999 to 1000) and both ends of the
    /// range. long.MinValue matters because its magnitude does not fit in a long; behind 60 prefix
    /// characters it makes 80 in all.
    /// </summary>
    public static TheoryData<string, long> Numbers => new()
    {
        { "", 0 }, { "", 9 }, { "", 10 }, { "", 999 }, { "", 1000 }, { "", 123_456_789_012 },
        { "", long.MaxValue }, { "", -7 }, { "", long.MinValue }, { "$ ", 0 }, { "$ ", 4321 }, { "$", -12 }, { new string('=', 60), long.MinValue },
    };

    /// <summary>
    /// Draws the expected string first as a baseline, then overwrites the label twice before
    /// setting the number. A match shows that no characters, length or line layout survive from the
    /// earlier contents.
    /// </summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_in_a_labels_own_buffer_reads_and_draws_as_its_invariant_string(string prefix, long number)
    {
        var expected = prefix + number.ToString(CultureInfo.InvariantCulture);
        var culture = CultureInfo.CurrentCulture;
        // A culture with its own minus and digit groups: the readout must not follow it.
        var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The clone can be written to; the invariant culture itself is read-only.
        local.NumberFormat.NegativeSign = "\u2212";
        local.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = local;
        try
        {
            var ui = new UiFixture();
            var canvas = ui.Canvas();
            var label = UiBuilder.Text(canvas.gameObject, "Height", expected, 10, TextAnchor.MiddleRight);
            label.shadowColor = Color.Black;
            var list = new UiDrawList();
            var fromString = Drawn(ui, list);

            label.text = "9 words that are gone";
            Drawn(ui, list);
            label.SetNumber(prefix, 31_415_926_535); // a number of another length, in the same buffer
            Drawn(ui, list);
            label.SetNumber(prefix, number);
            Assert.Equal(expected, label.chars.ToString());
            Assert.Equal(fromString, Drawn(ui, list));
            Assert.Equal(expected, label.text);
            // Reading text twice must return the same object: the string is built from the
            // characters on demand and kept until the contents change.
            Assert.Same(label.text, label.text); // made once, when first asked

            // The string was just made and kept, so this checks that a new number discards it. The
            // condition guarantees a value different from the current one.
            label.SetNumber(prefix, number == 5 ? 6 : 5);
            Assert.Equal(prefix + (number == 5 ? "6" : "5"), label.text);
        }
        finally
        {
            // Runs even when an assertion throws, so the altered culture does not reach later
            // code.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("aaaa bbbb cccc dddd eeee", false)] // wraps at the box
    [InlineData("kept as saveData.unreadable-20261223.dix", false)] // a word broken at the line's end
    [InlineData("two\n  lines", false)]
    [InlineData("fuel <sprite=0> and <sprite=7> gone", true)]
    [InlineData("", false)]
    public void Characters_set_into_a_buffer_lay_out_and_draw_as_the_same_string_does(string words, bool rich)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        Text label = rich ? UiBuilder.RichText(canvas.gameObject, "Tip", words, 10, null, TextAnchor.UpperLeft) : UiBuilder.Text(canvas.gameObject, "Tip", words, 10, TextAnchor.UpperRight);
        // The sheet holds one sprite, so tag 0 is drawn and tag 7 leaves an empty cell; both cases
        // must come out alike from a string and from a buffer.
        if (label is RichText r) r.spriteSheet = [new Sprite("UI/TipIcons", "t.png", 0, 0, 0, 8, 8, new Vector2(0.5f, 0.5f), 16)];
        label.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var list = new UiDrawList();
        var fromString = Drawn(ui, list);
        var lines = label.lineCount;

        // As long but one unbroken word, in the same buffer: the words must be laid out afresh.
        label.SetText(new string('x', words.Length));
        Drawn(ui, list);
        label.SetText(words.AsSpan());
        // The text between had the same length, so a layout reused on equal length alone would
        // carry over its line breaks and fail here or at the line count.
        Assert.Equal(fromString, Drawn(ui, list));
        Assert.Equal(lines, label.lineCount);
        Assert.Equal(words, label.text);

        // And back: a string set after the buffer is laid out afresh.
        label.text = "zz";
        Assert.Equal(["text:zz"], Drawn(ui, list).Select(d => d.Split(' ')[0]));
    }

    [Fact]
    public void A_number_that_changes_every_frame_is_shown_and_collected_without_garbage()
    {
        // Another thread allocating hard (a loaded machine, the runner) can move this thread's count
        // by up to one allocation quantum in a window where it made nothing. Garbage of the frames'
        // own comes back every time the same frames are played afresh, so a clean try is the verdict.
        var allocated = 0L;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            allocated = ShowNumbersEveryFrame(out var height, out var money, out var seen);
            Assert.Equal("75813", height);
            Assert.Equal("$ 2044006147", money);
            Assert.True(seen > 0);
            if (allocated == 0) break;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>Frames 50 to 2049 of a readout and a wrapped money line that change every frame: the bytes they allocated, and what they showed last.</summary>
    private static long ShowNumbersEveryFrame(out string heightShown, out string moneyShown, out long seen)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var height = UiBuilder.Text(canvas.gameObject, "Height", "", 20);
        var money = UiBuilder.Text(canvas.gameObject, "Money", "", 12, TextAnchor.MiddleLeft);
        money.wrap = true;
        var texts = new List<Text>();
        var list = new UiDrawList();
        long read = 0;
        void Frame(long i)
        {
            height.SetNumber(i * 37);
            money.SetNumber("$ ", i * 1_000_003 - 5_000_000);
            ui.Frame();
            ui.Host.Ui.BuildDrawList(list);
            // What the trace and the autoplayer do: read every shown text's characters.
            ui.Host.Ui.CollectTexts(texts);
            foreach (var t in texts) read += t.chars.Length;
        }
        for (var i = 0; i < 50; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 50; i < 2050; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        (heightShown, moneyShown, seen) = (height.text, money.text, read);
        return allocated;
    }

    /// <summary>
    /// Uses ordinary child images as the yardstick: a piece added at (x, y) must land on the same
    /// pixels as an image anchored bottom left at that point. The fractional and negative positions
    /// make differences in rounding or clipping visible.
    /// </summary>
    [Fact]
    public void A_rect_set_draws_its_pieces_in_order_where_child_images_would_lie_and_is_refilled_without_garbage()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var area = UiBuilder.Rect(canvas.gameObject, "Chart");
        area.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 48));
        var set = area.gameObject.AddComponent<RectSet>();
        set.Reserve(3);
        // The same rectangles as child images anchored at the bottom left, on a second chart on top of the first.
        var twin = UiBuilder.Rect(canvas.gameObject, "Twin");
        twin.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 48));
        (Vector2 At, Vector2 Size, Color Colour)[] pieces =
        [
            (new(0, 6), new(2, 2), Color.Red),
            (new(99.3f, 17.75f), new(2, 2), new Color(0, 1, 0, 0.5f)),
            (new(-0.5f, 0), new(1, 48), Color.White),
        ];
        foreach (var (at, size, colour) in pieces)
        {
            set.Add(at.X, at.Y, size.X, size.Y, colour);
            var image = UiBuilder.Image(twin.gameObject, "Piece", colour);
            image.rectTransform.Place(Vector2.Zero, at, size);
        }
        ui.Frame();
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(6, list.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(UiDrawKind.Rect, list[i].Kind);
            // The twin was built second, so its images are commands 3 to 5 and piece i is compared
            // with command i + 3.
            Assert.Equal(list[i + 3].Dest, list[i].Dest);
            Assert.Equal(list[i + 3].Color, list[i].Color);
        }
        // The graphic's own colour tints every piece; none shows when it is clear.
        set.color = new Color(1, 1, 1, 0.5f);
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(0.5f, list[0].Color.a);
        // Leaves only the set's own three commands for the counts below.
        twin.gameObject.SetActive(false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            // Clearing must keep the room already held, or the three Adds that follow would
            // allocate in each round.
            set.Clear();
            for (var i = 0; i < 3; i++) set.Add(frame, i, 2, 2, Color.Red);
            ui.Host.Ui.BuildDrawList(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, list.Count);
        set.Clear();
        ui.Host.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);
    }
}
