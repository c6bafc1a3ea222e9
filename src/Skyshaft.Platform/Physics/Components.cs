using System.Numerics;

namespace Skyshaft.Platform.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

public enum ForceMode { Force, Impulse }

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;
}

/// <summary>
/// A 2D rigid body on its object. Bodies follow their transform when the game moves it and
/// write their simulated pose back after each step. Angles in degrees.
/// </summary>
public sealed class Rigidbody : Component
{
    public BodyType bodyType { get; set; } = BodyType.Dynamic;
    public float gravityScale { get; set; } = 1f;
    public float mass { get; set; } = 1f;
    public float linearDrag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool freezeRotation { get; set; }
    public Vector2 velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity { get; set; }

    internal Vector2 pendingForce;
    internal float pendingTorque;

    public Vector2 position => new(transform.Position.X, transform.Position.Y);

    /// <summary>Adds a force for the next step (or an impulse, applied at once as a change of momentum).</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) velocity += force / MathF.Max(mass, 1e-6f);
        else pendingForce += force;
    }

    public void AddTorque(float torque) => pendingTorque += torque;

    internal override void OnAttached() => Host.Physics.Add(this);
    internal override void OnDetached() => Host.Physics.Remove(this);
}

/// <summary>Base of the shapes. Triggers report overlaps; solid colliders collide and report contacts.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
    public Vector2 offset { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => Host.Physics.BodyOf(this);

    /// <summary>Current axis-aligned bounds in world units.</summary>
    public Bounds bounds => Host.Physics.BoundsOf(this);

    internal override void OnAttached() => Host.Physics.Add(this);
    internal override void OnDetached() => Host.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;
}

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;
}

/// <summary>A solid contact as the receiving component sees it.</summary>
public sealed class Collision(Collider collider, Collider otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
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

/// <summary>The nearest hit of a ray cast; <see cref="collider"/> is null for a miss.</summary>
public readonly record struct RaycastHit(Collider? collider, Vector2 point, Vector2 normal, float distance)
{
    public bool Hit => collider != null;
}
