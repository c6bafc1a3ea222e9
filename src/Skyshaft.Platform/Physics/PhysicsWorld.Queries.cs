using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skyshaft.Platform.Physics;

// Queries against the bodies as the last physics step left them.
public sealed partial class PhysicsWorld
{
    private int queryMask;
    private Collider? queryBest;
    private float queryBestFraction;
    private AVector2 queryPoint;
    private AVector2 queryNormal;

    /// <summary>
    /// The nearest collider along the ray (triggers included), skipping layers outside the mask.
    /// A collider that holds the origin is hit at distance 0. An infinite distance reaches past
    /// every collider in the world.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.LengthSquared() < 1e-12f || !(distance > 0f) || world.IsLocked) return default;
        var dir = Vector2.Normalize(direction);
        queryMask = layerMask;
        queryBest = null;

        // Aether's ray cast passes over shapes that contain its start.
        queryPoint = AetherConvert.ToAether(origin);
        var around = new AABB(queryPoint, 1e-4f, 1e-4f);
        world.QueryAABB(pointCallback, ref around);
        if (queryBest != null)
        {
            var inside = queryBest;
            queryBest = null;
            return new RaycastHit(inside, origin, -dir, 0f);
        }

        var length = float.IsPositiveInfinity(distance) ? Reach(origin) : distance;
        if (length <= 0f) return default;
        queryBestFraction = float.MaxValue;
        world.RayCast(rayCallback, AetherConvert.ToAether(origin), AetherConvert.ToAether(origin + dir * length));
        var best = queryBest;
        queryBest = null;
        if (best == null) return default;
        return new RaycastHit(best, AetherConvert.ToNumerics(queryPoint), AetherConvert.ToNumerics(queryNormal), queryBestFraction * length);
    }

    /// <summary>A length from <paramref name="origin"/> that leaves every fixture behind.</summary>
    private float Reach(Vector2 origin)
    {
        var reach = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            var f = colliders[i].fixture;
            if (f?.Body == null || !f.Body.Enabled) continue;
            // The fixture's own cached box is not kept up to date by teleports: ask the shape.
            f.Body.GetTransform(out var xf);
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            var dx = MathF.Max(MathF.Abs(box.LowerBound.X - origin.X), MathF.Abs(box.UpperBound.X - origin.X));
            var dy = MathF.Max(MathF.Abs(box.LowerBound.Y - origin.Y), MathF.Abs(box.UpperBound.Y - origin.Y));
            reach = MathF.Max(reach, MathF.Sqrt(dx * dx + dy * dy));
        }
        return reach > 0f ? reach + 1f : 0f;
    }

    private bool Passes(Fixture fixture, out Collider collider)
    {
        collider = (fixture.Tag as Collider)!;
        return collider != null && (queryMask & (1 << (collider.gameObject.Layer & 31))) != 0;
    }

    // Hits arrive in no particular order: keep the nearest and clip the ray to it.
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Passes(fixture, out var collider)) return -1f;
        if (fraction < queryBestFraction || (fraction == queryBestFraction && collider.physicsId < queryBest!.physicsId))
        {
            queryBest = collider;
            queryBestFraction = fraction;
            queryPoint = point;
            queryNormal = normal;
        }
        return fraction;
    }

    private bool OnPointHit(Fixture fixture)
    {
        if (!Passes(fixture, out var collider) || !fixture.TestPoint(ref queryPoint)) return true;
        if (queryBest == null || collider.physicsId < queryBest.physicsId) queryBest = collider;
        return true;
    }
}
