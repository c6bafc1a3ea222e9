using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Skyshaft.Platform.Physics;

// Bodies and fixtures: which Aether body each collider lives on, and keeping them in step with
// the transforms.
//
// - A rigid body owns one Aether body of its type; its colliders and those of its children are
//   fixtures on it, placed relative to it.
// - A collider without a rigid body has a body of its own at its transform: static, moved by
//   teleporting when its transform (or a parent's) changes, so scrolling walls stay solid.
// - Aether makes no contacts between two bodies of which neither is dynamic, so a trigger that is
//   moved by its transform would never meet a static zone. Such a trigger's own body turns dynamic
//   (gravity ignored, never asleep, nothing to push it since sensors are not solved) the first time
//   its transform moves. A trigger that never moves stays static, so a resting zone does not report
//   the resting walls it overlaps. Triggers of kinematic and static rigid bodies get such a body too.
public sealed partial class PhysicsWorld
{
    private const float MinExtent = 1e-3f;

    private readonly List<Rigidbody> rigidbodies = new(64);
    private readonly List<Collider> colliders = new(256);
    private readonly uint[] layerMasks = new uint[32];
    private int matrixVersion;
    private int nextColliderId;
    private bool ownersDirty;
    private Body? lastTeleported;

    internal void Add(Rigidbody rb)
    {
        rigidbodies.Add(rb);
        ownersDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        rigidbodies.Remove(rb);
        if (rb.body != null)
        {
            foreach (var c in colliders)
            {
                if (c.fixture != null && c.fixture.Body == rb.body) c.fixture = null;
                if (c.spareBody == rb.body) DropSpareFixture(c);
                if (c.owner == rb) c.owner = null;
            }
            if (lastTeleported == rb.body) lastTeleported = null;
            world.Remove(rb.body);
            rb.body = null;
        }
        ownersDirty = true;
    }

    internal void Add(Collider c)
    {
        c.physicsId = ++nextColliderId;
        colliders.Add(c);
        // Its own rigid body is looked for at its first sync; no other collider's changes.
        c.ownerParenting = -1;
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        RemoveFixture(c);
        RemoveOwnBody(c);
        DropSpareFixture(c);
        c.owner = null;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        matrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Collision layers run from 0 to 31.");
    }

    /// <summary>The rigid body on the collider's object or its nearest parent.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Current bounds: the collider's shape placed by its transform as it stands now.</summary>
    internal Bounds BoundsOf(Collider c)
    {
        var key = LocalKey(c);
        if (c.boundsShape == null || c.boundsKey != key)
        {
            c.boundsShape = CreateShape(key, 0f);
            c.boundsKey = key;
        }
        var xf = PoseOf(c.transform);
        c.boundsShape.ComputeAABB(out AABB box, ref xf, 0);
        // Polygons carry a thin skin for the solver; the box the game sees is the collider's own.
        var skin = c.boundsShape.ShapeType == ShapeType.Polygon ? c.boundsShape.Radius : 0f;
        return new Bounds(
            new Vector2(box.LowerBound.X + skin, box.LowerBound.Y + skin),
            new Vector2(box.UpperBound.X - skin, box.UpperBound.Y - skin));
    }

