using System.Numerics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// A solid contact as the receiving component sees it. <see cref="normal"/> points from the other
/// collider toward this one; <see cref="relativeVelocity"/> is the other body's velocity minus this
/// one's, both as they were before the step that made the contact.
/// </summary>
public readonly struct Collision(Collider collider, Collider otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
{
    /// <summary>The other object's collider.</summary>
    public Collider collider { get; } = collider;
    /// <summary>This object's own collider in the contact.</summary>
    public Collider otherCollider { get; } = otherCollider;
    public GameObject gameObject => collider.gameObject;
    public Vector2 point { get; } = point;
    public Vector2 normal { get; } = normal;
    public Vector2 relativeVelocity { get; } = relativeVelocity;
}
