/*
 * Keeps the lists of registered rigid bodies and colliders, and works out a collider's rigid body
 * and bounding box afresh from transforms on each call, without reading those lists.
 */
using System.Numerics;

namespace Skyshaft.Platform.Physics;

// Placeholder bookkeeping until the Aether-backed world lands; replaced whole by it.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();

    internal void Add(Rigidbody rb) => bodies.Add(rb);
    internal void Remove(Rigidbody rb) => bodies.Remove(rb);
    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) => colliders.Remove(c);

    /// <summary>
    /// Climbs from the collider's own object through its parents, so the nearest rigid body wins
    /// over one higher up; null if none is found.
    /// </summary>
    internal Rigidbody? BodyOf(Collider c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    internal Bounds BoundsOf(Collider c)
    {
        var p = c.transform.Position;
        var s = c.transform.LossyScale;
        // The offset keeps the scale's sign: x offset 1 at scale -2 puts the center 2 to the left.
        var center = new Vector2(p.X, p.Y) + c.offset * new Vector2(s.X, s.Y);
        // Absolute scales keep the box's minimum below its maximum when mirrored. A circle takes
        // the larger axis: radius 0.5 at scale (2, -3) gives 1.5 both ways.
        var half = c switch
        {
            BoxCollider b => b.size * 0.5f * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)),
            CircleCollider ci => new Vector2(ci.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))),
            _ => Vector2.Zero,
        };
        return new Bounds(center - half, center + half);
    }

    /// <summary>The nearest collider along the ray (triggers included), skipping layers outside the mask.</summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        _ = origin; _ = direction; _ = distance; _ = layerMask;
        return default;
    }

    private void Step() { }

    private void DispatchContacts() { }
}
