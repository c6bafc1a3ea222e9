using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>One plain rectangle of a <see cref="RectSet"/>, in canvas units from the set's bottom left, y up.</summary>
public readonly record struct RectPiece(Rect Rect, Color Color);

/// <summary>
/// Plain coloured rectangles placed inside this object's rectangle and drawn as one graphic, in
/// the order they were added: the dots and bars of a chart without an object apiece. Each piece
/// lands where a child image anchored at the bottom left with the same position and size would.
/// Filling it again after <see cref="Clear"/> reuses its storage; <see cref="Reserve"/> sizes it
/// up front, so a chart that is redrawn makes no garbage.
/// </summary>
public sealed class RectSet : Graphic
{
    private readonly List<RectPiece> pieces = [];

    public IReadOnlyList<RectPiece> Pieces => pieces;

    /// <summary>Room for <paramref name="count"/> pieces before the storage has to grow.</summary>
    public void Reserve(int count)
    {
        if (pieces.Capacity < count) pieces.Capacity = count;
    }

    public void Clear() => pieces.Clear();

    /// <summary>A rectangle at <paramref name="x"/>, <paramref name="y"/> (its bottom left) of the given size.</summary>
    public void Add(float x, float y, float width, float height, Color color) => pieces.Add(new RectPiece(new Rect(x, y, width, height), color));

    internal override void Emit(UiDrawList list, Rect view, float scale, UiSystem ui)
    {
        var tint = color;
        for (var i = 0; i < pieces.Count; i++)
        {
            var (r, c) = pieces[i];
            var dest = new Rect(view.x + r.x * scale, view.yMax - (r.y + r.height) * scale, r.width * scale, r.height * scale);
            list.AddRect(Snap(dest), c * tint);
        }
    }
}
