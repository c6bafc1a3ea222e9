/*
 * A collider's circle shape, whose radius setter raises the shape version.
 */
using System.Numerics;

namespace Skyshaft.Platform.Physics;

public sealed class CircleCollider : Collider
{
    private float r = 0.5f;

    public float radius { get => r; set { r = value; ShapeChanged(); } }

    internal override ShapeKind Kind => ShapeKind.Circle;
    /// <summary>
    /// The radius fills both components: 0.5 gives (0.5, 0.5).
    /// </summary>
    internal override Vector2 Extent => new(r, r);
}
