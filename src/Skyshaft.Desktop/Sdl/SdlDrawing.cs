using System.Numerics;
using SDL;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Shell.View;
using static SDL.SDL3;
using EngineColor = Skyshaft.Platform.Rendering.Color;

namespace Skyshaft.Desktop.Sdl;

/// <summary>
/// Draws the frame's lists into the renderer's current target (the view texture): the world as
/// the main camera sees it (<see cref="WorldDrawList"/>), then the UI (<see cref="UiDrawList"/>:
/// rectangles, sprite cells, lines of the pixel font and clips), then a gamepad's aim cursor. The
/// lists say what goes where; this only calls SDL. A sprite's cells go through its transform
/// (place, rotation, scale and mirroring) as an affine quad.
/// </summary>
internal sealed unsafe class SdlDrawing(SdlTextures textures)
{
    private const int AimSegments = 48;
    private static readonly EngineColor AimColour = new(255 / 255f, 217 / 255f, 51 / 255f, 1f);
    private static readonly EngineColor AimShadow = new(27 / 255f, 20 / 255f, 38 / 255f, 220 / 255f);

    private readonly WorldDrawList world = new();
    private readonly UiDrawList ui = new();
    private readonly Stack<Rect> clips = new(4);
    private readonly SDL_FPoint[] ring = new SDL_FPoint[AimSegments + 1];
    private PixelFont? font;
    private AssetStore? assets;
    private Sprite? fontSprite;
    private bool fontFailed;

    /// <summary>The session's pixel font, read from its assets when first drawn.</summary>
    public void UseFont(PixelFont? pixelFont, AssetStore from)
    {
        font = pixelFont;
        assets = from;
        fontSprite = null;
        fontFailed = false;
    }

    public void Draw(SDL_Renderer* renderer, GameHost host, int width, int height, Vector2? aimCursor)
    {
        DrawWorld(renderer, host, width, height);
        DrawUi(renderer, host);
        if (aimCursor is { } at) DrawAimCursor(renderer, at);
    }

    private void DrawWorld(SDL_Renderer* renderer, GameHost host, int width, int height)
    {
        world.Build(host, width, height);
        // A sprite whose picture did not load is skipped, cells and all.
        var skipping = false;
        Matrix3x2 transform = default;
        foreach (ref readonly var c in world.Commands)
        {
            switch (c.Kind)
            {
                case WorldDrawKind.Clear:
                    SetDrawColour(renderer, c.Color);
                    SDL_RenderClear(renderer);
                    break;
                case WorldDrawKind.BeginSprite:
                    skipping = !textures.TryGet(c.Texture!, out _);
                    // Scale, then turn (degrees counter-clockwise as the view shows them, y down), then place.
                    transform = Matrix3x2.CreateScale(c.Scale) * Matrix3x2.CreateRotation(-c.Degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(c.At);
                    break;
                case WorldDrawKind.Cell:
                    if (!skipping && textures.TryGet(c.Texture!, out var cell)) DrawCell(renderer, cell, c.Source, c.Dest, transform, c.Color);
                    break;
                case WorldDrawKind.EndSprite:
                    skipping = false;
                    break;
                case WorldDrawKind.Particle:
                    DrawParticle(renderer, c);
                    break;
            }
        }
    }

    /// <summary>
    /// A cell of a sprite: its source rectangle (a negative width or height mirrors it) drawn over
    /// the destination rectangle in the sprite's own space, carried through the sprite's transform.
    /// </summary>
    private static void DrawCell(SDL_Renderer* renderer, SdlTexture texture, Vector4 source, Vector4 dest, in Matrix3x2 transform, EngineColor colour)
    {
        var topLeft = new Vector2(dest.X, dest.Y);
        var topRight = new Vector2(dest.X + dest.Z, dest.Y);
        var bottomLeft = new Vector2(dest.X, dest.Y + dest.W);
        if (source.Z < 0) (topLeft, topRight, bottomLeft) = (topRight, topLeft, topRight + bottomLeft - topLeft);
        if (source.W < 0) (topLeft, topRight, bottomLeft) = (bottomLeft, topRight + bottomLeft - topLeft, topLeft);
        var src = new SDL_FRect { x = source.X, y = source.Y, w = MathF.Abs(source.Z), h = MathF.Abs(source.W) };
        var origin = Point(Vector2.Transform(topLeft, transform));
        var right = Point(Vector2.Transform(topRight, transform));
        var down = Point(Vector2.Transform(bottomLeft, transform));
        Tint(texture, colour);
        SDL_RenderTextureAffine(renderer, texture.Handle, &src, &origin, &right, &down);
    }

    private void DrawParticle(SDL_Renderer* renderer, in WorldDrawCommand c)
    {
        if (c.Texture != null && textures.TryGet(c.Texture, out var texture))
        {
            // Turned about its centre, clockwise as the view shows it.
            var src = new SDL_FRect { x = c.Source.X, y = c.Source.Y, w = c.Source.Z, h = c.Source.W };
            var dst = new SDL_FRect { x = c.Dest.X - c.Dest.Z * 0.5f, y = c.Dest.Y - c.Dest.W * 0.5f, w = c.Dest.Z, h = c.Dest.W };
            var centre = new SDL_FPoint { x = c.Dest.Z * 0.5f, y = c.Dest.W * 0.5f };
            Tint(texture, c.Color);
            SDL_RenderTextureRotated(renderer, texture.Handle, &src, &dst, c.Degrees, &centre, SDL_FlipMode.SDL_FLIP_NONE);
            return;
        }
        // A square of colour, turned about its centre.
        var half = c.Dest.Z * 0.5f;
        var turn = Matrix3x2.CreateRotation(c.Degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(c.At);
        var fill = FColour(c.Color);
        var corners = stackalloc SDL_Vertex[4];
        corners[0] = Vertex(Vector2.Transform(new Vector2(-half, -half), turn), fill);
        corners[1] = Vertex(Vector2.Transform(new Vector2(half, -half), turn), fill);
        corners[2] = Vertex(Vector2.Transform(new Vector2(half, half), turn), fill);
        corners[3] = Vertex(Vector2.Transform(new Vector2(-half, half), turn), fill);
        var indices = stackalloc int[6] { 0, 1, 2, 0, 2, 3 };
        SDL_RenderGeometry(renderer, null, corners, 4, indices, 6);
    }

    private void DrawUi(SDL_Renderer* renderer, GameHost host)
    {
        host.Ui.BuildDrawList(ui);
        DrawList(renderer, ui);
    }

    /// <summary>A list of rectangles, sprite cells, texts and clips, in the current target's pixels.</summary>
    public void DrawList(SDL_Renderer* renderer, UiDrawList list)
    {
        clips.Clear();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    var rect = FRect(c.Dest);
                    SetDrawColour(renderer, c.Color);
                    SDL_RenderFillRect(renderer, &rect);
                    break;
                case UiDrawKind.Sprite:
                    if (c.Sprite != null && textures.TryGet(c.Sprite.TexturePath, out var texture))
                    {
                        var src = FRect(c.Source);
                        var dst = FRect(c.Dest);
                        Tint(texture, c.Color);
                        if (c.FlipX) SDL_RenderTextureRotated(renderer, texture.Handle, &src, &dst, 0, null, SDL_FlipMode.SDL_FLIP_HORIZONTAL);
                        else SDL_RenderTexture(renderer, texture.Handle, &src, &dst);
                    }
                    break;
                case UiDrawKind.Text:
                    DrawText(renderer, c.Chars.Span, c.Dest.x, c.Dest.y, c.FontSize, c.Color);
                    break;
                case UiDrawKind.ClipBegin:
                    clips.Push(c.Dest);
                    Clip(renderer, c.Dest);
                    break;
                case UiDrawKind.ClipEnd:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Clip(renderer, clips.Peek());
                    else SDL_SetRenderClipRect(renderer, null);
                    break;
            }
        }
        if (clips.Count > 0) SDL_SetRenderClipRect(renderer, null);
    }

