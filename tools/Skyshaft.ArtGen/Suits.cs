/*
 * Paints the suited figures in code and hands them to an ArtSet: Make walks the Looks table and,
 * for each entry, stores a reaching sprite, an idle strip, a falling strip and a store portrait.
 * They all come from Figure, which paints one cell from back to front, so that later steps cover
 * earlier ones, and outlines the result last. A Look supplies the colours and the pack shape, a
 * Pose the limbs. Ui also reads Looks and calls Figure, for its ad cards and the window icon.
 */
namespace Skyshaft.ArtGen;

/// <summary>
/// The suited figure with its jetpack, in five looks. It faces +x (the way it throws);
/// the wheel turns the whole sprite toward each throw, so the arm reaches along +x.
/// Cells are 24x24 world pixels (1.5 units), pivot at the body's centre.
/// </summary>
public static class Suits
{
    public const int Cell = 24;

    public enum Pose { Reach, Idle, Falling }

    /// <summary>
    /// Name becomes part of the asset paths and of the ad card's title, so renaming a look renames
    /// its art. Pack is a colour ramp, while Kind, of the enum type Pack, selects the shape worn on
    /// the back and some details of suit and helmet.
    /// </summary>
    public sealed record Look(string Name, Ramp Suit, Ramp Helmet, Ramp Pack, Ramp Trim, Pack Kind);

    /// <summary>
    /// Jet and Gold share the default pack drawing in Figure; a value without a case there gets it
    /// too.
    /// </summary>
    public enum Pack { Jet, Balloons, Wings, Astro, Gold }

    /// <summary>
    /// Ui.Icon takes entry 0 for the window icon, so the order matters. An added entry gets its
    /// sprites, portrait and ad card from the loops over this table.
    /// </summary>
    public static readonly Look[] Looks =
    [
        new("Jump", Pal.Orange, Pal.Snow, Pal.Steel, Pal.DarkSteel, Pack.Jet),
        new("Float", Pal.Teal, Pal.Snow, Pal.Pink, Pal.DarkSteel, Pack.Balloons),
        new("Winged", Pal.Green, Pal.Snow, Pal.Snow, Pal.Rust, Pack.Wings),
        new("Astro", Pal.Snow, Pal.Glass, Pal.Steel, Pal.Red, Pack.Astro),
        new("Golden", Pal.Gold, Pal.Gold, Pal.Gold, Pal.Rust, Pack.Gold),
    ];

    public static void Make(ArtSet art)
    {
        foreach (var look in Looks)
        {
            string p = "Launchers/" + look.Name;
            art.WorldAt(p, Figure(look, Pose.Reach, 0), 12, 13);
            // The strip holds two drawings, matching the 2 passed after the pivot. The three
            // sprites share one pivot, so the body stays put when one replaces another.
            art.WorldAt(p + "_idle", Canvas.Strip(Figure(look, Pose.Idle, 0), Figure(look, Pose.Idle, 1)), 12, 13, 2, 3);
            art.WorldAt(p + "_falling", Canvas.Strip(Figure(look, Pose.Falling, 0), Figure(look, Pose.Falling, 1)), 12, 13, 2, 8);
            art.Ui(p + "_portrait", Portrait(look));
        }
    }

    /// <summary>The store's picture of a suit: the idle figure at twice the size on a 56x56 transparent square.</summary>
    public static Canvas Portrait(Look look)
    {
        var c = new Canvas(56, 56);
        // Twice 24 is 48, so at (4, 3) the cell leaves 4 pixels free on the left and right, 3
        // above and 5 below.
        c.DrawScaled(Figure(look, Pose.Idle, 0), 4, 3, 2);
        return c;
    }

