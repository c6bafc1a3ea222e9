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
/// A 2D rigid body on its object: its colliders and those of its children move with it.
/// Bodies follow their transform when the game moves it and write their simulated pose back
/// (x, y and the z rotation) after each step. Angles in degrees, forces in newtons (1 unit = 1 m).
/// </summary>
public sealed class Rigidbody : Component
{
    internal Vector2 velocityStored;
    internal float angularVelocityStored;

    public BodyType bodyType { get; set; } = BodyType.Dynamic;
    public float gravityScale { get; set; } = 1f;
    public float mass { get; set; } = 1f;
    public float linearDrag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool freezeRotation { get; set; }

    public Vector2 velocity
    {
        get => body != null ? AetherConvert.ToNumerics(body.LinearVelocity) : velocityStored;
        set
        {
            velocityStored = value;
            if (body != null) body.LinearVelocity = AetherConvert.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Angles.Rad2Deg : angularVelocityStored;
        set
        {
            angularVelocityStored = value;
            if (body != null) body.AngularVelocity = value * Angles.Deg2Rad;
        }
    }

    // The world's bookkeeping: the Aether body, and what was last pushed into it or pulled from it.
    internal nkast.Aether.Physics2D.Dynamics.Body? body;
    internal int syncedVersion = -1;
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    internal float appliedMass = -1f;
    internal BodyType appliedBodyType;
    internal bool massDirty = true;
    internal Vector2 velocityBeforeStep;
    internal Vector2 pendingForce;
    internal float pendingTorque;

    public Vector2 position => new(transform.Position.X, transform.Position.Y);

    /// <summary>
    /// Adds a force that acts through the next physics step (continuous), or with
    /// <see cref="ForceMode.Impulse"/> a change of momentum applied at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) velocity += force / MathF.Max(mass, 1e-6f);
        else pendingForce += force;
    }

    /// <summary>Adds a torque (newton metres, counter-clockwise positive) for the next physics step.</summary>
    public void AddTorque(float torque) => pendingTorque += torque;

    internal override void OnAttached() => Host.Physics.Add(this);
    internal override void OnDetached() => Host.Physics.Remove(this);
}

/// <summary>
/// Base of the shapes. Triggers report overlaps (enter, then stay each step); solid colliders
/// collide and report the start of a contact. A collider without a rigid body on its object or a
/// parent is a static body that follows its transform.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
    public Vector2 offset { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindRigidbody(this);

    /// <summary>Current axis-aligned bounds in world units, from the transform as it stands now.</summary>
    public Bounds bounds => Host.Physics.BoundsOf(this);

    // The world's bookkeeping for this collider's fixture.
    internal int physicsId;
    internal Rigidbody? owner;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? ownBody;
    internal ShapeKey builtKey;
    /// <summary>The fixture last taken off, kept to be put back on the same body in the same shape.</summary>
    internal nkast.Aether.Physics2D.Dynamics.Fixture? spareFixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? spareBody;
    internal ShapeKey spareKey;
    internal nkast.Aether.Physics2D.Collision.Shapes.Shape? boundsShape;
    internal ShapeKey boundsKey;
    internal int fixtureLayer = -1;
    internal int fixtureMatrixVersion = -1;
    /// <summary>What the collider's objects heard when its pairs were last filtered.</summary>
    internal ContactInterest fixtureHeard;
    internal int syncedVersion = -1;
    internal bool movedByTransform;

    internal abstract ShapeKind Kind { get; }
    internal abstract Vector2 Extent { get; }

    internal override void OnAttached() => Host.Physics.Add(this);
    internal override void OnDetached() => Host.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector2 Extent => size;
}

public sealed class CircleCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Circle;
    internal override Vector2 Extent => new(radius, radius);
}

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

/// <summary>The nearest hit of a ray cast; <see cref="collider"/> is null for a miss.</summary>
public readonly record struct RaycastHit(Collider? collider, Vector2 point, Vector2 normal, float distance)
{
    public bool Hit => collider != null;
}
