using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Scenery;

namespace Skyshaft.Shell.View;

/// <summary>
/// What the bars beside the view show in a wide window (fullscreen on a landscape screen): the
/// shaft's scenery carried on outward, dimmed, instead of black. The sky's colour of the moment
/// fills each side bar and the walls' tiles of the current level repeat outward from the real
/// walls, column after column, scrolling with them at the climb's speed (each tile keeps its
/// look as it scrolls: it is picked from its place in the shaft, not drawn at random). The list
/// is in window pixels, origin top left, clipped to the bars; the backend only draws it.
/// Nothing is made per frame: the list and the lookups are kept.
/// </summary>
internal sealed class BarScenery
{
    /// <summary>How bright the scenery in the bars is against the view's own.</summary>
    public const float Dim = 0.42f;
    /// <summary>The left wall's tiles stand 1 m wide from here to its face at −2.15 m (the right wall mirrors it).</summary>
    public const float WallOuterX = 3.15f;
    public const float WallWidth = 1f;

    private Wall? left;
    private Wall? right;
    private LevelManager? run;

    /// <summary>The side bars' scenery for a window <paramref name="windowWidth"/> pixels wide showing <paramref name="view"/> (bars above and under a tall view stay plain).</summary>
    public void Build(UiDrawList list, GameHost host, ViewPlacement view, int windowWidth)
    {
        list.Clear();
        var r = view.Rect;
        var leftBar = new Rect(0, r.Y, r.X, r.Height);
        var rightBar = new Rect(r.X + r.Width, r.Y, windowWidth - r.X - r.Width, r.Height);
        if (leftBar.width < 1 && rightBar.width < 1) return;
        var cam = Camera.main;
        if (cam == null || cam.orthographicSize <= 0) return;
        var sky = cam.backgroundColor;
        var shade = new Color(sky.r * Dim, sky.g * Dim, sky.b * Dim, 1);
        list.AddRect(leftBar, shade);
        list.AddRect(rightBar, shade);
        FindWalls(host);
        if (left == null || right == null) return;
        var unit = r.Height / (2 * cam.orthographicSize); // window pixels a metre
        var centreX = r.X + r.Width / 2f;
        var centreY = r.Y + r.Height / 2f;
        var climbed = run != null && run.IsAlive ? run.lastHeight : 0;
        Column(list, left, leftBar, unit, centreX, centreY, climbed, side: -1);
        Column(list, right, rightBar, unit, centreX, centreY, climbed, side: 1);
    }

    private void FindWalls(GameHost host)
    {
        if (left is { IsAlive: true } && right is { IsAlive: true }) return;
        left = right = null;
        run = host.FindComponent<LevelManager>();
        var objects = host.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Wall>() is not { } w) continue;
            if (w.flipped) right = w;
            else left = w;
        }
    }

    /// <summary>The wall's tiles carried outward across one bar, from the real wall's outer edge to the window's edge.</summary>
    private static void Column(UiDrawList list, Wall wall, Rect bar, float unit, float centreX, float centreY, float climbed, int side)
    {
        if (bar.width < 1) return;
        var tileH = wall.TileHeight > 0 ? wall.TileHeight : 2;
        var tint = new Color(Dim, Dim, Dim, 1);
        list.AddClipBegin(bar);
        // Rows from the one that shows at the bar's foot to its top, lined up with the real wall's tiles.
        var lowest = wall.LowestTileY;
        var bottomY = (centreY - (bar.y + bar.height)) / unit; // world y at the bar's foot (screen y grows down)
        var first = (int)MathF.Floor((bottomY - lowest) / tileH) - 1;
        var rows = (int)MathF.Ceiling(bar.height / unit / tileH) + 4;
        for (var column = 0; ; column++)
        {
            // World x of the column's outer edge: the real wall's, then a metre further out each time.
            var outer = WallOuterX + column * WallWidth;
            var x = side < 0 ? centreX - outer * unit : centreX + (outer - WallWidth) * unit;
            if (side < 0 ? x + WallWidth * unit <= bar.x : x >= bar.x + bar.width) break;
            for (var row = first; row < first + rows; row++)
            {
                var y = lowest + row * tileH; // the tile's centre, in world metres
                // Its place in the shaft (the climb moves every tile down by as much as it adds), so its look stays as it scrolls.
                var place = (int)MathF.Floor((y + climbed) / tileH + 0.5f);
                var sprite = wall.CurrentTile(Pick(column, place));
                var top = centreY - (y + tileH / 2) * unit;
                list.AddSprite(sprite, new Rect(x, top, WallWidth * unit, tileH * unit), tint, flipX: side > 0);
            }
        }
        list.AddClipEnd();
    }

    /// <summary>One of the four tiles for a place, the same every frame.</summary>
    private static int Pick(int column, int place)
    {
        var h = (uint)(column * 73856093) ^ (uint)(place * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return (int)((h ^ (h >> 15)) & 3);
    }
}
