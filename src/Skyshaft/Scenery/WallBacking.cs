using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Scenery;

/// <summary>
/// A strip of wall picture drawn behind a wall's tiles, scrolled with them and wrapped by one tile
/// height so its seams stay on theirs. The tiles' column only promises to cover ±5 around the
/// middle (a 9:16 view); views up to 9:21 see a little more, and there the strip shows instead of
/// sky while a recycled tile is on its way round. It has no collider: the wheel bites tiles only.
/// </summary>
public sealed class WallBacking : Component
{
    /// <summary>Per-frame scroll is the climbing speed over this, as for the walls.</summary>
    private const float WallFall = 100f;

    /// <summary>Height of one wall tile, the strip's repeat; set by the scene.</summary>
    public float period = 2f;

    private Launcher? launcher;

    protected override void Update()
    {
        if (GameFreeze.on || !(period > 0)) return;
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        var v = launcher?.GetSpeed() ?? 0f;
        if (v == 0) return;
        var p = transform.LocalPosition;
        p.Y -= v / WallFall;
        if (p.Y <= -period || p.Y >= period) p.Y -= MathF.Floor(p.Y / period) * period;
        transform.LocalPosition = new Vector3(p.X, p.Y, p.Z);
    }
}
