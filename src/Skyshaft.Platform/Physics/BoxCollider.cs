/*
 * A collider's box shape; setting its size, even to the same value, raises the shape version that
 * cached keys are checked against.
 */
using System.Numerics;

namespace Skyshaft.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector2 extent = Vector2.One;

    public Vector2 size { get => extent; set { extent = value; ShapeChanged(); } }

    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector2 Extent => extent;
}
