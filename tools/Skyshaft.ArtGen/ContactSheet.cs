/*
 * Builds preview pictures from a finished ArtSet and returns them as file names with canvases,
 * writing nothing to disk itself. For each level, Make pairs a Scene, where Put converts world
 * units to view pixels, with a Grid of tinted sprites, and stacks these rows into one sheet.
 * UiMock composes three sample screens from fixed positions, and Zoom shares the Flow layout with
 * Grid. Bordered UI art goes through Stretch. Draw and DrawScaled blend over the pixels already
 * there, so the order of calls decides what covers what. Sprites are looked up by path, and a path
 * missing from the set throws.
 */
using System.Globalization;

namespace Skyshaft.ArtGen;

/// <summary>
/// Proof sheets for looking at the art as the player will: for each level, a mock of the run
/// at the 270x480 reference size (world art at 3x, 48 pixels a unit) beside every sprite at
/// that same scale on the level's background. Not part of the game's files.
/// </summary>
public static class ContactSheet
{
    const int ViewW = 270, ViewH = 480, Scale = 3, GridW = 1180, Pad = 8;
    /// <summary>
    /// Half the view in world units: 270 / 48 / 2 = 2.8125 and 480 / 48 / 2 = 5. Change these
    /// together with the view size or Scale, or Put will misplace the sprites.
    /// </summary>
    const float HalfWidth = 2.8125f, HalfHeight = 5f;

    public static List<(string Name, Canvas Image)> Make(ArtSet art)
    {
        var rows = new List<Canvas>();
        var result = new List<(string, Canvas)>();
        for (int i = 0; i < art.Levels.Count; i++)
        {
            var level = art.Levels[i];
            var view = Scene(art, level, i);
            var grid = Grid(art, level);
            // Pads stand left of, between and right of the two pictures; the extra 12 pixels of
            // height are the strip for the level's name.
            var row = new Canvas(ViewW + Pad * 3 + GridW, Math.Max(ViewH, grid.Height) + Pad * 2 + 12);
            row.Fill(Rgba.Hex(0x141018));
            Font.Text(row, level.Name, Pad, 2, Pal.White);
            row.Draw(view, Pad, Pad + 12);
            row.Draw(grid, ViewW + Pad * 2, Pad + 12);
            rows.Add(row);
            result.Add(($"level-{i}.png", row));
            result.Add(($"view-{i}.png", view));
        }
        // The rows are measured before the sheet is made, because a Canvas cannot grow. Max throws
        // on an empty list, so the set needs at least one level.
        int w = rows.Max(r => r.Width), h = rows.Sum(r => r.Height);
        var sheet = new Canvas(w, h);
        int y = 0;
        foreach (var r in rows) { sheet.Draw(r, 0, y); y += r.Height; }
        result.Insert(0, ("contact-sheet.png", sheet));
        result.Add(("ui-mock.png", UiMock(art)));
        result.Add(("zoom-world.png", Zoom(art, s => !s.IsUi && s.Image.Height < 100, 6)));
        result.Add(("zoom-ui.png", Zoom(art, s => s.IsUi && s.Path != "UI/Font", 3)));
        return result;
    }

    static bool TakesTileTint(string path) => path.StartsWith("Background/", StringComparison.Ordinal) && path != "Background/Stars";

    static (float R, float G, float B, float A) TintFor(LevelArt level, string path)
    {
        if (path == "Background/Stars") return F(level.Stars);
        if (TakesTileTint(path)) return F(level.Tiles);
        return (1, 1, 1, 1);
    }

