using System.Text.Json;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.View;

/// <summary>The game's pixel font from the art manifest: fixed-width cells of printable ASCII in one strip.</summary>
internal sealed record PixelFont(string SpritePath, int CellWidth, int CellHeight, int First)
{
    /// <summary>The manifest's font, or null (and a notice) when there is none; text is then not drawn.</summary>
    public static PixelFont? From(AssetStore assets)
    {
        try
        {
            var f = assets.Section("font");
            return new PixelFont(f.GetProperty("sprite").GetString()!, f.GetProperty("cellWidth").GetInt32(),
                f.GetProperty("cellHeight").GetInt32(), f.GetProperty("first").GetInt32());
        }
        catch (Exception e) when (e is AssetException or KeyNotFoundException or InvalidOperationException or JsonException)
        {
            Log.WarnOnce("font", $"the art manifest has no usable font ({e.Message}); texts are not drawn");
            return null;
        }
    }

    /// <summary>Measures as drawn: every glyph one cell wide, the cell's height being the font size.</summary>
    public ITextMeasurer Measurer => new MonospaceTextMeasurer(CellWidth / (float)CellHeight);

    /// <summary>
    /// Makes the UI measure with this font and draw it at whole multiples of its cell height only:
    /// a glyph scaled by 2.2 loses or doubles rows unevenly, one scaled by 2 stays crisp.
    /// </summary>
    public void Apply(UiSystem ui)
    {
        ui.TextMeasurer = Measurer;
        ui.FontPixelStep = CellHeight;
    }
}
