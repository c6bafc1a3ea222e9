/*
 * Describes a circle to the physics world, its radius filling both parts of Extent: 0.5 gives
 * (0.5, 0.5).
 */
using System.Numerics;

namespace Skyshaft.Platform.Physics;

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Circle;
    internal override Vector2 Extent => new(radius, radius);
}
