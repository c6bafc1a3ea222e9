using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AComplex = nkast.Aether.Physics2D.Common.Complex;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ASettings = nkast.Aether.Physics2D.Settings;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// Keeps Aether's time-of-impact pass off the contacts that cannot have an impact in the step.
/// That pass looks at every contact of a moving body with a wall, each step, and copies both shapes
/// into new arrays to do so: a wheel resting in a wall or an avatar skimming past one made garbage
/// every frame although nothing ever struck.
///
/// Between the step's solve and its time-of-impact pass (the broad phase's pair update that ends
/// the solve) every contact the pass would look at is measured. How near the two shapes' cores (a
/// circle's centre, a polygon's corners) came during the step is bounded from below: the path of a
/// circle's centre is a segment whose distance from the other core is exact; polygons are projected
/// on their faces' normals, and the widest gap, less the way they closed along that normal, is the
/// bound. Where even that stays beyond the pass's touching distance, the pass would find no impact,
/// and a contact with no impact is read by nothing else in the pass: the contact is switched off
/// for the pass and switched on again after the step. The step comes out the same to the bit, because:
/// - a contact is measured only while every sweep still starts at the step's start (before the
///   pass's first impact); once an impact moves a body, Aether looks again at all of that body's
///   contacts over the rest of the step, so those are handed back as they were, unless Aether has
///   updated one itself on the way (then it is in the state Aether gave it);
/// - Aether reports an impact only where the shapes' cores come within its touching distance at
///   some moment of the step, so a lower bound of their distance over the whole step is enough: a
///   move is a straight line for the centre of mass, and a turn carries no core point further than
///   its distance from that centre times the angle.
/// </summary>
internal sealed class ImpactFilter
{
    private const float Slop = ASettings.LinearSlop;

