/*
 * Describes a box to the physics world by its size, passed whole, not halved, as Extent.
 */
using System.Numerics;

namespace Skyshaft.Platform.Physics;

public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector2 Extent => size;
}
