/*
 * Paints the HUD and menu sprites in code and hands each finished canvas to an ArtSet under its
 * asset path. Make is the one public way in: it calls the private drawing methods, gives
 * nine-slice borders to the pieces that stretch, and joins related pictures into strips with a
 * frame count. A drawing method starts from a new Canvas and paints back to front, so a later call
 * covers an earlier one and the order of the lines is part of the picture. Where only some shapes
 * need an outline, they are painted on a canvas of their own, outlined, and then drawn onto the
 * result. The methods share only fixed colours, so none depends on another having run first.
 */
namespace Skyshaft.ArtGen;

/// <summary>
/// HUD and menu art, in pixels of the 270x480 reference screen. Pieces meant to stretch carry
/// nine-slice borders (left, bottom, right, top). Buttons and bar fills are light so that a
/// colour set on the control (the store's cyan and green, the level colours) tints them.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Four steps from dark to white, shared by the level segment, the normal and pressed buttons,
    /// the slider handle and the shading of the tapping hand, so a change here shows in all of
    /// them.
    /// </summary>
    static readonly Ramp Face = Ramp.Of(0x8a9ab8, 0xbcc8dc, 0xe4ecf4, 0xffffff);

    /// <summary>
    /// The border arrays repeat measurements that are fixed inside the drawing methods. When a rim,
    /// lip or header there changes thickness, its border here has to change too, or stretching will
    /// smear the detail.
    /// </summary>
    public static void Make(ArtSet art)
    {
        art.Ui("UI/LevelBar", BarFrame(), [4, 4, 4, 4]);
        art.Ui("UI/LevelBar_segment", Segment(Face), [1, 2, 1, 2]);
        art.Ui("UI/LevelBar_dot", Dot());
        art.Ui("UI/FuelBar", BarFrame(), [4, 4, 4, 4]);
        art.Ui("UI/FuelBar_fill", Segment(Pal.Orange), [1, 2, 1, 2]);
        art.Ui("UI/HealthBar", BarFrame(), [4, 4, 4, 4]);
        art.Ui("UI/HealthBar_fill", Segment(Pal.Red), [1, 2, 1, 2]);
        art.Ui("UI/HealthBar_divider", Divider());
        art.Ui("UI/TapHere", TapHere());
        // The frame count must equal the number of canvases passed to Strip, and a picture's place
        // in the list is its frame index, so reordering the list changes which icon an index
        // shows.
        art.Ui("UI/TipIcons", Canvas.Strip(TipSquirm(), TipPuke(), TipSnuff(), Gear.Wheel(12), FuelCan(12), Heart(12)), frames: 6);
        art.Ui("UI/StatIcons", Canvas.Strip(Heart(16), Burst(), Chevrons(), FuelCan(16), ThrowIcon(), Magnet()), frames: 6);
        // All three states share one set of borders. The 8 pixels at the bottom hold the two
        // shaded rows, the lip and the outline, rows 16 to 23 of the normal button.
        art.Ui("UI/Button", Button(0), [6, 8, 6, 6]);
        art.Ui("UI/Button_pressed", Button(1), [6, 8, 6, 6]);
        art.Ui("UI/Button_disabled", Button(2), [6, 8, 6, 6]);
        art.Ui("UI/Slider_track", SliderTrack(), [4, 3, 4, 3]);
        // The fill is 8 pixels high like the track, with the same top and bottom borders of 3, so
        // both keep two stretching rows, 3 and 4.
        art.Ui("UI/Slider_fill", Segment(Pal.Cyan, 8, 8), [2, 3, 2, 3]);
        art.Ui("UI/Slider_handle", SliderHandle());
        art.Ui("UI/Panel", Panel(Rgba.Hex(0x232540), Rgba.Hex(0x4f5674)), [8, 8, 8, 8]);
        art.Ui("UI/Panel_light", Panel(Rgba.Hex(0x3a3f60), Rgba.Hex(0x8e98b4)), [8, 8, 8, 8]);
        // The top border of 20 takes in the whole striped header and the line at row 18 where the
        // page begins; the sides of 16 leave columns 16 to 31 to stretch.
        art.Ui("UI/ResultsPanel", ResultsPanel(), [16, 16, 16, 20]);
        art.Ui("UI/ArrowLeft", Arrow(false, false));
        art.Ui("UI/ArrowLeft_pressed", Arrow(false, true));
        art.Ui("UI/ArrowRight", Arrow(true, false));
        art.Ui("UI/ArrowRight_pressed", Arrow(true, true));
        art.Ui("UI/Money", Coin());
        art.Ui("UI/SettingsIcon", Gearwheel());
        art.Ui("UI/StoreIcon", Garage());
        art.Ui("UI/AdIcon", Screen());
        art.Ui("UI/MusicIcon", Note());
        art.Ui("UI/SoundIcon", Speaker());
        art.Ui("UI/MuteIcon", MutedSpeaker());
        art.Ui("UI/InfoIcon", Info());
        art.Ui("UI/AimCursor", AimCursor());
        art.Ui("UI/Logo", Logo());
        var chevron = EdgeMarker();
        // The frames run down, up, then the two quarter turns. The chevron is drawn on a square
        // canvas, so the turned copies keep the same frame size.
        art.Ui("UI/EdgeMarker", Canvas.Strip(chevron, chevron.FlipY(), chevron.Rotate90(false), chevron.Rotate90(true)), frames: 4);
        art.Ui("UI/BackIcon", Back());
        art.Ui("UI/ClearIcon", Bin());
        art.Ui("UI/Backdrop", Backdrop());
        // Range(0, 6) passes frames 0 to 5 to Spanner; at 12 frames a second the swing lasts half
        // a second. Spanner's angles and its spark frames are set for six frames, so a new count
        // needs changes there as well.
        art.Ui("UI/UpgradeAnim", Canvas.Strip(Enumerable.Range(0, 6).Select(Spanner).ToArray()), frames: 6, fps: 12);
        // The asset path is built from the look's name, so renaming a suit renames its card, and
        // two looks with one name would claim the same path.
        foreach (var look in Suits.Looks) art.Ui("UI/AdCard_" + look.Name, AdCard(look));
        art.Ui("UI/Icon", Icon());
    }

    /// <summary>
    /// Each box is inset one pixel inside the last, which leaves rings of outline, light and mid
    /// steel around a dark well. The rim is 3 pixels thick, so a border of 4 keeps it whole with
    /// one pixel of well, and the 4x4 centre that stretches is a single colour.
    /// </summary>
    static Canvas BarFrame()
    {
        var c = new Canvas(12, 12);
        c.RoundBox(0, 0, 12, 12, Pal.Outline, 1);
        c.Rect(1, 1, 10, 10, Pal.Steel.Light);
        c.Rect(2, 2, 8, 8, Pal.Steel.Mid);
        c.Rect(3, 3, 6, 6, Pal.Outline);
        c.Rect(1, 1, 10, 1, Pal.Steel.Highlight);
        return c;
    }

    /// <summary>
    /// Shades by row from the top: at the default height of 6, row 0 is the highlight, rows 1 to 3
    /// are light, row 4 is mid and row 5 dark. Borders of 2 above and below leave rows 2 and 3,
    /// both light, to stretch. A height under 4 would leave no light row at all.
    /// </summary>
    static Canvas Segment(Ramp r, int w = 6, int h = 6)
    {
        var c = new Canvas(w, h);
        c.Rect(0, 0, w, h, r.Light);
        c.Rect(0, 0, w, 1, r.Highlight);
        c.Rect(0, h - 2, w, 1, r.Mid);
        c.Rect(0, h - 1, w, 1, r.Dark);
        return c;
    }

    /// <summary>
    /// The black disc is 1.3 pixels smaller in radius than the white one, and that difference is
    /// the visible rim. The centre of 4.5 is the middle of a nine-pixel canvas.
    /// </summary>
    static Canvas Dot()
    {
        var c = new Canvas(9, 9);
        c.Circle(4.5f, 4.5f, 4.5f, Pal.White);
        c.Circle(4.5f, 4.5f, 3.2f, Pal.Black);
        c.Set(3, 3, Pal.DarkSteel.Light);
        return c;
    }

    /// <summary>
    /// The right column uses the dark step of the same red ramp as the health fill, so the cut
    /// looks like a notch in the bar.
    /// </summary>
    static Canvas Divider()
    {
        var c = new Canvas(2, 8);
        c.Rect(0, 0, 1, 8, Pal.Outline);
        c.Rect(1, 0, 1, 8, Pal.Red.Dark);
        return c;
    }

    /// <summary>
    /// The game's name for the start screen: the pixel font at three times, lit gold from the top
    /// down to orange, in the shared outline with a dark drop, and the excavator wheel hanging off
    /// the last letter on a short chain.
    /// </summary>
    static Canvas Logo()
    {
        const string name = "SKYSHAFT";
        const int scale = 3, left = 3, top = 3;
        int textW = Font.Width(name, scale), textH = Font.CellHeight * scale;
        // The 22 extra columns make room for the chain and the wheel to the right of the text, and
        // the 4 extra rows for the drop below it.
        var letters = new Canvas(textW + 2 * left + 22, textH + 2 * top + 4);
        // White here only marks which pixels belong to letters; the loop below replaces it with
        // the band colours.
        Font.Text(letters, name, left, top, Pal.White, scale);
        // Rows of the letters shade from the highlight at the top to the dark gold at the foot.
        Rgba[] rows = [Pal.Gold.Highlight, Pal.Gold.Light, Pal.Gold.Light, Pal.Yellow.Light, Pal.Yellow.Mid, Pal.Orange.Mid, Pal.Orange.Dark];
        for (int y = 0; y < letters.Height; y++)
        {
            // Scales the row's depth within the text to one of the seven colours: the first text
            // row gives 0, and a row halfway down gives 3, Yellow.Light. The clamp is needed
            // because the loop also visits the margins; the row just under the text would give 7,
            // past the end of the array.
            var band = rows[Math.Clamp((y - top) * rows.Length / textH, 0, rows.Length - 1)];
            for (int x = 0; x < letters.Width; x++)
                if (letters[x, y].A > 0) letters.Set(x, y, band);
        }
        // Has to follow the recolouring, which repaints every pixel that is not transparent and
        // would turn the outline gold as well.
        letters.Outline(Pal.Outline);
        var c = new Canvas(letters.Width, letters.Height);
        // Copies the outlined silhouette two pixels right and down in ink, and the letters are
        // then drawn over it. The bounds stop two short so that the shifted pixel stays on the
        // canvas.
        for (int y = 0; y + 2 < c.Height; y++)
            for (int x = 0; x + 2 < c.Width; x++)
                if (letters[x, y].A > 0) c.Set(x + 2, y + 2, Pal.Ink);
        c.Draw(letters, 0, 0);
        // The wheel on its chain, off the T's arm.
        int chainX = left + textW + 6;
        // Draws four links of two pixels with a one-pixel gap, starting at rows 5, 8, 11 and 14.
        // The wheel is drawn afterwards from row 15, so it overlaps the foot of the last link.
        for (int y = top + 2; y < top + 14; y += 3) c.Rect(chainX, y, 1, 2, Pal.Steel.Light);
        c.Draw(Gear.Wheel(18), chainX - 9, top + 12);
        return c;
    }

    /// <summary>
    /// What is about to come into view: a red chevron with a bright lip, pointing down as drawn (in
    /// from the top); the strip turns it to point up, right and left, for the foot and the two sides.
    /// </summary>
    static Canvas EdgeMarker()
    {
        // The triangle is symmetric about x = 7.5, the middle of the 15 columns, and stays a pixel
        // clear of the sides so that the outline fits.
        var c = new Canvas(15, 15);
        c.Polygon(Pal.Red.Light, (1, 3), (14, 3), (7.5f, 10.5f));
        c.Polygon(Pal.Red.Mid, (4, 5), (11, 5), (7.5f, 9));
        c.Rect(2, 3, 11, 1, Pal.Red.Highlight);
        return c.Outline(Pal.Outline);
    }

    /// <summary>The keyboard's aim: a yellow ring with a dot, outlined so it reads over sky and walls alike.</summary>
    static Canvas AimCursor()
    {
        var c = new Canvas(17, 17);
        c.Ring(8.5f, 8.5f, 7.5f, 5.5f, Pal.Yellow);
        c.Rect(7, 7, 3, 3, Pal.Yellow.Light);
        // Each tick is three pixels long and starts at the ring's outer edge. The ring is two
        // pixels thick, so the tick shows one pixel inside it, pointing at the dot.
        c.Rect(8, 1, 1, 3, Pal.Yellow.Highlight); c.Rect(8, 13, 1, 3, Pal.Yellow.Highlight);
        c.Rect(1, 8, 3, 1, Pal.Yellow.Highlight); c.Rect(13, 8, 3, 1, Pal.Yellow.Highlight);
        return c.Outline(Pal.Outline);
    }

    static Canvas TapHere()
    {
        var c = new Canvas(52, 46);
        // Ripples above the fingertip.
        c.Line(20, 6, 23, 3, Pal.White); c.Line(32, 6, 29, 3, Pal.White);
        // The outer ripples are partly transparent, so they look fainter than the inner pair.
        c.Line(16, 7, 21, 1, Pal.White.WithAlpha(0.6f)); c.Line(36, 7, 31, 1, Pal.White.WithAlpha(0.6f));
        // The hand gets its own canvas so that the outline follows the hand alone and the ripples
        // already on the main canvas stay bare.
        var hand = new Canvas(52, 46);
        hand.Rect(24, 8, 4, 14, Pal.White);                  // index finger
        hand.Rect(24, 8, 4, 1, Face.Light);
        hand.Rect(28, 17, 4, 6, Pal.White);                  // curled fingers
        hand.Rect(32, 18, 3, 6, Pal.White);
        hand.Rect(20, 18, 4, 5, Pal.White);                  // thumb
        hand.Rect(21, 22, 14, 8, Pal.White);                 // palm
        hand.Rect(23, 30, 11, 3, Face.Mid);                  // cuff
        // One-pixel creases separate fingers that would otherwise merge into one white patch.
        hand.Rect(27, 20, 1, 3, Face.Mid); hand.Rect(31, 21, 1, 3, Face.Mid);
        hand.Rect(33, 24, 2, 6, Face.Mid);
        hand.Outline(Pal.Outline);
        c.Draw(hand, 0, 0);
        Font.Text(c, "TAP HERE", 3, 36, Pal.White, 1, Pal.Outline);
        return c;
    }

    /// <summary>
    /// The small ball goes down first, so the larger one covers its top and only the lower part
    /// shows. Each eye is a 2x2 white block with its upper left pixel darkened.
    /// </summary>
    static Canvas TipSquirm()
    {
        var c = new Canvas(12, 12);
        c.Ball(6, 9, 2.5f, 2.5f, Pal.Green);
        c.Ball(6, 5, 4.2f, 4f, Pal.Green);
        c.Rect(3, 4, 2, 2, Pal.White); c.Rect(7, 4, 2, 2, Pal.White);
        c.Set(3, 4, Pal.Outline); c.Set(7, 4, Pal.Outline);
        c.Set(4, 1, Pal.Rust.Light); c.Set(7, 1, Pal.Rust.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// The dark pixel shares its centre, (6, 5), with the pale ball; move the two together.
    /// </summary>
    static Canvas TipPuke()
    {
        var c = new Canvas(12, 12);
        c.Ball(6, 6, 4.8f, 4.6f, Pal.Pink);
        c.Ball(6, 5, 2f, 2f, Pal.Snow);
        c.Set(6, 5, Pal.Outline);
        c.Line(4, 8, 7, 8, Pal.Outline);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// The feet are painted before the body so that the body covers their tops and only the lower
    /// edge sticks out.
    /// </summary>
    static Canvas TipSnuff()
    {
        var c = new Canvas(12, 12);
        c.Rect(2, 8, 2, 2, Pal.Tan.Dark); c.Rect(7, 8, 2, 2, Pal.Tan.Dark);
        c.Ball(5, 6, 4.4f, 3.4f, Pal.Tan);
        c.Ball(9, 6.5f, 2.2f, 2.2f, Pal.Tan);
        c.Set(9, 5, Pal.Outline);
        c.Line(3, 3, 3, 5, Pal.Tan.Dark);
        c.Line(6, 3, 6, 5, Pal.Tan.Dark);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// Laid out on a 12-pixel grid and scaled by size / 12, with each measure cut down to a whole
    /// pixel. At 12 the box is 7x8 at (2, 3); at 16 it is 9x10 at (2, 4), as 9.33 and 10.67 lose
    /// their fractions. Below 12 the yellow cap's height becomes 0 and it disappears.
    /// </summary>
    static Canvas FuelCan(int size)
    {
        var c = new Canvas(size, size);
        float s = size / 12f;
        int x0 = (int)(2 * s), y0 = (int)(3 * s), w = (int)(7 * s), h = (int)(8 * s);
        c.ShadedRect(x0, y0, w, h, Pal.Orange);
        c.Line(x0 + 1, y0 + 1, x0 + w - 2, y0 + h - 2, Pal.Orange.Dark);
        c.Line(x0 + w - 2, y0 + 1, x0 + 1, y0 + h - 2, Pal.Orange.Dark);
        c.Rect(x0 + 1, y0 - (int)(2 * s), (int)(3 * s), (int)(2 * s), Pal.DarkSteel.Light);
        c.Rect(x0 + w - (int)(2 * s), y0 - (int)(1 * s), (int)(2 * s), (int)(1 * s), Pal.Yellow.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// Two circles and a triangle of one red merge into the heart, and a darker polygon then shades
    /// the lower right. Those shapes keep fractional coordinates when scaled, but the two glints
    /// are cut to whole pixels: (3, 3) and (4, 3) at size 12, (4, 4) and (5, 4) at size 16.
    /// </summary>
    static Canvas Heart(int size)
    {
        var c = new Canvas(size, size);
        float s = size / 12f;
        c.Circle(4f * s, 4.5f * s, 2.6f * s, Pal.Red.Mid);
        c.Circle(8f * s, 4.5f * s, 2.6f * s, Pal.Red.Mid);
        c.Polygon(Pal.Red.Mid, (1.5f * s, 5.2f * s), (10.5f * s, 5.2f * s), (6f * s, 10.5f * s));
        c.Polygon(Pal.Red.Dark, (6f * s, 10.5f * s), (10.5f * s, 5.2f * s), (8.5f * s, 7.8f * s), (6f * s, 8.8f * s));
        c.Set((int)(3 * s), (int)(3 * s), Pal.Red.Highlight);
        c.Set((int)(4 * s), (int)(3 * s), Pal.Red.Light);
        return c.Outline(Pal.Outline);
    }

    static Canvas Burst()
    {
        var c = new Canvas(16, 16);
        var pts = new List<(float, float)>();
        for (int k = 0; k < 16; k++)
        {
            // Sixteen points, 22.5 degrees apart, alternate between radius 7 and 3.5, which makes
            // eight spikes: k = 0 lands on (15, 8), k = 1 near (11.2, 9.3). Trig is used in place
            // of MathF so that edge pixels match on every machine.
            float a = k * MathF.PI / 8, r = k % 2 == 0 ? 7f : 3.5f;
            pts.Add((8 + Trig.Cos(a) * r, 8 + Trig.Sin(a) * r));
        }
        c.Polygon(Pal.Red.Light, pts.ToArray());
        c.Circle(8, 8, 3f, Pal.Yellow.Light);
        c.Set(7, 7, Pal.White);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// Both chevrons use the same points, shifted by y. With y = 2 the tip is at row 1 and the feet
    /// at row 7; with y = 8 everything sits six rows lower.
    /// </summary>
    static Canvas Chevrons()
    {
        var c = new Canvas(16, 16);
        foreach (int y in new[] { 2, 8 })
        {
            c.Polygon(Pal.Cyan.Light, (2, y + 5), (8, y - 1), (14, y + 5), (11, y + 5), (8, y + 2), (5, y + 5));
            c.Set(8, y, Pal.Cyan.Highlight);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// Returned without a final Outline, so the three speed lines stay plain white strokes.
    /// </summary>
    static Canvas ThrowIcon()
    {
        var c = new Canvas(16, 16);
        c.Draw(Gear.Wheel(11), 5, 0);
        c.Rect(0, 5, 4, 1, Pal.White); c.Rect(1, 8, 4, 1, Pal.White); c.Rect(0, 11, 3, 1, Pal.White);
        return c;
    }

    static Canvas Magnet()
    {
        var c = new Canvas(16, 16);
        c.Ring(8, 7, 6f, 2.6f, Pal.Red);
        // Erases the upper half of the full ring to leave a U. The arms are painted afterwards
        // over rows 1 to 6 and meet the curve at row 7; painted earlier, they would be erased too.
        c.Rect(1, 0, 14, 7, Rgba.Clear);
        c.Rect(2, 1, 4, 6, Pal.Red.Mid); c.Rect(10, 1, 4, 6, Pal.Red.Mid);
        c.Rect(2, 1, 4, 2, Pal.Snow.Light); c.Rect(10, 1, 4, 2, Pal.Snow.Light);
        c.Rect(2, 3, 1, 4, Pal.Red.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>normal 0, pressed 1, disabled 2: a light face on a darker lip that the press pushes down.</summary>
    static Canvas Button(int state)
    {
        var c = new Canvas(24, 24);
        var face = state == 2 ? Ramp.Of(0x4a4a6a, 0x76789e, 0x8a8cae, 0xa4a8cc) : Face;
        // The top gap and the lip add up to 4 in every state, so the face is always 20 rows high.
        // Pressing moves it down 3 rows and shrinks the lip from 4 rows to 1, while the bottom
        // edge stays where it was.
        int top = state == 1 ? 3 : 0, lip = state == 1 ? 1 : 4;
        int faceH = 24 - lip - top;
        // Rounded outline box for the lip, then the face over it.
        c.RoundBox(0, top, 24, 24 - top, Pal.Outline, 1);
        c.Rect(1, top + faceH - 1, 22, lip, face.Dark);
        c.Rect(2, top + 1, 20, faceH - 2, face.Mid);
        c.Rect(2, top + 1, 20, faceH - 4, face.Light);
        c.Rect(2, top + 1, 20, 1, face.Highlight);
        c.Rect(2, top + 1, 1, faceH - 4, face.Highlight);
        c.Set(3, top + 2, Pal.White);
        c.Rect(1, 23, 22, 1, Pal.Outline);
        return c;
    }

    /// <summary>
    /// Dark along the top and light along the bottom, the reverse of Segment's shading, so the
    /// track looks sunken and the fill raised.
    /// </summary>
    static Canvas SliderTrack()
    {
        var c = new Canvas(16, 8);
        c.RoundBox(0, 0, 16, 8, Pal.Outline, 1);
        c.Rect(1, 1, 14, 6, Pal.DarkSteel.Dark);
        c.Rect(1, 1, 14, 1, Pal.Black);
        c.Rect(1, 6, 14, 1, Pal.DarkSteel.Light);
        return c;
    }

    /// <summary>
    /// The light face stops at row 11, leaving rows 12 to 14 as a darker lip. The grip lines fall
    /// on rows 4, 6 and 8.
    /// </summary>
    static Canvas SliderHandle()
    {
        var c = new Canvas(12, 16);
        c.RoundBox(0, 0, 12, 16, Pal.Outline, 1);
        c.Rect(1, 1, 10, 14, Face.Dark);
        c.Rect(1, 1, 10, 11, Face.Light);
        c.Rect(1, 1, 10, 1, Face.Highlight);
        for (int y = 4; y < 10; y += 2) c.Rect(3, y, 6, 1, Face.Dark);
        return c;
    }

    /// <summary>
    /// Two pixels of outline, one of edge colour, then the fill. The rivets at 4 and 19 lie within
    /// the 8-pixel corners that Make declares, so they are not stretched.
    /// </summary>
    static Canvas Panel(Rgba fill, Rgba edge)
    {
        var c = new Canvas(24, 24);
        c.RoundBox(0, 0, 24, 24, Pal.Outline, 2);
        c.Rect(2, 2, 20, 20, edge);
        c.Rect(3, 3, 18, 18, fill);
        c.Rect(3, 3, 18, 1, edge.Mix(fill, 0.5f));
        foreach (var (x, y) in new[] { (4, 4), (19, 4), (4, 19), (19, 19) }) c.Set(x, y, edge);
        return c;
    }

    static Canvas ResultsPanel()
    {
        var c = new Canvas(48, 48);
        var fill = Rgba.Hex(0x232540);
        c.RoundBox(0, 0, 48, 48, Pal.Outline, 2);
        c.ShadedRect(2, 2, 44, 44, Pal.Steel);
        c.Rect(5, 18, 38, 26, fill);
        c.Rect(5, 18, 38, 1, Pal.Outline);
        // Hazard stripes across the head of the page.
        c.Rect(5, 5, 38, 10, Pal.Yellow.Light);
        // Stripes only in the corners: the middle band is plain, so it may stretch or repeat cleanly.
        for (int x = -10; x < 48; x += 6)
            c.Polygon(Pal.Outline, (x, 15), (x + 3, 15), (x + 13, 5), (x + 10, 5));
        // Wipes the stripes from columns 16 to 31, exactly the part between the two 16-pixel side
        // borders. The band and those borders have to change together.
        c.Rect(16, 5, 16, 10, Pal.Yellow.Light);
        c.Rect(16, 6, 16, 1, Pal.Yellow.Highlight);
        c.Rect(16, 13, 16, 1, Pal.Yellow.Mid);
        // The slanted stripes run past the header on both sides, since the loop starts at -10 and
        // goes on beyond column 43. The side rims are therefore repainted after them.
        c.Rect(0, 5, 5, 10, Pal.Steel.Mid); c.Rect(43, 5, 5, 10, Pal.Steel.Mid);
        c.Rect(2, 5, 1, 10, Pal.Steel.Light); c.Rect(45, 5, 1, 10, Pal.Steel.Dark);
        c.Rect(1, 2, 1, 44, Pal.Outline); c.Rect(46, 2, 1, 44, Pal.Outline);
        c.Rect(5, 4, 38, 1, Pal.Outline); c.Rect(5, 15, 38, 1, Pal.Outline);
        foreach (var (x, y) in new[] { (3, 3), (44, 3), (3, 44), (44, 44) }) { c.Set(x, y, Pal.Steel.Highlight); }
        return c;
    }

    /// <summary>
    /// Draws the left arrow and mirrors the finished shape for the right one, so both share one set
    /// of points. Pressed, the shape sits 2 pixels lower.
    /// </summary>
    static Canvas Arrow(bool right, bool pressed)
    {
        var c = new Canvas(24, 28);
        int d = pressed ? 2 : 0;
        var face = pressed ? Pal.Cyan.Mid : Pal.Cyan.Light;
        (float, float)[] pts = [(3, 13 + d), (15, 2 + d), (15, 8 + d), (21, 8 + d), (21, 19 + d), (15, 19 + d), (15, 25 + d)];
        var shape = new Canvas(24, 28);
        // The dark copy two pixels lower is the arrow's thickness. The pressed arrow has none,
        // because its face has moved down to that very place.
        if (!pressed) shape.Polygon(Pal.Cyan.Dark, pts.Select(p => (p.Item1, p.Item2 + 2)).ToArray());
        shape.Polygon(face, pts);
        shape.Polygon(Pal.Cyan.Highlight, (5, 13 + d), (15, 4 + d), (15, 6 + d), (7, 13 + d));
        shape.Outline(Pal.Outline);
        c.Draw(right ? shape.FlipX() : shape, 0, 0);
        return c;
    }

    static Canvas Coin()
    {
        var c = new Canvas(12, 12);
        c.Ball(6, 6, 5.5f, 5.5f, Pal.Gold);
        // Each colour of this ramp is given twice, which limits the engraved ring to two tones.
        c.Ring(6, 6, 4.2f, 3.3f, Ramp.Of(0x7a4a14, 0x7a4a14, 0xc08a20, 0xc08a20));
        Font.Text(c, "$", 3, 2, Pal.Gold.Dark);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// Eight small discs, 45 degrees apart, form the teeth. The body is drawn over their inner
    /// halves, and the hole is cleared after that, since the body would fill it again.
    /// </summary>
    static Canvas Gearwheel()
    {
        var c = new Canvas(16, 16);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            c.Circle(8 + Trig.Cos(a) * 5.5f, 8 + Trig.Sin(a) * 5.5f, 1.8f, Pal.Snow.Light);
        }
        c.Ball(8, 8, 5.5f, 5.5f, Pal.Snow);
        c.Circle(8, 8, 2.2f, Rgba.Clear);
        return c.Outline(Pal.Outline);
    }

    static Canvas Garage()
    {
        var c = new Canvas(16, 16);
        c.Polygon(Pal.Red.Mid, (0, 7), (8, 1), (16, 7));
        c.ShadedRect(2, 7, 12, 8, Pal.Snow);
        c.Rect(4, 9, 8, 6, Pal.DarkSteel.Mid);
        // Slats at rows 10, 12 and 14, all inside the door, which spans rows 9 to 14.
        for (int y = 10; y < 15; y += 2) c.Rect(4, y, 8, 1, Pal.DarkSteel.Light);
        return c.Outline(Pal.Outline);
    }

    static Canvas Screen()
    {
        var c = new Canvas(16, 16);
        c.ShadedRect(1, 3, 14, 10, Pal.DarkSteel);
        c.Rect(2, 4, 12, 8, Pal.Glass.Mid);
        c.Polygon(Pal.White, (6, 5), (11, 8), (6, 11));
        c.Rect(5, 13, 6, 2, Pal.DarkSteel.Mid);
        c.Line(5, 0, 7, 3, Pal.DarkSteel.Light); c.Line(11, 0, 9, 3, Pal.DarkSteel.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>
    /// The right head sits two rows higher than the left and the beam rises by the same two rows,
    /// so the stems look equally long. Everything is one colour, so the overlaps do not show.
    /// </summary>
    static Canvas Note()
    {
        var c = new Canvas(16, 16);
        c.Ellipse(4.5f, 12.5f, 2.8f, 2.2f, Pal.Snow.Light);
        c.Ellipse(11.5f, 10.5f, 2.8f, 2.2f, Pal.Snow.Light);
        c.Rect(6, 2, 1, 10, Pal.Snow.Light);
        c.Rect(13, 1, 1, 9, Pal.Snow.Light);
        c.Polygon(Pal.Snow.Light, (6, 2), (14, 0), (14, 3), (6, 5));
        return c.Outline(Pal.Outline);
    }

    static Canvas Speaker()
    {
        var c = new Canvas(16, 16);
        c.Rect(1, 5, 4, 6, Pal.Snow.Light);
        c.Polygon(Pal.Snow.Light, (4, 5), (9, 1), (9, 15), (4, 11));
        // Each wave is two strokes meeting at row 8, the middle of the cone, which bends it
        // outwards.
        c.Line(11, 5, 12, 8, Pal.Snow.Light); c.Line(12, 8, 11, 11, Pal.Snow.Light);
        c.Line(13, 3, 15, 8, Pal.Snow.Light); c.Line(15, 8, 13, 13, Pal.Snow.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>The speaker with a red cross where its waves were: the sound is off.</summary>
    static Canvas MutedSpeaker()
    {
        var c = new Canvas(16, 16);
        // The box and cone repeat Speaker's coordinates; change both methods together, or the two
        // icons will no longer line up.
        c.Rect(1, 5, 4, 6, Pal.Snow.Light);
        c.Polygon(Pal.Snow.Light, (4, 5), (9, 1), (9, 15), (4, 11));
        // Each arm of the cross is drawn twice, one row apart, to make it two pixels thick.
        c.Line(10, 5, 14, 9, Pal.Red.Light); c.Line(10, 6, 14, 10, Pal.Red.Light);
        c.Line(14, 5, 10, 9, Pal.Red.Light); c.Line(14, 6, 10, 10, Pal.Red.Light);
        return c.Outline(Pal.Outline);
    }

    static Canvas Info()
    {
        var c = new Canvas(16, 16);
        c.Ball(8, 8, 7.5f, 7.5f, Pal.Cyan);
        Font.Text(c, "?", 5, 4, Pal.Outline);
        return c.Outline(Pal.Outline);
    }

    static Canvas Back()
    {
        var c = new Canvas(16, 16);
        c.Polygon(Pal.Snow.Light, (1, 8), (8, 1), (8, 5), (15, 5), (15, 11), (8, 11), (8, 15));
        c.Rect(9, 6, 6, 1, Pal.White);
        return c.Outline(Pal.Outline);
    }

    static Canvas Bin()
    {
        var c = new Canvas(16, 16);
        c.Rect(2, 3, 12, 2, Pal.Red.Light);
        c.Rect(6, 1, 4, 2, Pal.Red.Light);
        c.ShadedRect(3, 5, 10, 10, Pal.Red);
        // Gives bars at columns 5, 8 and 11, inside a body that spans columns 3 to 12.
        for (int x = 5; x < 12; x += 3) c.Rect(x, 7, 1, 6, Pal.Red.Dark);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A 32x32 tile for the store and settings backgrounds: dark riveted plates, repeating both ways.</summary>
    static Canvas Backdrop()
    {
        var c = new Canvas(32, 32);
        var a = Rgba.Hex(0x1c1a2e);
        var b = Rgba.Hex(0x232540);
        // The second plate colour fills the whole tile, and two 16x16 squares on the diagonal turn
        // it into a checkerboard. One full period is 32 pixels, so the pattern continues across
        // the tile's edges. The rivets below fall only on those two squares.
        c.Fill(b);
        c.Rect(0, 0, 16, 16, a);
        c.Rect(16, 16, 16, 16, a);
        c.Rect(0, 0, 32, 1, Rgba.Hex(0x2c2f4e));
        c.Rect(0, 16, 32, 1, Rgba.Hex(0x2c2f4e));
        foreach (var (x, y) in new[] { (2, 2), (13, 2), (18, 18), (29, 18), (2, 13), (13, 13), (18, 29), (29, 29) })
            c.Set(x, y, Rgba.Hex(0x363a55));
        return c;
    }

    /// <summary>The store's idle flourish: a spanner swings on a bolt and strikes a spark, six frames.</summary>
    static Canvas Spanner(int frame)
    {
        var c = new Canvas(24, 24);
        // Rows count downwards, so negative angles point up: frame 0 is at -150 degrees, up and to
        // the left, and frame 5 at -70, just right of upright.
        float a = (-150 + frame * 16) * MathF.PI / 180;  // swings up and over, left to right
        // (dx, dy) points along the handle and (tx, ty) across it, both of length 1, so the
        // polygon below is 9 long and 3 wide.
        float cx = 12, cy = 14, dx = Trig.Cos(a), dy = Trig.Sin(a), tx = -dy, ty = dx;
        c.Polygon(Pal.Steel.Light, (cx - tx * 1.5f, cy - ty * 1.5f), (cx + tx * 1.5f, cy + ty * 1.5f),
            (cx + dx * 9 + tx * 1.5f, cy + dy * 9 + ty * 1.5f), (cx + dx * 9 - tx * 1.5f, cy + dy * 9 - ty * 1.5f));
        c.Circle(cx + dx * 9, cy + dy * 9, 3f, Pal.Steel.Light);
        // Cuts the jaw out of the head near its far end. It comes before Outline so that the
        // outline follows the cut shape.
        c.Circle(cx + dx * 10.5f, cy + dy * 10.5f, 1.4f, Rgba.Clear);
        c.Ball(cx, cy, 3.5f, 3.5f, Pal.DarkSteel);
        c.Set((int)cx, (int)cy, Pal.Steel.Highlight);
        c.Outline(Pal.Outline);
        if (frame >= 4)
        {
            // The spark grows from a one-pixel white cross at (16, 5) in frame 4 to arms three
            // pixels out at (19, 5) in frame 5. It is drawn after Outline and so has no dark edge.
            int r = frame == 4 ? 1 : 3;
            int sx = (int)(cx + dx * 9 + 4), sy = (int)(cy + dy * 9);
            var sp = frame == 4 ? Pal.White : Pal.Yellow.Highlight;
            c.Set(sx, sy - r, sp); c.Set(sx - r, sy, sp); c.Set(sx + r, sy, sp); c.Set(sx, sy + r, sp);
            c.Set(sx, sy, Pal.White);
        }
        return c;
    }

    /// <summary>The rewarded video's card for one suit: the suit large on a sunburst, "2X MONEY" below.</summary>
    static Canvas AdCard(Suits.Look look)
    {
        const int W = 120, H = 168;
        var c = new Canvas(W, H);
        c.RoundBox(0, 0, W, H, Pal.Outline, 2);
        var bg = Rgba.Hex(0x232540);
        c.Rect(3, 3, W - 6, H - 6, bg);
        // Sunburst behind the figure, in the suit's own colours.
        for (int y = 3; y < H - 3; y++)
            for (int x = 3; x < W - 3; x++)
            {
                // Adding 360 keeps the angle positive, from 180 to 540. Without it the cast would
                // round towards zero on both sides of 0 and make one wedge twice as wide. Every
                // second 15-degree wedge is tinted: 0 degrees gives 360 / 15 = 24, even and
                // tinted; 20 degrees gives 25, left plain.
                float a = Trig.Atan2(y - 70, x - W / 2f) * 180 / MathF.PI + 360;
                if ((int)(a / 15) % 2 == 0) c[x, y] = bg.Mix(look.Suit.Dark, 0.55f);
            }
        c.Circle(W / 2f, 70, 34, look.Suit.Mid.Mix(bg, 0.5f));
        c.Circle(W / 2f, 70, 30, look.Suit.Light.Mix(bg, 0.55f));
        c.DrawScaled(Suits.Figure(look, Suits.Pose.Reach, 0), W / 2 - 48, 70 - 52, 4);
        // Painted after the figure, so the title band covers whatever reaches above row 19.
        c.Rect(3, 3, W - 6, 16, Pal.Outline);
        Font.Text(c, "WATCH & WIN", (W - Font.Width("WATCH & WIN")) / 2, 6, Pal.White);
        // The invariant upper case gives the same letters whatever the machine's language. The
        // text is centred from its width, so a name wider than the card would start at a negative
        // x.
        string name = look.Name.ToUpperInvariant() + " SUIT";
        Font.Text(c, name, (W - Font.Width(name)) / 2, 122, Pal.White, 1, Pal.Outline);
        c.Rect(8, 136, W - 16, 24, Pal.Outline);
        c.Rect(9, 137, W - 18, 22, Pal.Gold.Mid);
        c.Rect(9, 137, W - 18, 1, Pal.Gold.Highlight);
        c.Rect(9, 158, W - 18, 1, Pal.Gold.Dark);
        // Width and Text must be given the same scale, 2 here, or the line will be off centre.
        Font.Text(c, "2X MONEY", (W - Font.Width("2X MONEY", 2)) / 2, 139, Pal.White, 2, Pal.Gold.Dark);
        return c;
    }

    /// <summary>The window icon: the suited figure inside the golden ring, on the night-blue of the shaft.</summary>
    static Canvas Icon()
    {
        var c = new Canvas(32, 32);
        c.RoundBox(0, 0, 32, 32, Pal.Outline, 2);
        c.Rect(2, 2, 28, 28, Rgba.Hex(0x2c58b0));
        c.Rect(2, 2, 28, 10, Rgba.Hex(0x4c8ce0));
        c.Rect(2, 22, 28, 8, Rgba.Hex(0x1c3070));
        // The ring is outlined on its own canvas because the background is already painted on the
        // main one, and an outline there could not follow the ring.
        var ring = new Canvas(32, 32);
        ring.Ring(16, 16, 13f, 10.5f, Pal.Gold);
        ring.Outline(Pal.Outline);
        c.Draw(ring, 0, 0);
        // Takes the first look, so reordering Suits.Looks changes the icon and an empty list would
        // throw. The figure is drawn last and stands in front of the ring.
        c.Draw(Suits.Figure(Suits.Looks[0], Suits.Pose.Reach, 0), 3, 4);
        return c;
    }
}