    /// <summary>Room for rounding: a fiftieth of a slop near the origin, and as many float steps as that farther out.</summary>
    private static float Margin(Vector2 at) => 1e-4f + 1e-6f * MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y));

    private readonly List<AContact> switchedOff = new(16);
    private readonly List<Body> moved = new(8);
    private readonly Vector2[] cornersA = new Vector2[ASettings.MaxPolygonVertices];
    private readonly Vector2[] cornersB = new Vector2[ASettings.MaxPolygonVertices];
    private readonly Vector2[] normalsA = new Vector2[ASettings.MaxPolygonVertices];
    private readonly Vector2[] normalsB = new Vector2[ASettings.MaxPolygonVertices];
    private World? world;
    private bool stepping;
    private bool measured;
    private int stepStamp;
    private bool swept;

    /// <summary>Every contact was measured and some are switched off: bodies an impact moves must be told.</summary>
    public bool Watching => measured && switchedOff.Count > 0;

    /// <summary>Off, every contact goes to Aether's pass as it comes (for tests that compare the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Steps in which Aether's pass had to sweep a pair that came within reach: only those make garbage in it.</summary>
    public long SweptSteps { get; private set; }

    public void Attach(World w) => world = w;

    /// <summary>Called before each step: notes where each rigid body's sweep starts.</summary>
    public void BeginStep(List<Rigidbody> rigidbodies)
    {
        stepStamp++;
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled) continue;
            rb.sweepStart = ToNumerics(body.WorldCenter);
            rb.sweepStartAngle = body.Rotation;
            rb.sweepStamp = stepStamp;
        }
        stepping = true;
        measured = false;
        swept = false;
    }

    /// <summary>Called after each step: every contact is as Aether left it.</summary>
    public void EndStep()
    {
        for (var i = 0; i < switchedOff.Count; i++) switchedOff[i].Enabled = true;
        switchedOff.Clear();
        moved.Clear();
        stepping = false;
        if (swept) SweptSteps++;
    }

    /// <summary>The broad phase handed on its new pairs: at the end of the solve, or after an impact.</summary>
    public void PairsUpdated()
    {
        if (!stepping || world is not { IsLocked: true }) return;
        if (!measured)
        {
            measured = true;
            Measure(world.ContactManager.ContactList);
            return;
        }
        // The pass looks for new pairs after each impact it solves.
        if (moved.Count > 0) HandBackMoved();
    }

    /// <summary>An impact moved this body's shape.</summary>
    public void Moved(Body body)
    {
        if (!moved.Contains(body)) moved.Add(body);
    }

    /// <summary>Aether updated the contact itself (for an impact): it is Aether's again.</summary>
    public void Updated(AContact contact)
    {
        if (Watching) switchedOff.Remove(contact);
    }

    private void Measure(AContact head)
    {
        for (var c = head.Next; c != head; c = c.Next)
        {
            // What Aether's pass itself passes over.
            if (!c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            if (!Active(ba) && !Active(bb)) continue;
            if (!Swept(ba) && !Swept(bb)) continue;

            if (!Enabled || !Apart(fa, fb))
            {
                swept = true;
                continue;
            }
            c.Enabled = false;
            switchedOff.Add(c);
        }
    }

    private static bool Active(Body b) => b.Awake && b.BodyType != ABodyType.Static;

    /// <summary>Aether sweeps a pair against each other when one side is a bullet, kinematic or static, and does not opt out.</summary>
    private static bool Swept(Body b) => (b.IsBullet || b.BodyType != ABodyType.Dynamic) && !b.IgnoreCCD;

    private void HandBackMoved()
    {
        for (var i = switchedOff.Count - 1; i >= 0; i--)
        {
            var c = switchedOff[i];
            if (!moved.Contains(c.FixtureA.Body) && !moved.Contains(c.FixtureB.Body)) continue;
            c.Enabled = true;
            switchedOff.RemoveAt(i);
        }
        moved.Clear();
    }

    /// <summary>True when the two shapes stay farther apart through the whole step than the pass's touching distance.</summary>
    private bool Apart(Fixture fa, Fixture fb)
    {
        if (!Move(fa.Body, out var moveA, out var turnA) || !Move(fb.Body, out var moveB, out var turnB)) return false;
        var countA = Core(fa, cornersA, normalsA, out var facesA, out var reachA);
        var countB = Core(fb, cornersB, normalsB, out var facesB, out var reachB);
        if (countA == 0 || countB == 0) return false;

        // Relative to A, B moved by `closing` during the step; turning carried no core point
        // further than its distance from the centre of mass times the angle.
        var closing = moveB - moveA;
        var turning = reachA * turnA + reachB * turnB;
        // Aether's time of impact touches within its target (three slops inside the skins) and a quarter slop.
        var touching = MathF.Max(Slop, fa.Shape.Radius + fb.Shape.Radius - 3f * Slop) + 0.25f * Slop + Margin(cornersA[0]);
        var gap = float.NegativeInfinity;
        for (var i = 0; i < facesA; i++) gap = MathF.Max(gap, Gap(normalsA[i], countA, countB, closing));
        for (var i = 0; i < facesB; i++) gap = MathF.Max(gap, Gap(normalsB[i], countA, countB, closing));
        // A circle's centre goes along a segment: its distance from the other core is exact.
        if (countB == 1) gap = MathF.Max(gap, PathDistance(cornersB[0] - closing, cornersB[0], cornersA, normalsA, countA));
        else if (countA == 1) gap = MathF.Max(gap, PathDistance(cornersA[0] + closing, cornersA[0], cornersB, normalsB, countB));
        return gap - turning > touching;
    }

    /// <summary>
    /// The gap between the cores along <paramref name="axis"/> (either way), at its least over the
    /// step: B stands where it ends the step and began it <paramref name="closing"/> further back.
    /// A lower bound of their distance throughout.
    /// </summary>
    private float Gap(Vector2 axis, int countA, int countB, Vector2 closing)
    {
        if (axis == Vector2.Zero) return float.NegativeInfinity;
        float minA = float.PositiveInfinity, maxA = float.NegativeInfinity, minB = float.PositiveInfinity, maxB = float.NegativeInfinity;
        for (var i = 0; i < countA; i++)
        {
            var p = Vector2.Dot(cornersA[i], axis);
            minA = MathF.Min(minA, p);
            maxA = MathF.Max(maxA, p);
        }
        for (var i = 0; i < countB; i++)
        {
            var p = Vector2.Dot(cornersB[i], axis);
            minB = MathF.Min(minB, p);
            maxB = MathF.Max(maxB, p);
        }
        var along = Vector2.Dot(closing, axis);
        // B beyond A along the axis: it came nearer by what it moved along it; B short of A: by what it moved back.
        var ahead = minB - maxA - MathF.Max(0f, along);
        var behind = minA - maxB + MathF.Min(0f, along);
        return MathF.Max(ahead, behind);
    }

    /// <summary>The least distance between the segment <paramref name="from"/>–<paramref name="to"/> and a convex core (a point or a polygon).</summary>
    private static float PathDistance(Vector2 from, Vector2 to, Vector2[] corners, Vector2[] normals, int count)
    {
        if (count == 1) return PointToSegment(corners[0], from, to);
        var inside = true;
        for (var i = 0; i < count; i++) inside &= Vector2.Dot(to - corners[i], normals[i]) <= 0f;
        if (inside) return 0f;
        var least = float.PositiveInfinity;
        for (var i = 0; i < count; i++) least = MathF.Min(least, SegmentToSegment(from, to, corners[i], corners[(i + 1) % count]));
        return least;
    }

    private static float SegmentToSegment(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Crossing segments touch; otherwise the nearest pair has an end of one of them in it.
        var ab = b - a;
        var cd = d - c;
        var denominator = Cross(ab, cd);
        if (denominator != 0f)
        {
            var t = Cross(c - a, cd) / denominator;
            var u = Cross(c - a, ab) / denominator;
            if (t is >= 0f and <= 1f && u is >= 0f and <= 1f) return 0f;
        }
        return MathF.Min(MathF.Min(PointToSegment(a, c, d), PointToSegment(b, c, d)), MathF.Min(PointToSegment(c, a, b), PointToSegment(d, a, b)));
    }

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>How far the body's centre of mass went in this step and by what angle it turned; false when that is not known.</summary>
    private bool Move(Body body, out Vector2 move, out float turn)
    {
        move = Vector2.Zero;
        turn = 0f;
        if (body.BodyType == ABodyType.Static) return true;
        if (body.Tag is not Rigidbody rb || rb.sweepStamp != stepStamp) return false;
        move = ToNumerics(body.WorldCenter) - rb.sweepStart;
        turn = MathF.Abs(body.Rotation - rb.sweepStartAngle);
        return true;
    }

    /// <summary>
    /// The shape's core points in the world, its outward face normals and how far its core reaches
    /// from the body's centre of mass; 0 points for shapes not measured here.
    /// </summary>
    private static int Core(Fixture f, Vector2[] corners, Vector2[] normals, out int faces, out float reach)
    {
        faces = 0;
        reach = 0f;
        var body = f.Body;
        body.GetTransform(out ATransform xf);
        var centre = ToNumerics(body.WorldCenter);
        int count;
        switch (f.Shape)
        {
            case CircleShape circle:
                corners[0] = ToNumerics(ATransform.Multiply(circle.Position, ref xf));
                count = 1;
                break;
            case PolygonShape polygon:
                var vertices = polygon.Vertices;
                var n = polygon.Normals;
                for (var i = 0; i < vertices.Count; i++)
                {
                    corners[i] = ToNumerics(ATransform.Multiply(vertices[i], ref xf));
                    normals[i] = ToNumerics(AComplex.Multiply(n[i], ref xf.q));
                }
                faces = count = vertices.Count;
                break;
            default:
                return 0;
        }
        for (var i = 0; i < count; i++) reach = MathF.Max(reach, Vector2.Distance(corners[i], centre));
        return count;
    }

    private static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
