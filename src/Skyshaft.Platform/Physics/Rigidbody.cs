using System.Numerics;

namespace Skyshaft.Platform.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

public enum ForceMode { Force, Impulse }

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
    /// <summary>Where the body's centre of mass and angle stood when the step under way began (see <see cref="ImpactFilter"/>).</summary>
    internal Vector2 sweepStart;
    internal float sweepStartAngle;
    internal int sweepStamp;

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
