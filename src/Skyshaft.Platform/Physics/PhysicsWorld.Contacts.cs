using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skyshaft.Platform.Physics;

// Stepping, pulling poses back and delivering contacts. Aether's world is locked while it steps,
// so contacts are only read after each step and delivered once all the frame's steps are done.
//
// Which pairs touch is kept up to date by Aether's begin and end callbacks, a count of touching
// contacts per collider pair, so a step costs only the pairs that changed, not every pair that
// overlaps. After each step a pair that touches now and did not after the previous step enters.
// Stays are read from the contacts of the colliders whose objects hear them.
public sealed partial class PhysicsWorld
{
    private enum ContactKind { CollisionEnter, TriggerEnter, TriggerStay }

    private readonly struct ContactEvent(int step, ContactKind kind, Collider a, Collider b, Vector2 point, Vector2 normal, Vector2 velocityA, Vector2 velocityB)
    {
        public readonly int Step = step;
        public readonly ContactKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly Vector2 Point = point;
        /// <summary>From A toward B.</summary>
        public readonly Vector2 Normal = normal;
        public readonly Vector2 VelocityA = velocityA;
        public readonly Vector2 VelocityB = velocityB;
    }

    /// <summary>A collider pair with touching contacts, or one whose touching changed during the step.</summary>
    private sealed class TouchingPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Contacts;
        public int ContactsAfterLastStep;
        public bool Changed;
        /// <summary>The contact that began last, for the point and normal of a solid enter.</summary>
        public AContact? Latest;
        public bool Sensor;

