/*
 * Replays the frame's UI commands as raylib calls in list order, so later commands paint over
 * earlier ones. Draw has the host build the list, then handles each command by kind; sprites and
 * glyphs both take their textures from the TextureCache, which loads them on first use.
 * RaylibWindow calls it between BeginTextureMode and EndTextureMode, after the world, so the UI
 * lands on top of the scene.
 */
using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop;

/// <summary>
/// Draws the UI's list for this frame into the view (pixels, origin top left): filled rectangles,
/// sprite cells (nine-slices and bars come as several), lines of text in the pixel font, and clips.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, PixelFont? font, AssetStore assets)
{
    private readonly UiDrawList list = new();
    /// <summary>
    /// Open clips, innermost on top. raylib holds one scissor rectangle at a time, so the outer
    /// ones are kept here to be put back.
    /// </summary>
    private readonly Stack<Rect> clips = new(4);
    private Sprite? fontSprite;
    /// <summary>
    /// Set once the font's sprite fails to load, so the error is logged once and this renderer
    /// skips text from then on.
    /// </summary>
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
                    // EndScissorMode turns clipping off altogether, so an enclosing clip has to be
                    // applied again. An end without a begin leaves the stack empty.
                    if (clips.Count > 0) clips.Pop();
                    Raylib.EndScissorMode();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    break;
            }
        }
        // A clip left open would also cut whatever is drawn next, such as the aim cursor.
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
            // A space draws nothing, but i still counts it, so the gap remains.
            if (ch == ' ') continue;
            var index = ch - font.First;
            // Characters outside the strip become '?': with First 32 and 96 glyphs, 'é' (233)
            // gives 201, so index 31 is used.
            if (index < 0 || index >= glyphs) index = '?' - font.First;
            var source = new Rectangle(index * font.CellWidth, 0, font.CellWidth, font.CellHeight);
            // Each x is rounded from the line's start, so rounding errors do not add up: an
            // advance of 7.5 from 0 gives 0, 8, 15.
            var dest = new Rectangle(MathF.Round(x + i * advance), top, font.CellWidth * scale, size);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, colour);
        }
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    private static Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);
}