    static (float, float, float, float) F(Rgba c) => (c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The store, the results page and the settings as laid out at the reference size, to see the UI pieces together.</summary>
    static Canvas UiMock(ArtSet art)
    {
        var c = new Canvas(ViewW * 3 + Pad * 4, ViewH + Pad * 2);
        c.Fill(Rgba.Hex(0x141018));
        for (int k = 0; k < 3; k++)
        {
            var v = new Canvas(ViewW, ViewH);
            var tile = art["UI/Backdrop"].Image;
            for (int y = 0; y < ViewH; y += tile.Height)
                for (int x = 0; x < ViewW; x += tile.Width) v.Draw(tile, x, y);
            if (k == 0) Store(art, v);
            else if (k == 1) Results(art, v);
            else Settings(art, v);
            c.Draw(v, Pad + k * (ViewW + Pad), Pad);
        }
        return c;
    }

    static void Label(Canvas v, string text, int x, int y, Rgba colour, int scale = 1) => Font.Text(v, text, x, y, colour, scale, Pal.Outline);

    /// <summary>
    /// The sprite needs a border, as Stretch reads its four entries. The tint colours the button
    /// but its alpha is not used, and the text is drawn afterwards in its own colour.
    /// </summary>
    static void ButtonAt(ArtSet art, Canvas v, string sprite, int x, int y, int w, int h, string text, Rgba? tint = null, Rgba? textColour = null)
    {
        var s = art[sprite];
        var img = Stretch(s.Image, w, h, s.Border!);
        var t = tint ?? Pal.White.WithAlpha(255);
        v.DrawScaled(img, x, y, 1, t.R / 255f, t.G / 255f, t.B / 255f);
        int dy = sprite.EndsWith("_pressed", StringComparison.Ordinal) ? 3 : 0;
        // Centres the text across the width but in a height 4 pixels less than the button, which
        // lifts it about 2 pixels; a pressed sprite lowers it by 3.
        Font.Text(v, text, x + (w - Font.Width(text)) / 2, y + (h - 4 - Font.CellHeight) / 2 + dy, textColour ?? Pal.Outline);
    }

    static void Store(ArtSet art, Canvas v)
    {
        v.Draw(art["UI/Money"].Image, 10, 10);
        Label(v, "$12345", 26, 11, Pal.Gold.Light);
        ButtonAt(art, v, "UI/Button", 196, 6, 66, 22, "RUN!");
        string[] names = ["Health", "Damage", "Speed", "Fuel", "Throw", "Pull"];
        string[] prices = ["$1000", "$300", "$8", "$5", "Max", "$30"];
        v.Draw(Stretch(art["UI/Panel"].Image, 254, 206, art["UI/Panel"].Border!), 8, 34);
        for (int i = 0; i < 6; i++)
        {
            int y = 44 + i * 32;
            v.Draw(art["UI/StatIcons"].Cell(i), 16, y + 2);
            Label(v, names[i], 36, y, Pal.White);
            v.Draw(Stretch(art["UI/Slider_track"].Image, 110, 8, art["UI/Slider_track"].Border!), 36, y + 12);
            v.Draw(Stretch(art["UI/Slider_fill"].Image, 20 + i * 14, 8, art["UI/Slider_fill"].Border!), 36, y + 12);
            ButtonAt(art, v, i == 4 ? "UI/Button_disabled" : i == 1 ? "UI/Button_pressed" : "UI/Button", 156, y, 62, 24, prices[i]);
            v.Draw(art["UI/InfoIcon"].Image, 226, y + 4);
        }
        v.Draw(Stretch(art["UI/Panel_light"].Image, 254, 190, art["UI/Panel_light"].Border!), 8, 250);
        Label(v, "SUITS", 115, 256, Pal.White);
        var cyan = new Rgba(0, 255, 255, 255);
        var green = new Rgba(0, 255, 0, 255);
        for (int i = 0; i < 3; i++)
        {
            int x = 30 + i * 74;
            // The button's own text stays empty because the portrait goes on its face; the label
            // is drawn lower down at y = 352, centred on the same 66 pixels.
            ButtonAt(art, v, "UI/Button", x, 280, 66, 100, "", i == 1 ? green : cyan);
            v.Draw(art[$"Launchers/{Suits.Looks[i].Name}_portrait"].Image, x + 5, 290);
            string label = i == 1 ? "Equipped" : i == 0 ? "Equip" : "$2500";
            Font.Text(v, label, x + (66 - Font.Width(label)) / 2, 352, Pal.Outline);
        }
        v.Draw(art["UI/ArrowLeft"].Image, 4, 318);
        v.Draw(art["UI/ArrowRight_pressed"].Image, 242, 318);
        v.Draw(art["UI/UpgradeAnim"].Cell(4), 230, 400);
        v.Draw(art["UI/AdIcon"].Image, 20, 404);
        Label(v, "2X MONEY?", 40, 408, Pal.Gold.Light);
    }

    static void Results(ArtSet art, Canvas v)
    {
        var panel = art["UI/ResultsPanel"];
        v.Draw(Stretch(panel.Image, 230, 250, panel.Border!), 20, 90);
        Label(v, "RESULTS", (ViewW - Font.Width("RESULTS", 2)) / 2, 114, Pal.White, 2);
        Label(v, "Bonked by a Squirm", (ViewW - Font.Width("Bonked by a Squirm")) / 2, 150, Pal.Red.Light);
        v.Draw(art["UI/Money"].Image, 80, 180);
        Label(v, "$4350", 98, 178, Pal.Gold.Light, 2);
        ButtonAt(art, v, "UI/Button", 40, 280, 86, 28, "STORE", new Rgba(0, 255, 255, 255));
        ButtonAt(art, v, "UI/Button", 144, 280, 86, 28, "SETTINGS");
        v.Draw(art["UI/TapHere"].Image, 109, 360);
    }

    static void Settings(ArtSet art, Canvas v)
    {
        var panel = art["UI/Panel"];
        v.Draw(Stretch(panel.Image, 230, 200, panel.Border!), 20, 60);
        Label(v, "SETTINGS", (ViewW - Font.Width("SETTINGS", 2)) / 2, 70, Pal.White, 2);
        v.Draw(art["UI/MusicIcon"].Image, 34, 110);
        v.Draw(Stretch(art["UI/Slider_track"].Image, 170, 8, art["UI/Slider_track"].Border!), 60, 114);
        v.Draw(Stretch(art["UI/Slider_fill"].Image, 120, 8, art["UI/Slider_fill"].Border!), 60, 114);
        v.Draw(art["UI/Slider_handle"].Image, 174, 110);
        v.Draw(art["UI/SoundIcon"].Image, 34, 150);
        v.Draw(Stretch(art["UI/Slider_track"].Image, 170, 8, art["UI/Slider_track"].Border!), 60, 154);
        v.Draw(Stretch(art["UI/Slider_fill"].Image, 60, 8, art["UI/Slider_fill"].Border!), 60, 154);
        v.Draw(art["UI/Slider_handle"].Image, 114, 150);
        ButtonAt(art, v, "UI/Button", 40, 200, 90, 28, "CLEAR DATA", new Rgba(255, 150, 140, 255));
        ButtonAt(art, v, "UI/Button", 140, 200, 90, 28, "BACK");
        // Fill replaces pixels, so the see-through black goes into a canvas of its own and Draw
        // blends it over rows 300 to 439, dimming what lies beneath the dialog.
        var overlay = new Canvas(ViewW, 140);
        overlay.Fill(Pal.Black.WithAlpha(0.6f));
        v.Draw(overlay, 0, 300);
        v.Draw(Stretch(art["UI/Panel_light"].Image, 200, 110, art["UI/Panel_light"].Border!), 35, 315);
        Label(v, "Clear all progress?", 35 + (200 - Font.Width("Clear all progress?")) / 2, 330, Pal.White);
        ButtonAt(art, v, "UI/Button", 50, 375, 80, 26, "YES");
        ButtonAt(art, v, "UI/Button_pressed", 140, 375, 80, 26, "CANCEL");
    }

    /// <summary>A close-up of some sprites, for checking single pixels.</summary>
    static Canvas Zoom(ArtSet art, Func<SpriteArt, bool> pick, int scale) =>
        Flow(art.Sprites.Values.Where(pick), 1400, _ => scale, art.Levels[0].Background, _ => (1, 1, 1, 1));

    static Canvas Grid(ArtSet art, LevelArt level) =>
        Flow(art.Sprites.Values, GridW, s => s.IsUi ? 1 : Scale, level.Background, s => TintFor(level, s.Path));

    /// <summary>Sprites laid out left to right in rows, each at its own scale and tint.</summary>
    static Canvas Flow(IEnumerable<SpriteArt> sprites, int width, Func<SpriteArt, int> scaleOf, Rgba background,
        Func<SpriteArt, (float R, float G, float B, float A)> tintOf)
    {
        // Places everything first and draws afterwards, because the canvas height is known only
        // once the last row is filled. With no sprites the height would be 0, which the Canvas
        // constructor rejects.
        var placed = new List<(SpriteArt S, int X, int Y)>();
        int x = 0, y = 0, rowH = 0;
        foreach (var s in sprites)
        {
            int scale = scaleOf(s), w = s.Image.Width * scale, h = s.Image.Height * scale;
            // The x > 0 test keeps a sprite wider than the sheet from leaving an empty row above
            // it. On a 1180-wide sheet, a 100-wide sprite at x = 1100 would end at 1200, so it
            // wraps.
            if (x + w > width && x > 0) { x = 0; y += rowH + Pad; rowH = 0; }
            placed.Add((s, x, y));
            x += w + Pad;
            rowH = Math.Max(rowH, h);
        }
        var c = new Canvas(width, y + rowH);
        c.Fill(background);
        foreach (var (s, px, py) in placed)
        {
            var t = tintOf(s);
            c.DrawScaled(s.Image, px, py, scaleOf(s), t.R, t.G, t.B, t.A);
        }
        return c;
    }

    /// <summary>Draws one cell of a world sprite with its pivot at a world point.</summary>
    static void Put(Canvas view, SpriteArt s, float wx, float wy, int frame = 0, bool flip = false, (float R, float G, float B, float A)? tint = null, Canvas? image = null)
    {
        // A picture passed in place of the cell, such as a rotated one, is centred on the point,
        // because the sprite's pivot belongs to the cell as stored.
        var cell = image ?? s.Cell(frame);
        // World y grows upward and canvas y downward, hence the subtraction. World (0, 0) becomes
        // (135, 240), and a 16x16 cell with a centred pivot then has its top-left at (135 - 24,
        // 240 - 24) = (111, 216).
        float sx = (wx + HalfWidth) * 16 * Scale, sy = (HalfHeight - wy) * 16 * Scale;
        float px = image != null ? cell.Width / 2f : (flip ? 1 - s.PivotX : s.PivotX) * cell.Width;
        float py = image != null ? cell.Height / 2f : (1 - s.PivotY) * cell.Height;
        var t = tint ?? (1, 1, 1, 1);
        view.DrawScaled(cell, (int)MathF.Round(sx - px * Scale), (int)MathF.Round(sy - py * Scale), Scale, t.R, t.G, t.B, t.A, flip);
    }

    static Canvas Scene(ArtSet art, LevelArt level, int index)
    {
        // Painted back to front: background, stars, tiles, walls, actors, HUD. Moving a step
        // changes what hides what.
        var v = new Canvas(ViewW, ViewH);
        v.Fill(level.Background);
        var stars = art["Background/Stars"];
        for (int ty = 0; ty < ViewH; ty += stars.Image.Height * Scale)
            for (int tx = 0; tx < ViewW; tx += stars.Image.Width * Scale)
                v.DrawScaled(stars.Image, tx, ty, Scale, level.Stars.R / 255f, level.Stars.G / 255f, level.Stars.B / 255f, level.Stars.A / 255f);
        var tiles = F(level.Tiles);
        foreach (var (x, y) in new[] { (-1.8f, 3.6f), (1.2f, 0.4f), (-0.6f, -2.8f), (2.2f, -4.4f) })
            Put(v, art["Background/Tile"], x, y, tint: tiles);
        Put(v, art["Background/Pipes"], 0.3f, 2f, tint: tiles);
        Put(v, art["Background/Scaffolding"], -0.4f, -1f, tint: tiles);

        for (int k = 0; k < 6; k++)
        {
            float y = -5 + k * 2;
            // The factors 3 and 5 make the variants run in opposite directions: at index 0, from
            // the bottom up, the left wall goes 0, 3, 2, 1, 0, 3 and the right 1, 2, 3, 0, 1, 2.
            // The index shifts both from level to level.
            Put(v, art[$"Walls/Wall{(k * 3 + index) % 4}"], -2.65f, y);
            Put(v, art[$"Walls/Wall{(k * 5 + index + 1) % 4}_flipped"], 2.65f, y);
        }

        var suit = Suits.Looks[index % Suits.Looks.Length].Name;
        Put(v, art["Obstacles/Cloud"], 1.0f, -3.9f);
        Put(v, art["Ring"], -1.1f, 3.0f, index % 2);
        Put(v, art["Enemies/Sore_shell"], -1.2f, -3.2f);
        Put(v, art["Enemies/Sore"], -1.2f, -3.2f);
        // The first variant has no number in its name: index 3 gives Squirm, 4 gives Squirm1 and 5
        // gives Squirm2. Puke below uses the same rule, and Snuff a like one with two variants.
        Put(v, art["Enemies/Squirm" + (index % 3 == 0 ? "" : (index % 3).ToString(CultureInfo.InvariantCulture))], 1.3f, 3.3f, index % 2);
        Put(v, art["Enemies/Squirm_tail"], 1.3f, 3.3f - 1.45f);
        Put(v, art["Enemies/Puke" + (index % 3 == 0 ? "" : (index % 3).ToString(CultureInfo.InvariantCulture)) + "_Attacking"], -0.9f, 4.4f);
        var blast = art["Enemies/Blast"];
        for (int k = 0; k < 3; k++) Put(v, blast, -0.9f, 3.7f - k * 0.5f, k % 2);
        var snuff = art["Enemies/Snuff" + (index % 2 == 0 ? "" : "1") + "_Walking"];
        Put(v, snuff, -1.55f, 0.6f, image: snuff.Cell(index % 4).Rotate90(true));
        Put(v, art["Obstacles/Plane"], 0.9f, -1.9f, index % 2);

        // The avatar with its chain up to the wheel, and the jetpack trail below it.
        var trail = art["Particles/JetpackTrail"];
        for (int k = 0; k < 6; k++)
        {
            // t runs from 0 to 5/6, so the puffs fade from full alpha to 1/6 while the colour
            // moves from yellow towards red.
            float t = k / 6f;
            var col = Pal.Yellow.Highlight.Mix(Pal.Red.Mid, t);
            Put(v, trail, -0.25f + (k % 2) * 0.06f, -0.55f - k * 0.22f, tint: (col.R / 255f, col.G / 255f, col.B / 255f, 1 - t));
        }
        Put(v, art["Launchers/" + suit], 0, 0);
        var chain = art["Launchers/Chain"];
        for (float y = 0.55f; y < 2.1f; y += 0.5f) Put(v, chain, 0.75f, y);
        Put(v, art["Launchers/Wheel"], 0.75f, 2.4f);

        // HUD: level bar with this level's slice widened, height, fuel and health.
        int barX = 12, barW = 246;
        Nine(v, art["UI/LevelBar"], barX - 3, 6, barW + 6, 14);
        // The level shown takes 90 percent of the bar and the others share the rest: with five
        // levels, 221.4 pixels against 6.15 each.
        float s = barW * 0.1f / (art.Levels.Count - 1);
        float left = barX;
        for (int i = 0; i < art.Levels.Count; i++)
        {
            float w = i == index ? barW * 0.9f : s;
            var c = art.Levels[i].Bar;
            // The width is the difference of two rounded edges, so neighbouring slices meet with
            // no gap or overlap. With five levels at index 0 the widths are 221, 7, 6, 6 and 6,
            // which add up to 246.
            v.DrawScaled(Stretch(art["UI/LevelBar_segment"].Image, (int)MathF.Round(left + w) - (int)MathF.Round(left), 8, [1, 2, 1, 2]), (int)MathF.Round(left), 9, 1, c.R / 255f, c.G / 255f, c.B / 255f);
            left += w;
        }
        // The slices before this one are s wide, so s * index reaches its start; the dot sits 40
        // percent into it.
        v.Draw(art["UI/LevelBar_dot"].Image, (int)(barX + s * index + barW * 0.9f * 0.4f) - 4, 8);
        string height = (index * 1000 + 250).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Font.Text(v, height, (ViewW - Font.Width(height, 2)) / 2, 26, Pal.White, 2, Pal.Outline);
        v.Draw(art["UI/TipIcons"].Cell(4), 8, 440);
        Nine(v, art["UI/FuelBar"], 24, 440, 110, 12);
        v.Draw(Stretch(art["UI/FuelBar_fill"].Image, 70, 6, [1, 2, 1, 2]), 27, 443);
        v.Draw(art["UI/TipIcons"].Cell(5), 140, 440);
        Nine(v, art["UI/HealthBar"], 156, 440, 104, 12);
        v.Draw(Stretch(art["UI/HealthBar_fill"].Image, 65, 6, [1, 2, 1, 2]), 159, 443);
        // Dividers are counted from the right with integer division: 257 - 32 = 225 and 257 - 65 =
        // 192, cutting the 98 pixels into three. The 65-pixel fill covers about two of them.
        for (int k = 1; k < 3; k++) v.Draw(art["UI/HealthBar_divider"].Image, 159 + 98 - 98 * k / 3, 442);
        if (index == 0) v.Draw(art["UI/TapHere"].Image, 100, 300);
        return v;
    }

    static void Nine(Canvas v, SpriteArt s, int x, int y, int w, int h) => v.Draw(Stretch(s.Image, w, h, s.Border!), x, y);

    /// <summary>Nine-slice stretch (border order left, bottom, right, top), as the UI renderer is expected to do it.</summary>
    public static Canvas Stretch(Canvas src, int w, int h, int[] border)
    {
        int l = border[0], b = border[1], r = border[2], t = border[3];
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // The top t rows and bottom b rows are copied unscaled, and the middle repeats the
            // source's middle instead of stretching it. With a source 10 high, t = b = 2 and h =
            // 20, row 1 reads 1, row 9 reads 2 + 7 % 6 = 3 and row 19 reads 9. Math.Max avoids a
            // modulo by zero when the borders use up the whole source.
            int sy = y < t ? y : y >= h - b ? src.Height - (h - y) : t + (y - t) % Math.Max(1, src.Height - t - b);
            for (int x = 0; x < w; x++)
            {
                int sx = x < l ? x : x >= w - r ? src.Width - (w - x) : l + (x - l) % Math.Max(1, src.Width - l - r);
                c[x, y] = src.Get(sx, sy);
            }
        }
        return c;
    }
}