        public TouchingPair Reuse(Collider a, Collider b)
        {
            A = a;
            B = b;
            Contacts = ContactsAfterLastStep = 0;
            Changed = Sensor = false;
            Latest = null;
            return this;
        }
    }

    // Events are delivered in the order of a 64-bit key: step and kind in the top byte, then
    // both collider ids (the lower 28 bits each; ids are handed out in creation order). Sorting the
    // keys with their indices is quick and allocates nothing once the arrays have grown.
    private static long OrderKey(in ContactEvent e) =>
        ((long)(e.Step * 3 + (int)e.Kind) << 56) | ((long)(e.A.physicsId & 0x0FFFFFFF) << 28) | (long)(e.B.physicsId & 0x0FFFFFFF);

    private long[] orderKeys = new long[256];
    private int[] orderIndices = new int[256];

    private readonly List<ContactEvent> contactEvents = new(256);

    /// <summary>Bytes that Aether's own steps have allocated on this thread, so benchmarks and tests can tell its garbage from ours.</summary>
    public long AetherStepAllocatedBytes { get; private set; }

    /// <summary>
    /// Steps in which Aether's continuous collision had to sweep a pair for a time of impact: a
    /// wheel came within reach of a wall during the step (and struck it, or all but), not one resting
    /// in it. Aether's step allocates a little in those, and nothing in the others.
    /// </summary>
    public long AetherSweptSteps => impacts.SweptSteps;

    /// <summary>Whether contacts that cannot strike are kept off Aether's impact pass (see <see cref="ImpactFilter"/>); tests compare both.</summary>
    internal bool ScreenImpacts
    {
        get => impacts.Enabled;
        set => impacts.Enabled = value;
    }

    private readonly Dictionary<long, TouchingPair> touching = new(256);
    private readonly List<TouchingPair> changedPairs = new(64);
    private readonly Stack<TouchingPair> sparePairs = new();
    /// <summary>Colliders whose object (or rigid body's object) hears stays; gathered as the frame's transforms are pushed.</summary>
    private readonly List<Collider> stayColliders = new(16);

    private static long PairKey(Collider a, Collider b) => ((long)a.physicsId << 32) | (uint)b.physicsId;

    // Called by Aether inside its step (and when it destroys a touching contact): bookkeeping only.
    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        if (a.physicsId > b.physicsId) (a, b) = (b, a);
        var key = PairKey(a, b);
        if (!touching.TryGetValue(key, out var pair))
        {
            pair = sparePairs.Count > 0 ? sparePairs.Pop().Reuse(a, b) : new TouchingPair().Reuse(a, b);
            touching.Add(key, pair);
        }
        pair.Contacts++;
        pair.Latest = contact;
        pair.Sensor = IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB);
        MarkChanged(pair);
        return true;
    }

    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        if (a.physicsId > b.physicsId) (a, b) = (b, a);
        if (!touching.TryGetValue(PairKey(a, b), out var pair)) return;
        pair.Contacts--;
        if (pair.Latest == contact) pair.Latest = null;
        MarkChanged(pair);
    }

    private void MarkChanged(TouchingPair pair)
    {
        if (pair.Changed) return;
        pair.Changed = true;
        changedPairs.Add(pair);
    }

    private void Step(int step)
    {
        world.Gravity = AetherConvert.ToAether(Gravity);
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                rb.velocityBeforeStep = body != null ? AetherConvert.ToNumerics(body.LinearVelocity) : Vector2.Zero;
                if (step == 0) ClearPending(rb);
                continue;
            }
            rb.velocityBeforeStep = AetherConvert.ToNumerics(body.LinearVelocity);
            if (rb.gravityScale != 1f && rb.gravityScale != 0f)
                body.ApplyForce(AetherConvert.ToAether(Gravity * (rb.gravityScale * body.Mass)));
            if (step == 0)
            {
                // Forces added since the last step act through this one step.
                if (rb.pendingForce != Vector2.Zero) body.ApplyForce(AetherConvert.ToAether(rb.pendingForce));
                if (rb.pendingTorque != 0f) body.ApplyTorque(rb.pendingTorque);
                ClearPending(rb);
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        impacts.BeginStep(rigidbodies);
        world.Step(FixedStep);
        impacts.EndStep();
        AetherStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        CollectEnters(step);
        CollectStays(step);
    }

    private static void ClearPending(Rigidbody rb)
    {
        rb.pendingForce = Vector2.Zero;
        rb.pendingTorque = 0f;
    }

    /// <summary>The contact calls a collider's object, or the object of the rigid body it rides, overrides.</summary>
    private static ContactInterest Heard(Collider c) =>
        c.gameObject.ContactInterest | (c.owner?.gameObject.ContactInterest ?? ContactInterest.None);

    private void CollectEnters(int step)
    {
        for (var i = 0; i < changedPairs.Count; i++)
        {
            var pair = changedPairs[i];
            pair.Changed = false;
            var entered = pair.ContactsAfterLastStep == 0 && pair.Contacts > 0;
            pair.ContactsAfterLastStep = pair.Contacts;
            if (pair.Contacts <= 0)
            {
                touching.Remove(PairKey(pair.A, pair.B));
                sparePairs.Push(pair.Reuse(null!, null!));
                continue;
            }
            if (!entered) continue;
            var a = pair.A;
            var b = pair.B;
            var heard = Heard(a) | Heard(b);
            if (pair.Sensor)
            {
                if ((heard & ContactInterest.TriggerEnter) != 0)
                    contactEvents.Add(new ContactEvent(step, ContactKind.TriggerEnter, a, b, default, default, default, default));
            }
            else if ((heard & ContactInterest.CollisionEnter) != 0)
            {
                var point = Vector2.Zero;
                var n = Vector2.Zero;
                if (pair.Latest is { } contact)
                {
                    contact.GetWorldManifold(out AVector2 normal, out var points);
                    point = contact.Manifold.PointCount switch
                    {
                        0 => default,
                        1 => AetherConvert.ToNumerics(points[0]),
                        _ => (AetherConvert.ToNumerics(points[0]) + AetherConvert.ToNumerics(points[1])) * 0.5f,
                    };
                    n = AetherConvert.ToNumerics(normal);
                    // Aether's normal runs from its fixture A to its B; ours from the lower id.
                    if (contact.FixtureA.Tag != a) n = -n;
                }
                contactEvents.Add(new ContactEvent(step, ContactKind.CollisionEnter, a, b, point, n, VelocityBeforeStep(a), VelocityBeforeStep(b)));
            }
        }
        changedPairs.Clear();
    }

    private void CollectStays(int step)
    {
        for (var i = 0; i < stayColliders.Count; i++)
        {
            var fixture = stayColliders[i].fixture;
            var body = fixture?.Body;
            if (body == null) continue;
            for (var edge = body.ContactList; edge != null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching) continue;
                var fa = contact.FixtureA;
                var fb = contact.FixtureB;
                if ((fa != fixture && fb != fixture) || !(IsTrigger(fa) || IsTrigger(fb))) continue;
                if (fa.Tag is not Collider a || fb.Tag is not Collider b) continue;
                if (a.physicsId > b.physicsId) (a, b) = (b, a);
                contactEvents.Add(new ContactEvent(step, ContactKind.TriggerStay, a, b, default, default, default, default));
            }
        }
    }

    private static Vector2 VelocityBeforeStep(Collider c) =>
        c.fixture?.Body?.Tag is Rigidbody rb ? rb.velocityBeforeStep : Vector2.Zero;

    private void PullPoses()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            var t = rb.transform;
            var position = AetherConvert.ToNumerics(body.Position);
            if (position != rb.syncedPosition)
            {
                var z = t.Position.Z;
                t.Position = new Vector3(position.X, position.Y, z);
                rb.syncedPosition = position;
            }
            var angle = body.Rotation;
            if (angle != rb.syncedAngle)
            {
                // Turn about z only, so a tilt or flip about the other axes survives.
                t.RotateZ((angle - rb.syncedAngle) * Angles.Rad2Deg);
                rb.syncedAngle = angle;
            }
            rb.syncedVersion = t.HierarchyVersion;
        }
    }

    private void DispatchContacts()
    {
        if (contactEvents.Count == 0) return;
        var count = contactEvents.Count;
        if (orderKeys.Length < count)
        {
            orderKeys = new long[count * 2];
            orderIndices = new int[count * 2];
        }
        for (var i = 0; i < count; i++)
        {
            orderKeys[i] = OrderKey(contactEvents[i]);
            orderIndices[i] = i;
        }
        Array.Sort(orderKeys, orderIndices, 0, count);
        try
        {
            // Handlers may add objects or destroy them (at the end of the frame); the list itself
            // is not touched until it is cleared.
            for (var i = 0; i < count; i++)
            {
                // A pair whose colliders both hear stays is found from both sides: once is enough.
                if (i > 0 && orderKeys[i] == orderKeys[i - 1]) continue;
                var e = contactEvents[orderIndices[i]];
                if (!Deliverable(e.A) || !Deliverable(e.B)) continue;
                switch (e.Kind)
                {
                    case ContactKind.CollisionEnter:
                        SendCollision(e.A, new Collision(e.B, e.A, e.Point, -e.Normal, e.VelocityB - e.VelocityA));
                        if (Deliverable(e.B) && Deliverable(e.A))
                            SendCollision(e.B, new Collision(e.A, e.B, e.Point, e.Normal, e.VelocityA - e.VelocityB));
                        break;
                    case ContactKind.TriggerEnter:
                        SendTrigger(e.A, e.B, stay: false);
                        if (Deliverable(e.B) && Deliverable(e.A)) SendTrigger(e.B, e.A, stay: false);
                        break;
                    default:
                        SendTrigger(e.A, e.B, stay: true);
                        if (Deliverable(e.B) && Deliverable(e.A)) SendTrigger(e.B, e.A, stay: true);
                        break;
                }
            }
        }
        finally
        {
            contactEvents.Clear();
        }
    }

    private static bool Deliverable(Collider c) => !c.IsRemoved && !c.gameObject.IsDestroyed && c.gameObject.ActiveInHierarchy;

    private static void SendTrigger(Collider receiver, Collider other, bool stay)
    {
        var go = receiver.gameObject;
        SendTrigger(go, other, stay);
        var rbObject = receiver.owner?.gameObject;
        if (rbObject != null && rbObject != go && !rbObject.IsDestroyed) SendTrigger(rbObject, other, stay);
    }

    private static void SendTrigger(GameObject go, Collider other, bool stay)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            if (stay) c.OnTriggerStay(other);
            else c.OnTriggerEnter(other);
        }
    }

    private static void SendCollision(Collider receiver, Collision collision)
    {
        var go = receiver.gameObject;
        SendCollision(go, collision);
        var rbObject = receiver.owner?.gameObject;
        if (rbObject != null && rbObject != go && !rbObject.IsDestroyed) SendCollision(rbObject, collision);
    }

    private static void SendCollision(GameObject go, Collision collision)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRemoved) c.OnCollisionEnter(collision);
        }
    }
}
