using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Desktop;

// Everything the shell knows about the UI system lives in this file: the font, drawing the UI's
// per-frame list, finding a button by its label for scripts, and the visible texts for --trace-ui.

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

/// <summary>Finds a visible button by its label text (or, failing that, its object name) for scripted "ui" presses.</summary>
internal sealed class UiButtonFinder(GameHost host) : IUiButtonFinder
{
    private readonly List<Text> texts = new();

    public bool TryFindButton(string label, out Vector2 screenPoint)
    {
        host.Ui.UpdateLayout();
        host.Ui.CollectTexts(texts);
        var button = ButtonLabelled(label, StringComparison.Ordinal) ?? ButtonLabelled(label, StringComparison.OrdinalIgnoreCase);
        if (button == null)
        {
            var named = host.Ui.Find(label);
            button = named?.GetComponent<Button>();
        }
        screenPoint = button?.rectTransform.ScreenCenter ?? default;
        return button != null;
    }

    private Button? ButtonLabelled(string label, StringComparison comparison)
    {
        foreach (var t in texts)
        {
            if (!string.Equals(t.text.Trim(), label, comparison)) continue;
            for (var node = t.transform; node != null; node = node.Parent)
            {
                var b = node.GameObject.GetComponent<Button>();
                if (b != null) return b;
            }
        }
        return null;
    }
}

/// <summary>The visible UI texts of the last frame, and whether they differ from the frame before.</summary>
internal sealed class UiTextWatcher
{
    private readonly List<Text> current = new();
    private readonly List<string> texts = new();

    public IReadOnlyList<string> Texts => texts;

    public bool Changed(GameHost host)
    {
        host.Ui.CollectTexts(current);
        var same = current.Count == texts.Count;
        // Read as characters: a readout's string is only made when it changed.
        for (var i = 0; same && i < current.Count; i++) same = current[i].chars.SequenceEqual(texts[i]);
        if (same) return false;
        texts.Clear();
        foreach (var t in current) texts.Add(t.text);
        return true;
    }
}

/// <summary>
/// Draws the UI's list for this frame into the view (pixels, origin top left): filled rectangles,
/// sprite cells (nine-slices and bars come as several), lines of text in the pixel font, and clips.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, PixelFont? font, AssetStore assets)
{
    private readonly UiDrawList list = new();
    private readonly Stack<Rect> clips = new(4);
    private Sprite? fontSprite;
    private bool fontFailed;

    public void Draw(GameHost host, int viewWidth, int viewHeight)
    {
        _ = viewWidth;
        _ = viewHeight;
        host.Ui.BuildDrawList(list);
        clips.Clear();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib.DrawRectangleRec(ToRaylib(c.Dest), WorldRenderer.ToRaylib(c.Color));
                    break;
                case UiDrawKind.Sprite:
                    if (c.Sprite != null && textures.TryGet(c.Sprite.TexturePath, out var texture))
                    {
                        var source = ToRaylib(c.Source);
                        if (c.FlipX) source.Width = -source.Width;
                        Raylib.DrawTexturePro(texture, source, ToRaylib(c.Dest), Vector2.Zero, 0, WorldRenderer.ToRaylib(c.Color));
                    }
                    break;
                case UiDrawKind.Text:
                    DrawText(c.Chars.Span, c.Dest.x, c.Dest.y, c.FontSize, WorldRenderer.ToRaylib(c.Color));
                    break;
                case UiDrawKind.ClipBegin:
                    clips.Push(c.Dest);
                    Scissor(c.Dest);
                    break;
                case UiDrawKind.ClipEnd:
                    if (clips.Count > 0) clips.Pop();
                    Raylib.EndScissorMode();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
    }

    private void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Raylib_cs.Color colour)
    {
        if (font == null || fontFailed) return;
        if (fontSprite == null)
        {
            try
            {
                fontSprite = assets.Sprite(font.SpritePath);
            }
            catch (AssetException e)
            {
                fontFailed = true;
                Log.Error($"{e.Message} Texts are not drawn.");
                return;
            }
        }
        if (!textures.TryGet(fontSprite.TexturePath, out var texture)) return;
        var scale = size / font.CellHeight;
        var advance = font.CellWidth * scale;
        // The strip may be cut into frames for the asset store; glyphs are counted over the whole texture.
        var glyphs = texture.Width / font.CellWidth;
        // On a whole pixel row, or nearest sampling drops or doubles a row of every glyph.
        var top = MathF.Round(y);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == ' ') continue;
            var index = ch - font.First;
            if (index < 0 || index >= glyphs) index = '?' - font.First;
            var source = new Rectangle(index * font.CellWidth, 0, font.CellWidth, font.CellHeight);
            var dest = new Rectangle(MathF.Round(x + i * advance), top, font.CellWidth * scale, size);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, colour);
        }
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    private static Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);
}
