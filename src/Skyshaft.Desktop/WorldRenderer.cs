/*
 * Clears the current render target and paints one frame of the world onto it. Draw turns the
 * camera into a Frame mapping, has Collect rebuild and sort one list of visible-in-principle
 * sprites and particle systems, then walks that list back to front. Sprites are drawn in local
 * units through a pushed matrix, particles directly in view pixels, and both are culled against
 * the view first. The lists are fields refilled during drawing, so one instance handles one Draw
 * at a time, inside an active drawing target.
 */
using System.Numerics;
using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using EngineColor = Skyshaft.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Skyshaft.Shell;

namespace Skyshaft.Desktop;

/// <summary>
/// Draws the world as the main camera sees it into the current target (the view texture):
/// background colour, then sprites and particle systems together by sorting order (creation order
/// breaks ties). The camera shows 2 × orthographicSize world units over the view's height.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures)
{
    /// <summary>
    /// Index points into the registry's sprite or particle list, as Particles says, so it holds
    /// only while those lists stay unchanged between Collect and the drawing loop.
    /// </summary>
    private readonly record struct DrawItem(int Order, int Id, int Index, bool Particles);

    /// <summary>
    /// List.Sort is not stable, so the comparison goes on until two items differ: on equal order
    /// and id, sprites come before particles, then the lower index wins. Without this, overlapping
    /// items could swap places between frames.
    /// </summary>
    private static readonly Comparison<DrawItem> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Id != b.Id ? a.Id.CompareTo(b.Id) :
        a.Particles != b.Particles ? a.Particles.CompareTo(b.Particles) : a.Index.CompareTo(b.Index);

    private readonly List<DrawItem> items = new(256);
    private readonly List<TileSegment> columns = new(16);
    private readonly List<TileSegment> rows = new(64);

    public void Draw(GameHost host, int viewWidth, int viewHeight)
    {
        var cam = host.Rendering.MainCamera;
        // Clearing comes before the camera check, so a scene without a camera gives plain black
        // rather than the target's previous contents.
        Raylib.ClearBackground(cam != null ? ToRaylib(cam.backgroundColor) : RlColor.Black);
        if (cam == null) return;
        // Pixels per world unit: a view 960 high with orthographicSize 5 shows 10 units, giving
        // 96.
        var ppu = viewHeight / (2f * cam.orthographicSize);
        // The negated test also catches NaN (0 / 0); an orthographicSize of zero otherwise gives
        // infinity, which the second test stops.
        if (!(ppu > 0) || !float.IsFinite(ppu)) return;
        var camPos = cam.transform.Position;
        var view = new Frame(viewWidth, viewHeight, ppu, camPos.X, camPos.Y);

        Collect(host.Rendering);
        foreach (var item in items)
        {
            if (item.Particles) DrawParticles(host.Rendering.Particles[item.Index], view);
            else DrawSprite(host.Rendering.Sprites[item.Index], view);
        }
    }

    /// <summary>The camera's mapping from world units to view pixels (y down).</summary>
    private readonly record struct Frame(int Width, int Height, float Ppu, float CamX, float CamY)
    {
        /// <summary>
        /// With a 540 by 960 view, 96 pixels per unit and the camera at the origin, (1, 2) lands at
        /// (366, 288).
        /// </summary>
        public Vector2 ToView(float x, float y) => new(Width * 0.5f + (x - CamX) * Ppu, Height * 0.5f - (y - CamY) * Ppu);
        public bool Visible(Vector2 centre, float radius) =>
            centre.X + radius >= 0 && centre.X - radius <= Width && centre.Y + radius >= 0 && centre.Y - radius <= Height;
    }

    private void Collect(RenderRegistry rendering)
    {
        items.Clear();
        var sprites = rendering.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite == null || !s.enabled || !s.IsAlive || !s.gameObject.ActiveInHierarchy) continue;
            items.Add(new DrawItem(s.sortingOrder, s.gameObject.Id, i, false));
        }
        var particles = rendering.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.particleCount == 0 || !p.enabled || !p.IsAlive || !p.gameObject.ActiveInHierarchy) continue;
            items.Add(new DrawItem(p.sortingOrder, p.gameObject.Id, i, true));
        }
        items.Sort(ByOrder);
    }

    private void DrawSprite(SpriteRenderer r, in Frame view)
    {
        var sprite = r.sprite!;
        if (!textures.TryGet(sprite.TexturePath, out var texture)) return;
        var t = r.transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var drawn = r.DrawnSize;
        var centre = view.ToView(pos.X, pos.Y);
        // Width plus height is at least the diagonal, so with the pivot inside the sprite this
        // radius covers it at any rotation: 3 by 4 units reach 7, while the farthest corner is at
        // most 5 away.
        var reach = (MathF.Abs(drawn.X * scale.X) + MathF.Abs(drawn.Y * scale.Y)) * view.Ppu;
        if (!view.Visible(centre, reach)) return;

        var tint = ToRaylib(r.color);
        var degrees = ZDegrees(t.Rotation);
        // Local space from here: world units, y up, origin on the object's pivot. Flips and
        // negative scales mirror about the pivot, as the object's own axes do.
        Rlgl.PushMatrix();
        // The matrix calls apply to vertices in reverse: scale and mirror first, then rotate about
        // the pivot, then move to the view position. Another order would skew the sprite or swing
        // it around the wrong point.
        Rlgl.Translatef(centre.X, centre.Y, 0);
        if (degrees != 0) Rlgl.Rotatef(-degrees, 0, 0, 1);
        // The minus on y turns local y up into the view's y down; for the same reason the
        // counter-clockwise angle is negated above.
        Rlgl.Scalef(view.Ppu * scale.X * (r.flipX ? -1 : 1), -view.Ppu * scale.Y * (r.flipY ? -1 : 1), 1);
        var pivot = sprite.Pivot;
        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            var tile = sprite.WorldSize;
            // The range is the drawn area measured from the pivot: 6 units wide with pivot 0.5
            // runs from -3 to 3.
            TileLayout.Segments(-pivot.X * drawn.X, (1 - pivot.X) * drawn.X, tile.X, pivot.X, columns);
            TileLayout.Segments(-pivot.Y * drawn.Y, (1 - pivot.Y) * drawn.Y, tile.Y, pivot.Y, rows);
            foreach (var row in rows)
            {
                foreach (var col in columns)
                    DrawCell(texture, sprite, col.Start, row.Start, col.Length, row.Length, col.TileStart, col.TileLength, row.TileStart, row.TileLength, tint);
            }
        }
        else
        {
            var size = sprite.WorldSize;
            DrawCell(texture, sprite, -pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y, 0, 1, 0, 1, tint);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws part of a sprite's cell into a local rectangle (y up). The tile fractions run from the
    /// cell's left and bottom edges; texture rows run top down, hence the flipped source.
    /// </summary>
    private static void DrawCell(Texture2D texture, Sprite s, float x, float y, float w, float h,
        float fx, float fw, float fy, float fh, RlColor tint)
    {
        // For a cell at Y 0, 32 high, the bottom quarter (fy 0, fh 0.25) starts at row 24 with
        // height -8, so row 32 meets the rectangle's low y edge.
        var source = new Rectangle(s.X + fx * s.Width, s.Y + (1 - fy - fh) * s.Height, fw * s.Width, -(fh * s.Height));
        Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0, tint);
    }

    private void DrawParticles(ParticleSystem system, in Frame view)
    {
        var sprite = system.sprite;
        var textured = false;
        Texture2D texture = default;
        // Without a texture the particles are still drawn, as plain coloured squares, whereas
        // DrawSprite skips its sprite.
        if (sprite != null) textured = textures.TryGet(sprite.TexturePath, out texture);
        foreach (ref readonly var p in system.Live)
        {
            var size = system.SizeOf(p) * view.Ppu;
            var at = view.ToView(p.Position.X, p.Position.Y);
            if (!(size > 0) || !view.Visible(at, size)) continue;
            var colour = ToRaylib(system.ColorOf(p));
            if (textured)
            {
                // Size is the particle's width and the height follows the cell's shape: size 10
                // with a 32 by 64 cell gives 20.
                var height = size * sprite!.Height / sprite.Width;
                Raylib.DrawTexturePro(texture, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height),
                    new Rectangle(at.X, at.Y, size, height), new Vector2(size * 0.5f, height * 0.5f), -p.Rotation, colour);
            }
            else
            {
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), -p.Rotation, colour);
            }
        }
    }

    /// <summary>The rotation about the view axis, in degrees counter-clockwise.</summary>
    internal static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);

    internal static RlColor ToRaylib(EngineColor c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>
    /// NaN passes through Clamp, so it is made 0 first. Adding 0.5 rounds to nearest: 0.5 becomes
    /// 128, and 1 gives 255.5, which truncates to 255 without overflow.
    /// </summary>
    private static byte Channel(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