    /// <summary>
    /// The frame matters only to Idle, where 1 is the breath, and to Falling, where 0 is one
    /// drawing and any other value the second; Reach ignores it.
    /// </summary>
    public static Canvas Figure(Look look, Pose pose, int frame)
    {
        var c = new Canvas(Cell, Cell);
        int bob = pose == Pose.Idle && frame == 1 ? 1 : 0;
        int by = bob;  // body offset: the idle breath moves all but the boots

        // Back items, behind the body.
        switch (look.Kind)
        {
            case Pack.Balloons:
                c.Ball(6f, 8f + by, 3.6f, 3.8f, look.Pack);
                c.Ball(4.5f, 14f + by, 3f, 3f, look.Pack);
                c.Line(7, 11 + by, 9, 13 + by, Pal.Ink);
                c.Rect(7, 12 + by, 3, 5, look.Trim.Mid);
                break;
            case Pack.Wings:
            {
                // The wing tip moves by the whole flap and the edge behind it by half: row 3
                // becomes 1 or 5, row 9 becomes 8 or 10.
                int flap = pose == Pose.Falling ? (frame == 0 ? -2 : 2) : 0;
                c.Polygon(look.Pack.Mid, (10, 11 + by), (1, 3 + by + flap), (2, 9 + by + flap / 2), (0, 12 + by), (4, 15 + by), (9, 16 + by));
                c.Polygon(look.Pack.Light, (10, 11 + by), (1, 3 + by + flap), (4, 8 + by), (9, 13 + by));
                c.Line(3, 11 + by, 8, 14 + by, look.Pack.Dark);
                c.Line(2, 7 + by + flap / 2, 8, 12 + by, look.Pack.Dark);
                c.Rect(7, 12 + by, 3, 4, Pal.Steel.Mid);
                break;
            }
            case Pack.Astro:
                c.ShadedRect(4, 9 + by, 6, 9, look.Pack);
                c.Rect(5, 11 + by, 4, 1, Pal.Red.Mid);
                c.Line(5, 9 + by, 3, 5 + by, Pal.DarkSteel.Mid);
                c.Set(3, 4 + by, Pal.Red.Light);
                c.Rect(5, 18 + by, 3, 1, Pal.DarkSteel.Dark);
                break;
            default:
            {
                var ramp = look.Pack;
                c.ShadedRect(5, 10 + by, 4, 8, ramp);
                c.Rect(6, 12 + by, 2, 1, look.Kind == Pack.Gold ? Pal.Rust.Mid : Pal.Red.Mid);
                c.Rect(6, 18 + by, 2, 2, Pal.DarkSteel.Dark);
                break;
            }
        }

        // Far arm (darker, behind the torso).
        var far = look.Suit.Dark;
        // The torso, painted later, covers columns 9 to 15, so the reaching far arm shows only
        // beyond them. The falling lines leave out by because it is 0 in that pose.
        switch (pose)
        {
            case Pose.Reach: c.Rect(10, 13 + by, 7, 2, far); break;
            case Pose.Idle: c.Rect(9, 12 + by, 2, 5, far); break;
            case Pose.Falling:
                if (frame == 0) c.Line(10, 12, 7, 6, far, 2);
                else c.Line(10, 12, 6, 8, far, 2);
                break;
        }

        // Legs and boots.
        var boot = look.Trim;
        if (pose == Pose.Falling)
        {
            int k = frame == 0 ? 0 : 1;
            c.Rect(10, 17, 2, 3, look.Suit.Dark);
            c.Rect(8 + k, 19, 3, 2, boot.Mid);
            c.Rect(13, 17, 2, 2, look.Suit.Mid);
            c.Rect(14, 18, 2, 2, look.Suit.Mid);
            c.Rect(15 - k, 20, 3, 2, boot.Mid);
        }
        else
        {
            // The legs start lower by the bob and shrink by the same amount, so they end at row 20
            // in both idle frames and the boots can stay fixed.
            c.Rect(10, 17 + by, 2, 4 - by, look.Suit.Dark);
            c.Rect(13, 17 + by, 2, 4 - by, look.Suit.Mid);
            c.Rect(9, 20, 3, 2, boot.Dark);
            c.Rect(13, 20, 3, 2, boot.Mid);
            c.Set(15, 20, boot.Light);
        }

        // Torso with a belt.
        c.ShadedRect(9, 11 + by, 7, 7, look.Suit);
        c.Rect(10, 12 + by, 1, 4, look.Suit.Light);
        c.Rect(9, 16 + by, 7, 1, look.Trim.Dark);
        c.Set(13, 16 + by, Pal.Yellow.Light);
        if (look.Kind == Pack.Astro) c.Rect(12, 12 + by, 1, 4, Pal.Red.Mid);
        if (look.Kind == Pack.Gold) { c.Set(11, 13 + by, Pal.Gold.Highlight); c.Set(14, 12 + by, Pal.White); }

        // Helmet and visor.
        if (look.Kind == Pack.Astro)
        {
            c.Rect(9, 10 + by, 7, 2, Pal.Steel.Mid);
            c.Ball(12.5f, 6.5f + by, 5f, 4.8f, look.Helmet);
            c.Ellipse(13.5f, 6.5f + by, 2.2f, 2f, Pal.Tan.Light);
            c.Rect(14, 6 + by, 1, 1, Pal.Ink);
            c.Set(10, 4 + by, Pal.White);
            c.Set(11, 3 + by, Pal.White);
        }
        else
        {
            c.Ball(12.5f, 7f + by, 4.6f, 4.4f, look.Helmet);
            var visor = look.Kind == Pack.Gold ? Ramp.Of(0x1a1020, 0x3a2030, 0x7a4a30, 0xffe0a0) : Pal.Glass;
            c.Ellipse(15.2f, 7.2f + by, 2.8f, 2.4f, Pal.Outline);
            c.Ellipse(15.4f, 7.2f + by, 2.2f, 1.9f, visor.Mid);
            c.Rect(14, 8 + by, 3, 1, visor.Dark);
            c.Set(15, 6 + by, visor.Highlight);
            c.Set(14, 6 + by, visor.Light);
        }

        // Near arm, in front.
        var near = look.Suit;
        var glove = look.Trim;
        switch (pose)
        {
            case Pose.Reach:
                c.Rect(12, 14 + by, 4, 1, look.Suit.Dark);    // the arm's shadow on the chest keeps it apart from the body
                c.Rect(12, 12 + by, 7, 2, near.Light);
                c.Rect(12, 13 + by, 7, 1, near.Mid);
                c.Set(12, 12 + by, near.Highlight);
                c.Rect(19, 11 + by, 2, 3, glove.Mid);
                c.Set(19, 11 + by, glove.Light);
                break;
            case Pose.Idle:
                c.Rect(13, 12 + by, 2, 5, near.Light);
                c.Set(14, 12 + by, near.Mid);
                c.Rect(13, 17 + by, 2, 2, glove.Mid);
                break;
            case Pose.Falling:
                if (frame == 0) { c.Line(14, 12, 18, 6, near.Light, 2); c.Rect(18, 4, 2, 2, glove.Mid); }
                else { c.Line(14, 12, 19, 8, near.Light, 2); c.Rect(19, 6, 2, 2, glove.Mid); }
                break;
        }

        // Last, so that the line follows the joined silhouette of pack, limbs and helmet instead
        // of separating them.
        c.Outline(Pal.Outline);
        return c;
    }
}
