using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skyshaft.Platform.Physics;

/// <summary>Aether has its own vector type; these keep the conversions in one place.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}

internal enum ShapeKind { Box, Circle }

/// <summary>
/// Everything a fixture's shape is made from. The world rebuilds a fixture when its key changes,
/// so resizing a collider, scaling its object or moving a child collider under its body all show.
/// </summary>
internal readonly record struct ShapeKey(
    ShapeKind Kind, Vector2 Extent, Vector2 Offset, Vector2 Scale, Vector2 RelativePosition, float RelativeAngle, bool IsTrigger);
