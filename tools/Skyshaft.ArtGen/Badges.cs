namespace Skyshaft.ArtGen;

/// <summary>
/// The mission rank's badges, 16x16 UI pixels: a shield that earns a metal and then chevrons, one
/// picture per rank from 0 (an empty outline) to <see cref="Count"/> - 1, the last standing for
/// every rank past it. And the achievements' trophy with its locked grey twin.
/// </summary>
public static class Badges
{
    public const int Count = 7;

    public static void Make(ArtSet art)
    {
        for (int rank = 0; rank < Count; rank++) art.Ui($"UI/RankBadge{rank}", Badge(rank));
        art.Ui("UI/Trophy", Trophy(Pal.Gold));
        art.Ui("UI/Trophy_locked", Trophy(Pal.DarkSteel));
    }

    /// <summary>Rank 0: a dim empty shield; 1 to 3: bronze, silver, gold with that many chevrons; 4 on: gold with a star and 1 to 3 chevrons, cyan-edged.</summary>
    static Canvas Badge(int rank)
    {
        var c = new Canvas(16, 16);
        Ramp metal = rank switch { 0 => Pal.DarkSteel, 1 => Pal.Rust, 2 => Pal.Steel, _ => Pal.Gold };
        // The shield: flat top, sides running down into a point.
        c.Polygon(Pal.Outline, (1, 1), (15, 1), (15, 9), (8, 15.5f), (1, 9));
        c.Polygon(metal.Mid, (2, 2), (14, 2), (14, 8.6f), (8, 14), (2, 8.6f));
        c.Polygon(metal.Light, (2, 2), (8, 2), (8, 14), (2, 8.6f));
        c.Rect(2, 2, 12, 1, metal.Highlight);
        if (rank == 0) return c;
        int chevrons = rank <= 3 ? rank : rank - 3;
        var mark = rank >= 4 ? Pal.Cyan.Highlight : Pal.White;
        int top = rank >= 4 ? 8 : 4;
        if (rank >= 4)
        {
            c.Rect(7, 3, 2, 4, Pal.White);
            c.Rect(6, 4, 4, 2, Pal.White);
        }
        for (int i = 0; i < chevrons; i++)
        {
            int y = top + i * 2;
            c.Line(4, y, 8, y + 2, mark);
            c.Line(8, y + 2, 12, y, mark);
        }
        return c;
    }

    /// <summary>A cup on a stem and a foot, two handles: the achievements' mark.</summary>
    static Canvas Trophy(Ramp metal)
    {
        var c = new Canvas(14, 14);
        c.Rect(2, 1, 10, 1, Pal.Outline);
        c.Rect(1, 2, 12, 5, Pal.Outline);
        c.Rect(3, 2, 8, 5, metal.Mid);
        c.Rect(3, 2, 3, 5, metal.Light);
        c.Rect(4, 7, 6, 2, Pal.Outline);
        c.Rect(5, 7, 4, 1, metal.Mid);
        c.Rect(6, 8, 2, 3, metal.Dark);
        c.Rect(3, 11, 8, 2, Pal.Outline);
        c.Rect(4, 11, 6, 1, metal.Light);
        c.Rect(1, 3, 1, 2, metal.Dark);
        c.Rect(12, 3, 1, 2, metal.Dark);
        return c;
    }
}
