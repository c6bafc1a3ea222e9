using System.Numerics;
using System.Runtime.CompilerServices;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell.View;

/// <summary>
/// What the main camera sees this frame, as a list a backend draws in order: the background
/// colour, then sprites and particle systems together by sorting order (creation order breaks
/// ties), each culled to the view. The camera shows 2 × orthographicSize world units over the
/// view's height. Building it calls no window library, so it can be measured and tested alone;
/// the lists are reused, so a frame makes no garbage.
/// </summary>
public sealed class WorldDrawList
{
    /// <summary>One sprite or particle system to draw, compared as the draw order wants (the sort inlines it, no delegate call per comparison).</summary>
    private readonly record struct DrawItem(int Order, int Id, int Index, bool Particles) : IComparable<DrawItem>
    {
        public int CompareTo(DrawItem other) =>
            Order != other.Order ? Order.CompareTo(other.Order) : Id != other.Id ? Id.CompareTo(other.Id) :
            Particles != other.Particles ? Particles.CompareTo(other.Particles) : Index.CompareTo(other.Index);
    }

    private readonly List<DrawItem> items = new(256);
    private readonly List<TileSegment> columns = new(16);
    private readonly List<TileSegment> rows = new(64);
    private WorldDrawCommand[] commands = new WorldDrawCommand[512];
    private int count;

    public ReadOnlySpan<WorldDrawCommand> Commands => commands.AsSpan(0, count);

    public void Build(GameHost host, int viewWidth, int viewHeight)
    {
        count = 0;
        var cam = host.Rendering.MainCamera;
        Add(new WorldDrawCommand(WorldDrawKind.Clear, null, default, default, default, 0, default, cam != null ? cam.backgroundColor : new Color(0, 0, 0, 1)));
        if (cam == null) return;
        var ppu = viewHeight / (2f * cam.orthographicSize);
        if (!(ppu > 0) || !float.IsFinite(ppu)) return;
        var camPos = cam.transform.Position;
        var view = new Frame(viewWidth, viewHeight, ppu, camPos.X, camPos.Y);

        var rendering = host.Rendering;
        Collect(rendering);
        var sprites = rendering.SpriteSpan;
        var particles = rendering.ParticleSpan;
        foreach (var item in items)
        {
            if (item.Particles) AddParticles(particles[item.Index], view);
            else AddSprite(sprites[item.Index], view);
        }
    }

    private void Add(in WorldDrawCommand command)
    {
        if (count == commands.Length) Grow();
        commands[count++] = command;
    }

    // The rare growth stays out of Add, so Add is small enough to be inlined into every caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref commands, count * 2);

    /// <summary>The camera's mapping from world units to view pixels (y down).</summary>
    private readonly record struct Frame(int Width, int Height, float Ppu, float CamX, float CamY)
    {
        public Vector2 ToView(float x, float y) => new(Width * 0.5f + (x - CamX) * Ppu, Height * 0.5f - (y - CamY) * Ppu);
        public bool Visible(Vector2 centre, float radius) =>
            centre.X + radius >= 0 && centre.X - radius <= Width && centre.Y + radius >= 0 && centre.Y - radius <= Height;
    }

    private void Collect(RenderRegistry rendering)
    {
        items.Clear();
        var sprites = rendering.SpriteSpan;
        for (var i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            if (s.sprite == null || !s.enabled || !s.IsAlive || !s.gameObject.ActiveInHierarchy) continue;
            items.Add(new DrawItem(s.sortingOrder, s.gameObject.Id, i, false));
        }
        var particles = rendering.ParticleSpan;
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (p.particleCount == 0 || !p.enabled || !p.IsAlive || !p.gameObject.ActiveInHierarchy) continue;
            items.Add(new DrawItem(p.sortingOrder, p.gameObject.Id, i, true));
        }
        items.Sort();
    }

    private void AddSprite(SpriteRenderer r, in Frame view)
    {
        var sprite = r.sprite!;
        var t = r.transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var drawn = r.DrawnSize;
        var centre = view.ToView(pos.X, pos.Y);
        var reach = (MathF.Abs(drawn.X * scale.X) + MathF.Abs(drawn.Y * scale.Y)) * view.Ppu;
        if (!view.Visible(centre, reach)) return;

        var tint = r.color;
        var texture = sprite.TexturePath;
        // Local space from here: world units, y up, origin on the object's pivot. Flips and
        // negative scales mirror about the pivot, as the object's own axes do.
        var localScale = new Vector2(view.Ppu * scale.X * (r.flipX ? -1 : 1), -view.Ppu * scale.Y * (r.flipY ? -1 : 1));
        Add(new WorldDrawCommand(WorldDrawKind.BeginSprite, texture, default, default, centre, ZDegrees(t.Rotation), localScale, tint));
        var pivot = sprite.Pivot;
        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            var tile = sprite.WorldSize;
            TileLayout.Segments(-pivot.X * drawn.X, (1 - pivot.X) * drawn.X, tile.X, pivot.X, columns);
            TileLayout.Segments(-pivot.Y * drawn.Y, (1 - pivot.Y) * drawn.Y, tile.Y, pivot.Y, rows);
            foreach (var row in rows)
            {
                foreach (var col in columns)
                    AddCell(sprite, col.Start, row.Start, col.Length, row.Length, col.TileStart, col.TileLength, row.TileStart, row.TileLength, tint);
            }
        }
        else
        {
            var size = sprite.WorldSize;
            AddCell(sprite, -pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y, 0, 1, 0, 1, tint);
        }
        Add(new WorldDrawCommand(WorldDrawKind.EndSprite, texture, default, default, default, 0, default, tint));
    }

    /// <summary>
    /// Part of a sprite's cell into a local rectangle (y up). The tile fractions run from the
    /// cell's left and bottom edges; texture rows run top down, hence the flipped source.
    /// </summary>
    private void AddCell(Sprite s, float x, float y, float w, float h, float fx, float fw, float fy, float fh, Color tint)
    {
        var source = new Vector4(s.X + fx * s.Width, s.Y + (1 - fy - fh) * s.Height, fw * s.Width, -(fh * s.Height));
        Add(new WorldDrawCommand(WorldDrawKind.Cell, s.TexturePath, source, new Vector4(x, y, w, h), default, 0, default, tint));
    }

    private void AddParticles(ParticleSystem system, in Frame view)
    {
        var sprite = system.sprite;
        var source = sprite != null ? new Vector4(sprite.X, sprite.Y, sprite.Width, sprite.Height) : default;
        foreach (ref readonly var p in system.Live)
        {
            var size = system.SizeOf(p) * view.Ppu;
            var at = view.ToView(p.Position.X, p.Position.Y);
            if (!(size > 0) || !view.Visible(at, size)) continue;
            var height = sprite != null ? size * sprite.Height / sprite.Width : size;
            Add(new WorldDrawCommand(WorldDrawKind.Particle, sprite?.TexturePath, source, new Vector4(at.X, at.Y, size, height), at, -p.Rotation, default, system.ColorOf(p)));
        }
    }

    /// <summary>The rotation about the view axis, in degrees counter-clockwise.</summary>
    public static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
}