    private void PushTransforms()
    {
        lastTeleported = null;
        // The scenery's frame moves first, so tiles moved by just the scroll stand still in it.
        if (scrollPending != 0f)
        {
            broadPhase.Scroll(scrollPending);
            scrollPending = 0f;
        }
        var resolveAll = ownersDirty;
        ownersDirty = false;

        for (var i = 0; i < rigidbodies.Count; i++) SyncRigidbody(rigidbodies[i]);
        stayColliders.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            SyncCollider(c, resolveAll);
            if (c.fixture != null && (Heard(c) & ContactInterest.TriggerStay) != 0) stayColliders.Add(c);
        }
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.body != null && (rb.massDirty || rb.appliedMass != rb.mass)) ApplyMass(rb);
        }

        // Teleports skip Aether's search for new pairs; one search for all of them lets the
        // coming step see the overlaps they made.
        lastTeleported?.SetTransform(lastTeleported.Position, lastTeleported.Rotation);
    }

    private void SyncRigidbody(Rigidbody rb)
    {
        var go = rb.gameObject;
        var body = rb.body;
        if (body == null)
        {
            body = world.CreateBody(AVector2.Zero, 0f, Map(rb.bodyType));
            body.Tag = rb;
            body.SleepingAllowed = false;
            rb.body = body;
            rb.syncedVersion = -1;
            rb.massDirty = true;
            body.LinearVelocity = AetherConvert.ToAether(rb.velocityStored);
            body.AngularVelocity = rb.angularVelocityStored * Angles.Deg2Rad;
        }

        var active = go.ActiveInHierarchy;
        body.Enabled = active;
        if (!active) return;

        if (rb.appliedBodyType != rb.bodyType || body.BodyType != Map(rb.bodyType))
        {
            body.BodyType = Map(rb.bodyType);
            rb.appliedBodyType = rb.bodyType;
            rb.massDirty = true;
        }
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = rb.linearDrag;
        body.AngularDamping = rb.angularDrag;
        // Other gravity scales are applied as a force before each step.
        body.IgnoreGravity = rb.gravityScale != 1f;

        var version = rb.transform.HierarchyVersion;
        if (version != rb.syncedVersion)
        {
            var pose = PoseOf(rb.transform);
            body.SetTransformIgnoreContacts(ref pose.p, pose.q.Phase);
            rb.syncedPosition = AetherConvert.ToNumerics(pose.p);
            rb.syncedAngle = pose.q.Phase;
            rb.syncedVersion = version;
            lastTeleported = body;
        }
    }

    private void SyncCollider(Collider c, bool resolveOwner)
    {
        // One walk up the parents: the newest move, re-parenting and scaling along them, and whether all are on.
        var version = 0;
        var parented = 0;
        var scaled = 0;
        var active = true;
        for (var t = c.transform; t != null; t = t.Parent)
        {
            version = Math.Max(version, t.Version);
            parented = Math.Max(parented, t.ParentedAt);
            scaled = Math.Max(scaled, t.ScaledAt);
            active &= t.GameObject.ActiveSelf;
        }
        // The rigid body a collider rides changes only when bodies come or go or its parents change.
        if (resolveOwner || parented > c.ownerParenting)
        {
            c.owner = FindRigidbody(c);
            c.ownerParenting = parented;
        }
        var owner = c.owner;
        var onOwnerBody = owner?.body != null && (owner.bodyType == BodyType.Dynamic || !c.isTrigger);

        Body target;
        if (onOwnerBody)
        {
            RemoveOwnBody(c);
            target = owner!.body!;
        }
        else
        {
            if (c.ownBody == null)
            {
                var created = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
                created.Tag = c;
                created.SleepingAllowed = false;
                c.ownBody = created;
                c.syncedVersion = -1;
                // A kinematic body moves its triggers by itself.
                c.movedByTransform |= owner != null && owner.bodyType == BodyType.Kinematic;
            }
            target = c.ownBody;
        }
        if (c.fixture != null && c.fixture.Body != target) RemoveFixture(c);

        if (!c.enabled || !active)
        {
            RemoveFixture(c);
            if (onOwnerBody) c.syncedVersion = version;
            return;
        }

        var key = ShapeOf(c, onOwnerBody ? owner : null, scaled);
        if (c.fixture == null || c.builtKey != key)
        {
            RemoveFixture(c);
            BuildFixture(c, target, key);
        }

        var layer = c.gameObject.Layer & 31;
        if (layer != c.fixtureLayer || c.fixtureMatrixVersion != matrixVersion)
        {
            var f = c.fixture!;
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)layerMasks[layer];
            c.fixtureLayer = layer;
            c.fixtureMatrixVersion = matrixVersion;
        }
        var heard = Heard(c);
        if (heard != c.fixtureHeard)
        {
            // Someone began (or stopped) listening: the pairs the filter turned away or let in are looked at again.
            c.fixtureHeard = heard;
            Refilter(c.fixture!);
        }

        if (onOwnerBody)
        {
            c.syncedVersion = version;
            return;
        }

        var own = c.ownBody!;
        if (version != c.syncedVersion)
        {
            if (c.syncedVersion >= 0) c.movedByTransform = true;
            var p = c.transform.Position;
            var at = new AVector2(p.X, p.Y);
            var angle = ZAngle(c.transform.Rotation);
            if (!(c.scrolls && angle == c.syncedAngle && SlideScenery(c, own, at)))
            {
                var pose = new ATransform(at, angle);
                own.SetTransformIgnoreContacts(ref pose.p, pose.q.Phase);
            }
            c.syncedAngle = angle;
            c.syncedVersion = version;
            lastTeleported = own;
        }
        // A trigger's contacts are never solved, so there is no time of impact to look for.
        own.IgnoreCCD = key.IsTrigger;
        var wanted = c.isTrigger && c.movedByTransform ? ABodyType.Dynamic : ABodyType.Static;
        if (own.BodyType != wanted)
        {
            own.BodyType = wanted;
            own.IgnoreGravity = true;
            own.SleepingAllowed = false;
        }
        if (wanted == ABodyType.Dynamic)
        {
            // Placed by its transform alone: nothing may carry it off between frames.
            own.LinearVelocity = owner?.body != null && owner.bodyType == BodyType.Kinematic ? owner.body.LinearVelocity : AVector2.Zero;
            own.AngularVelocity = 0f;
        }
    }

    /// <summary>
    /// The collider's shape key (see <see cref="LocalKey"/>, <see cref="KeyOnBody"/>), worked out
    /// again only when its own settings, a scale along its parents (<paramref name="scaled"/>) or the
    /// body it rides changed; a collider on a child of its body is placed by the transforms in
    /// between, so its key is worked out each time.
    /// </summary>
    private static ShapeKey ShapeOf(Collider c, Rigidbody? onBody, int scaled)
    {
        var direct = onBody == null || onBody.transform == c.transform;
        if (direct && c.keyShapeVersion == c.shapeVersion && c.keyScaledAt == scaled && c.keyOwner == onBody) return c.key;
        c.key = onBody != null ? KeyOnBody(c, onBody) : LocalKey(c);
        c.keyShapeVersion = direct ? c.shapeVersion : -1;
        c.keyScaledAt = scaled;
        c.keyOwner = onBody;
        return c.key;
    }

    /// <summary>
    /// A static scenery tile that only slid with the scroll stays inside its fattened box in the
    /// scenery's tree, so Aether's teleport would work out its box twice and find nothing to do in
    /// the broad phase: its pose is set as the teleport sets it (same angle, so only the position
    /// and the centre of its sweep), and the broad phase is left alone. False: teleport it as usual.
    /// </summary>
    private bool SlideScenery(Collider c, Body own, AVector2 at)
    {
        var fixture = c.fixture;
        if (own.BodyType != ABodyType.Static || fixture == null || fixture.Body != own || own.FixtureList.Count != 1 || fixture.ProxyCount != 1) return false;
        ref var xf = ref BodyPose(own);
        var moved = xf;
        moved.p = at;
        fixture.Shape.ComputeAABB(out AABB box, ref moved, 0);
        if (!broadPhase.StaysInScenery(fixture.Proxies[0].ProxyId, box)) return false;
        xf.p = at;
        ref var sweep = ref BodySweep(own);
        sweep.C = ATransform.Multiply(ref sweep.LocalCenter, ref xf);
        sweep.C0 = sweep.C;
        return true;
    }

    // Aether sets a body's pose only through a teleport that also moves its fixtures in the broad
    // phase. These are Aether 2.2.0's own fields; the scrolling-scenery physics test fails at once
    // if another version names them otherwise.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref ATransform BodyPose(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep BodySweep(Body body);

    private void BuildFixture(Collider c, Body body, ShapeKey key)
    {
        Fixture fixture;
        if (c.spareFixture != null && c.spareBody == body && c.spareKey == key)
        {
            // Switched off and on again (or its object reused): the same fixture goes back on.
            fixture = c.spareFixture;
            body.Add(fixture);
        }
        else
        {
            // A trigger is a solid fixture of no mass whose contacts are switched off before they
            // are solved (see KeepTriggersUnsolved): Aether's sensors allocate their overlap test
            // every step, its solid contacts do not.
            // Tagged before it joins the body, so the broad phase knows its collider from the start.
            fixture = new Fixture(CreateShape(key, key.IsTrigger ? 0f : 1f)) { Tag = c };
            body.Add(fixture);
        }
        DropSpareFixture(c);
        c.fixture = fixture;
        c.builtKey = key;
        c.fixtureLayer = -1;
        if (body.Tag is Rigidbody rb) rb.massDirty = true;
    }

    private static void RemoveFixture(Collider c)
    {
        var fixture = c.fixture;
        if (fixture == null) return;
        c.fixture = null;
        var body = fixture.Body;
        if (body?.World == null) return;
        body.Remove(fixture);
        if (body.Tag is Rigidbody rb) rb.massDirty = true;
        c.spareFixture = fixture;
        c.spareBody = body;
        c.spareKey = c.builtKey;
    }

    private static void DropSpareFixture(Collider c)
    {
        c.spareFixture = null;
        c.spareBody = null;
    }

    private void RemoveOwnBody(Collider c)
    {
        var own = c.ownBody;
        if (own == null) return;
        if (c.fixture?.Body == own) c.fixture = null;
        if (c.spareBody == own) DropSpareFixture(c);
        if (lastTeleported == own) lastTeleported = null;
        c.ownBody = null;
        world.Remove(own);
    }

    /// <summary>
    /// Which pairs Aether builds contacts for, besides what the layer matrix allows:
    /// 1. an object's own colliders never meet (a trigger on a body of its own would otherwise
    ///    report the solid collider it sits on), nor do colliders on one rigid body;
    /// 2. a pair with a trigger in it changes nothing but what its objects hear, so it is built
    ///    only when one of them hears trigger calls (solid pairs push, so they are always built).
    /// </summary>
    private static bool OnlyHeardPairs(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        if (ca.gameObject == cb.gameObject) return false;
        if (ca.owner != null && ca.owner == cb.owner) return false;
        if (!ca.builtKey.IsTrigger && !cb.builtKey.IsTrigger) return true;
        return ((ca.fixtureHeard | cb.fixtureHeard) & TriggerCalls) != 0;
    }

    internal const ContactInterest TriggerCalls = ContactInterest.TriggerEnter | ContactInterest.TriggerStay;

    /// <summary>Called by Aether for every solid contact it updates, before it is solved: a trigger's never is.</summary>
    private void KeepTriggersUnsolved(AContact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
        impacts.Updated(contact);
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider { builtKey.IsTrigger: true };

    /// <summary>Aether looks again at a fixture's contacts and pairs whenever its filter data changes.</summary>
    private static void Refilter(Fixture f)
    {
        var group = f.CollisionGroup;
        f.CollisionGroup = unchecked((short)(group + 1));
        f.CollisionGroup = group;
    }

    /// <summary>Scales Aether's mass and inertia (from unit density) to the rigid body's mass.</summary>
    private static void ApplyMass(Rigidbody rb)
    {
        var body = rb.body!;
        rb.appliedMass = rb.mass;
        rb.massDirty = false;
        if (body.BodyType != ABodyType.Dynamic) return;
        body.ResetMassData();
        var mass = MathF.Max(rb.mass, 1e-6f);
        var fromDensity = body.Mass;
        var inertia = body.Inertia;
        body.Mass = mass;
        if (fromDensity > 0 && inertia > 0 && !body.FixedRotation) body.Inertia = inertia * mass / fromDensity;
    }

    private static ABodyType Map(BodyType type) => type switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>The shape in the collider's own frame: offset and size scaled by the object's world scale.</summary>
    private static ShapeKey LocalKey(Collider c)
    {
        var s = c.transform.LossyScale;
        return new ShapeKey(c.Kind, c.Extent, c.offset, new Vector2(s.X, s.Y), Vector2.Zero, 0f, c.isTrigger);
    }

    /// <summary>
    /// The shape in its rigid body's frame. A collider on a child is placed by composing the local
    /// placements between the two, so the key stays exactly the same while nothing local changes.
    /// </summary>
    private static ShapeKey KeyOnBody(Collider c, Rigidbody rb)
    {
        var s = c.transform.LossyScale;
        var position = Vector2.Zero;
        var angle = 0f;
        var top = rb.transform;
        for (var t = c.transform; t != top && t != null; t = t.Parent)
        {
            var ls = t.LocalScale;
            var lp = t.LocalPosition;
            var la = ZAngle(t.LocalRotation);
            position = Rotate(position * new Vector2(ls.X, ls.Y), la) + new Vector2(lp.X, lp.Y);
            angle += la;
        }
        if (position != Vector2.Zero)
        {
            var bodyScale = rb.transform.LossyScale;
            position *= new Vector2(bodyScale.X, bodyScale.Y);
        }
        return new ShapeKey(c.Kind, c.Extent, c.offset, new Vector2(s.X, s.Y), position, angle, c.isTrigger);
    }

    private static Shape CreateShape(ShapeKey key, float density)
    {
        var scale = key.Scale;
        var center = key.RelativePosition + Rotate(key.Offset * scale, key.RelativeAngle);
        var c = AetherConvert.ToAether(center);
        if (key.Kind == ShapeKind.Circle)
        {
            var r = MathF.Max(key.Extent.X * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MinExtent);
            return new CircleShape(r, density) { Position = c };
        }
        var hx = MathF.Max(MathF.Abs(key.Extent.X * scale.X) * 0.5f, MinExtent);
        var hy = MathF.Max(MathF.Abs(key.Extent.Y * scale.Y) * 0.5f, MinExtent);
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, c, key.RelativeAngle), density);
    }

    /// <summary>The world pose of a transform in the plane: x, y and the turn about z.</summary>
    private static ATransform PoseOf(Transform t)
    {
        var p = t.Position;
        return new ATransform(new AVector2(p.X, p.Y), ZAngle(t.Rotation));
    }

    /// <summary>Radians about z, from where the rotation takes the x axis.</summary>
    private static float ZAngle(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        if (radians == 0f) return v;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