    private void DrawText(SDL_Renderer* renderer, ReadOnlySpan<char> text, float x, float y, float size, EngineColor colour)
    {
        if (font == null || assets == null || fontFailed) return;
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
        Tint(texture, colour);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == ' ') continue;
            var index = ch - font.First;
            if (index < 0 || index >= glyphs) index = '?' - font.First;
            var src = new SDL_FRect { x = index * font.CellWidth, y = 0, w = font.CellWidth, h = font.CellHeight };
            var dst = new SDL_FRect { x = MathF.Round(x + i * advance), y = top, w = font.CellWidth * scale, h = size };
            SDL_RenderTexture(renderer, texture.Handle, &src, &dst);
        }
    }

    /// <summary>The gamepad's aim cursor: a ring with a dot, dark under light so it reads over any sky.</summary>
    private void DrawAimCursor(SDL_Renderer* renderer, Vector2 at)
    {
        Ring(renderer, at + Vector2.One, 12, AimShadow);
        Ring(renderer, at, 12, AimColour);
        Ring(renderer, at, 11, AimColour);
        var dot = new SDL_FRect { x = at.X - 2, y = at.Y - 2, w = 4, h = 4 };
        SetDrawColour(renderer, AimColour);
        SDL_RenderFillRect(renderer, &dot);
    }

    private void Ring(SDL_Renderer* renderer, Vector2 centre, float radius, EngineColor colour)
    {
        for (var i = 0; i <= AimSegments; i++)
        {
            var angle = i * (2 * MathF.PI / AimSegments);
            ring[i] = new SDL_FPoint { x = centre.X + radius * MathF.Cos(angle), y = centre.Y + radius * MathF.Sin(angle) };
        }
        SetDrawColour(renderer, colour);
        fixed (SDL_FPoint* points = ring) SDL_RenderLines(renderer, points, ring.Length);
    }

    private static void Clip(SDL_Renderer* renderer, Rect r)
    {
        var clip = new SDL_Rect { x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y), w = (int)MathF.Ceiling(r.width), h = (int)MathF.Ceiling(r.height) };
        SDL_SetRenderClipRect(renderer, &clip);
    }

    private static void Tint(SdlTexture texture, EngineColor c)
    {
        SDL_SetTextureColorMod(texture.Handle, Channel(c.r), Channel(c.g), Channel(c.b));
        SDL_SetTextureAlphaMod(texture.Handle, Channel(c.a));
    }

    private static void SetDrawColour(SDL_Renderer* renderer, EngineColor c)
    {
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetRenderDrawColor(renderer, Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));
    }

    private static SDL_FPoint Point(Vector2 v) => new() { x = v.X, y = v.Y };

    private static SDL_FRect FRect(Rect r) => new() { x = r.x, y = r.y, w = r.width, h = r.height };

    private static SDL_Vertex Vertex(Vector2 at, SDL_FColor colour) => new() { position = Point(at), color = colour };

    private static SDL_FColor FColour(EngineColor c) => new() { r = Channel(c.r) / 255f, g = Channel(c.g) / 255f, b = Channel(c.b) / 255f, a = Channel(c.a) / 255f };

    internal static byte Channel(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
