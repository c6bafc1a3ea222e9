using System.Numerics;

namespace Skyshaft.Platform.Physics;

/// <summary>The nearest hit of a ray cast; <see cref="collider"/> is null for a miss.</summary>
public readonly record struct RaycastHit(Collider? collider, Vector2 point, Vector2 normal, float distance)
{
    public bool Hit => collider != null;
}
