using System.Numerics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// Base of the shapes. Triggers report overlaps (enter, then stay each step); solid colliders
/// collide and report the start of a contact. A collider without a rigid body on its object or a
/// parent is a static body that follows its transform.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;
    private Vector2 shift;

    public bool isTrigger { get => trigger; set { trigger = value; ShapeChanged(); } }
    public Vector2 offset { get => shift; set { shift = value; ShapeChanged(); } }

    /// <summary>
    /// Scenery that scrolls past a still camera (a wall's tiles): its owner moves it by the step it
    /// tells <see cref="PhysicsWorld.Scroll"/>. The broad phase keeps such colliders where they
    /// stand still, so a climb does not put each one back into a tree every frame. Any other move
    /// is seen as usual; only static ones are kept so.
    /// </summary>
    public bool scrolls;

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
    /// <summary>The newest re-parenting along its parents when <see cref="owner"/> was last looked for.</summary>
    internal int ownerParenting = -1;
    internal int syncedVersion = -1;
    internal bool movedByTransform;
    /// <summary>The angle about z (radians) the own body was last placed at, as the transform gave it.</summary>
    internal float syncedAngle = float.NaN;
    /// <summary>Changes with every change of the collider's own shape settings.</summary>
    internal int shapeVersion;
    // What the last shape key was worked out from, so an unchanged shape is not worked out again each frame.
    internal int keyShapeVersion = -1;
    internal int keyScaledAt = -1;
    internal Rigidbody? keyOwner;
    internal ShapeKey key;

    /// <summary>Its kind, size, offset or trigger setting changed.</summary>
    private protected void ShapeChanged() => shapeVersion++;

    internal abstract ShapeKind Kind { get; }
    internal abstract Vector2 Extent { get; }

    internal override void OnAttached() => Host.Physics.Add(this);
    internal override void OnDetached() => Host.Physics.Remove(this);
}
