/*
 * Plays small scenes through a GameHost and checks what its physics reports: contact calls, solid
 * response, ray hits, bounds and allocated bytes. Most tests place objects with Box or
 * CreateObject, advance them with Run at a sixtieth of a second per frame, and then read what a
 * ContactRecorder or ContactCounter on those objects has gathered. Mover and ScrollingColumn
 * change transforms from Update, which is how scenery and triggers without a Rigidbody get about.
 * Timing matters throughout, since many expected counts depend on the exact number of frames run
 * and on when a listener was added.
 */
using System.Numerics;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Platform.Tests;

/// <summary>Records the contact calls its object receives, as "kind:other".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Filled in step with the "hit:" entries of Calls, so a test can look into normals and
    /// velocities afterwards. Clearing Calls leaves this list as it is.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("stay:" + other.name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("hit:" + collision.gameObject.Name);
        Collisions.Add(collision);
    }

    /// <summary>
    /// Compares the whole string, so "enter:A" does not count an object called "AB".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Counts contact calls without making garbage of its own.</summary>
internal sealed class ContactCounter : Component
{
    /// <summary>
    /// Settable so that a test can zero it after warming up and count the measured frames alone.
    /// </summary>
    public int Calls { get; set; }
    protected internal override void OnTriggerEnter(Collider other) => Calls++;
    protected internal override void OnTriggerStay(Collider other) => Calls++;
    protected internal override void OnCollisionEnter(Collision collision) => Calls++;
}

/// <summary>Moves its object by a fixed step every frame, as scenery and enemies do.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerFrame { get; set; }
    /// <summary>
    /// The step is not scaled by elapsed time, so a test can work out positions by counting frames:
    /// 24 frames at 0.25 are 6 units.
    /// </summary>
    protected internal override void Update() => transform.Position += PerFrame;
}

/// <summary>Scrolls its column of scenery down by a fixed step every frame, recycling the bottom one to the top, as the walls do.</summary>
internal sealed class ScrollingColumn : Component
{
    public List<GameObject> Tiles { get; } = new();
    public float Step { get; set; }
    /// <summary>
    /// The order matters. The tiles and the physics first move down by the same step, and only then
    /// is a tile that fell below -6 lifted. With six tiles 2 apart, the lift of 12 is the length of
    /// the whole column: a tile at -6.23 lands at 5.77, which is 2 above the top one at 3.77.
    /// </summary>
    protected internal override void Update()
    {
        foreach (var tile in Tiles) tile.Transform.Position += new Vector3(0, -Step, 0);
        Host.Physics.Scroll(Step);
        foreach (var tile in Tiles)
            if (tile.Transform.Position.Y < -6) tile.Transform.Position += new Vector3(0, 12, 0);
    }
}

public sealed class PhysicsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-physics-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost host;

    public PhysicsTests() => host = new GameHost(new HostOptions { DataDirectory = dataDir });

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Makes a box without a Rigidbody, so the collider stands on its own unless a test adds a
    /// body. Layer and position are set before the collider is added. The size is the full width
    /// and height, so a box of size 1 at x = 3 reaches from 2.5 to 3.5.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, int layer = 0)
    {
        var go = host.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = trigger; });
        return go;
    }

    /// <summary>
    /// Each frame is one sixtieth of a second, which the host turns into one physics step at normal
    /// time scale, so frames and steps can be counted alike.
    /// </summary>
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) host.Frame(Frame);
    }

    /// <summary>
    /// Scenery kept in the scroll's frame meets what stands still, and what moves, as scenery moved
    /// like any other collider does: the same calls in the same frames, the same ray hits.
    /// </summary>
    [Fact]
    public void Scrolling_scenery_meets_resting_and_moving_bodies_as_moved_scenery_does()
    {
        // Plays one scene from start to end in a host of its own, so the two runs share no state
        // and differ in nothing but the tiles' scrolls flag. It returns the contact calls tagged
        // with their frame, and one ray distance per frame.
        static (List<string> Calls, List<float> Rays) Play(bool scrolls)
        {
            var dir = Path.Combine(Path.GetTempPath(), "skyshaft-physics-" + Guid.NewGuid().ToString("N"));
            var host = new GameHost(new HostOptions { DataDirectory = dir });
            // Tiles stand 2 apart and move 0.23 a frame, so one follows another about every 8.7
            // frames and they do not line up with the same frame offsets each time.
            var column = host.CreateObject("Column").AddComponent<ScrollingColumn>(c => c.Step = 0.23f);
            for (var i = 0; i < 6; i++)
            {
                // Tiles with a gap between, so each comes and goes.
                var tile = host.CreateObject("Tile" + i);
                // The tiles span x from 0 to 1, so they slide over the resting box, which reaches
                // from -0.2 to 0.2, and lie across the moving box's path.
                tile.Transform.Position = new Vector3(0.5f, -6 + 2 * i, 0);
                tile.AddComponent<BoxCollider>(b => { b.size = new Vector2(1, 1); b.scrolls = scrolls; });
                column.Tiles.Add(tile);
            }
            var log = new List<string>();
            var resting = host.CreateObject("Resting");
            resting.AddComponent<Rigidbody>(r => r.gravityScale = 0);
            resting.AddComponent<BoxCollider>(b => { b.size = new Vector2(0.4f, 0.4f); b.isTrigger = true; });
            var restingCalls = resting.AddComponent<ContactRecorder>();
            var moving = host.CreateObject("Moving");
            moving.Transform.Position = new Vector3(-3, 2, 0);
            moving.AddComponent<BoxCollider>(b => { b.size = new Vector2(0.3f, 0.3f); b.isTrigger = true; });
            // Starting at x = -3, the box overlaps the tiles' columns from about frame 57 to frame
            // 83, and is well past them at x = 4.5 when the run ends.
            moving.AddComponent<Mover>(m => m.PerFrame = new Vector3(0.05f, 0, 0));
            var movingCalls = moving.AddComponent<ContactRecorder>();
            var rays = new List<float>();
            for (var frame = 1; frame <= 150; frame++)
            {
                host.Frame(Frame);
                // The frame number goes into each entry, so a call that comes one frame late makes
                // the logs differ. The lists are cleared below so that the next frame adds its own
                // calls alone.
                foreach (var c in restingCalls.Calls) log.Add($"{frame} Resting {c}");
                foreach (var c in movingCalls.Calls) log.Add($"{frame} Moving {c}");
                restingCalls.Calls.Clear();
                movingCalls.Calls.Clear();
                // The ray drops down the middle of the tile column at x = 0.5, clear of the
                // resting box.
                var hit = host.Physics.Raycast(new Vector2(0.5f, 7), new Vector2(0, -1), 20);
                // A miss is written as -1 to keep one entry per frame, so the two lists stay
                // aligned.
                rays.Add(hit.Hit ? hit.distance : -1);
            }
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            return (log, rays);
        }

        var moved = Play(scrolls: false);
        var scrolled = Play(scrolls: true);
        // Tiles slide onto the resting body and the moving one crosses them, more than once.
        Assert.True(moved.Calls.Count(c => c.Contains("Resting enter:Tile", StringComparison.Ordinal)) > 3, string.Join("; ", moved.Calls));
        Assert.Contains(moved.Calls, c => c.Contains("Moving enter:Tile", StringComparison.Ordinal));
        Assert.Contains(moved.Rays, d => d > 0);
        // Both lists are compared without any tolerance, ray distances included. The checks before
        // this keep two empty logs from passing as equal.
        Assert.Equal(moved.Calls, scrolled.Calls);
        Assert.Equal(moved.Rays, scrolled.Rays);
    }

    /// <summary>
    /// Neither object has a Rigidbody: the pair comes about purely because a transform moves, and
    /// both sides must hear the same calls.
    /// </summary>
    [Fact]
    public void TransformMovedTriggerEntersStaysLeavesAndEntersAgainAStaticZone()
    {
        var zone = Box("Zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        var enemy = Box("Enemy", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var enemyCalls = enemy.AddComponent<ContactRecorder>();
        var mover = enemy.AddComponent<Mover>(m => m.PerFrame = new Vector3(0.25f, 0, 0));

        // x goes -3 → +3 in 24 frames: inside the zone (|x| < 1.25) for frames 8..16.
        Run(30);
        Assert.Equal(1, zoneCalls.Count("enter:Enemy"));
        Assert.Equal(1, enemyCalls.Count("enter:Zone"));
        var stays = enemyCalls.Count("stay:Zone");
        // At 0.25 a frame the boxes truly overlap for nine frames. In frames 7 and 17 their edges
        // just touch at |x| = 1.25, so the count may be a little off nine.
        Assert.InRange(stays, 8, 11);
        Assert.Equal(stays, zoneCalls.Count("stay:Enemy"));
        Assert.Equal("enter:Zone", enemyCalls.Calls[0]);

        // The enemy stands at x = 4.5 by now, so 30 frames back take it to -3 and once more right
        // through the zone.
        mover.PerFrame = new Vector3(-0.25f, 0, 0);
        Run(30);
        Assert.Equal(2, enemyCalls.Count("enter:Zone"));
        Assert.Equal(2, zoneCalls.Count("enter:Enemy"));
    }

    /// <summary>
    /// The tile lies wholly inside the zone and the zone has a listener, yet neither of them moves
    /// or has a body, so no call is due.
    /// </summary>
    [Fact]
    public void RestingTriggerDoesNotReportRestingWallsItOverlaps()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var calls = zone.AddComponent<ContactRecorder>();
        Box("Tile", new Vector2(1, 0), Vector2.One);
        Run(5);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void ScrollingWallStopsADynamicWheelAndBothGetTheSolidEnter()
    {
        // The tile scrolls with its parent, so only the parent's transform changes.
        var shaft = host.CreateObject("Shaft");
        shaft.AddComponent<Mover>(m => m.PerFrame = new Vector3(0, -0.1f, 0));
        var wall = host.CreateChild(shaft, "Wall", new Vector3(3, 0, 0));
        wall.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 20));
        var wallCalls = wall.AddComponent<ContactRecorder>();
        var wheel = host.CreateObject("Wheel");
        var rb = wheel.AddComponent<Rigidbody>(r => { r.gravityScale = 0; r.velocity = new Vector2(10, 0); });
        wheel.AddComponent<CircleCollider>(c => c.radius = 0.25f);
        var wheelCalls = wheel.AddComponent<ContactRecorder>();

        // In one second the wheel would travel 10 units if nothing stood in its way. With a radius
        // of 0.25 it should come to rest near 2.5 - 0.25 = 2.25.
        Run(60);
        // The wall's left face is at x = 2.5; the wheel rests against it instead of passing.
        Assert.InRange(wheel.Transform.Position.X, 2.0f, 2.3f);
        Assert.Equal(1, wheelCalls.Count("hit:Wall"));
        Assert.Equal(1, wallCalls.Count("hit:Wheel"));
        // A Collision is told from the side of the object that receives it: collider is the other
        // one's, otherCollider is its own, and the normal points from the other towards itself.
        // The wheel therefore sees a normal to the left, and the wall sees the opposite one.
        var hit = wheelCalls.Collisions[0];
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(wheel.GetComponent<CircleCollider>(), hit.otherCollider);
        Assert.True(hit.normal.X < -0.9f, $"normal {hit.normal} should push the wheel back");
        // Relative velocity is the other's minus one's own. The wheel came in at 10 to the right,
        // so x is negative on its side.
        Assert.True(hit.relativeVelocity.X < -5f, $"relative velocity {hit.relativeVelocity}");
        Assert.True(wallCalls.Collisions[0].normal.X > 0.9f);
        Assert.True(MathF.Abs(rb.velocity.X) < 1f);
        // The wall's body went down with its parent: its top, once at y = 10, is now below y = 5.
        Assert.False(host.Physics.Raycast(new Vector2(0, 5), Vector2.UnitX).Hit);
        // The parent sank 60 × 0.1 = 6 units, which brings the wall's top from 10 to 4: a ray at y
        // = 5 passes over it and one at y = 3 strikes.
        Assert.True(host.Physics.Raycast(new Vector2(0, 3), Vector2.UnitX).Hit);
    }

    [Fact]
    public void SolidEnterThenTriggerEnterThenTriggerStayWithinOneStep()
    {
        var target = Box("Target", Vector2.Zero, Vector2.One);
        // The object carries two colliders, a solid one reaching to x = -0.5 and a larger trigger
        // around it reaching to x = -0.75.
        target.AddComponent<BoxCollider>(b => { b.size = new Vector2(1.5f, 1.5f); b.isTrigger = true; });
        target.AddComponent<Rigidbody>(r => r.bodyType = BodyType.Static);
        var calls = target.AddComponent<ContactRecorder>();
        var ball = host.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-1.2f, 0, 0);
        // At 30 units a second the ball covers 0.5 in a step. Its right edge starts at -0.9 and
        // would reach -0.4, beyond both the trigger's edge and the solid's, so both meetings fall
        // close enough together for their order to matter.
        ball.AddComponent<Rigidbody>(r => { r.gravityScale = 0; r.velocity = new Vector2(30, 0); });
        ball.AddComponent<CircleCollider>(c => c.radius = 0.3f);

        Run(3);
        var firstHit = calls.Calls.IndexOf("hit:Ball");
        Assert.True(firstHit >= 0, string.Join(",", calls.Calls));
        // Reading starts at the first hit, so a trigger enter reported ahead of it would be
        // skipped and the sequence would not match.
        Assert.Equal(["hit:Ball", "enter:Ball", "stay:Ball"], calls.Calls.Skip(firstHit).Take(3));
    }

    [Fact]
    public void KinematicBodyCarriesItsTriggerIntoAStaticZoneAndNeverMeetsItself()
    {
        var zone = Box("Zone", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        var ring = host.CreateObject("Ring");
        // Six units a second for 40 frames is 4 units, so the ring ends at x = 4, having gone
        // through the zone between 2.5 and 3.5 without being held up.
        ring.AddComponent<Rigidbody>(r => { r.bodyType = BodyType.Kinematic; r.velocity = new Vector2(6, 0); });
        ring.AddComponent<CircleCollider>(c => { c.radius = 0.4f; c.isTrigger = true; });
        // A second, solid collider on the same body overlaps the trigger all the time. It is what
        // would give a "Ring" call if colliders of one body could meet each other.
        ring.AddComponent<BoxCollider>(b => b.size = new Vector2(0.5f, 0.5f));
        var ringCalls = ring.AddComponent<ContactRecorder>();

        Run(40);
        Assert.Equal(1, zoneCalls.Count("enter:Ring"));
        // Distinct makes this a check of which objects the ring entered, not of how often it was
        // told.
        Assert.Equal(["enter:Zone"], ringCalls.Calls.Where(c => c.StartsWith("enter", StringComparison.Ordinal)).Distinct());
        Assert.DoesNotContain(ringCalls.Calls, c => c.EndsWith(":Ring", StringComparison.Ordinal));
        Assert.InRange(ring.Transform.Position.X, 3.9f, 4.1f);
    }

    [Fact]
    public void ATriggerNeverPushesAndIsNeverPushedWhetherItSitsOnABodyOrMovesAlone()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        zone.AddComponent<Mover>(m => m.PerFrame = new Vector3(0, 0.01f, 0));
        var ball = host.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-3, 0, 0);
        var rb = ball.AddComponent<Rigidbody>(r => { r.gravityScale = 0; r.velocity = new Vector2(6, 0); });
        ball.AddComponent<CircleCollider>(c => c.radius = 0.3f);
        // A trigger riding the ball: its pairs with the zone are heard, never solved.
        var hitBox = host.CreateChild(ball, "HitBox", Vector3.Zero);
        hitBox.AddComponent<BoxCollider>(b => { b.size = new Vector2(0.8f, 0.8f); b.isTrigger = true; });

        // One unhindered second takes the ball from -3 to 3 and the zone up by 60 × 0.01 = 0.6, so
        // a push either way would show in the numbers below.
        Run(60);
        Assert.Equal(6f, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Y, 3);
        Assert.Equal(3f, ball.Transform.Position.X, 1);
        Assert.Equal(0.6f, zone.Transform.Position.Y, 3);
        Assert.Equal(1, zoneCalls.Count("enter:Ball"));
        // Trigger calls carry the name of the collider's own object, so the zone hears of the ball
        // and of the box riding on it separately.
        Assert.Equal(1, zoneCalls.Count("enter:HitBox"));
    }

    [Fact]
    public void TriggerPairsThatNobodyHearsAreNeverBuiltUntilSomeoneListens()
    {
        // Two crowds of moving triggers over each other and over a wall, with no one listening.
        var crowd = new List<GameObject>();
        for (var i = 0; i < 10; i++)
        {
            // The boxes are one unit wide and 0.3 apart, so each overlaps its neighbours up to
            // three places away (0.9) and misses the fourth (1.2).
            var enemy = Box("Enemy" + i, new Vector2(i * 0.3f, 0), Vector2.One, trigger: true);
            enemy.AddComponent<Mover>(m => m.PerFrame = new Vector3(0, 0.01f, 0));
            crowd.Add(enemy);
        }
        Box("Wall", new Vector2(1, 0), new Vector2(1, 4));
        Run(5);
        Assert.Equal(0, host.Physics.AetherWorld.ContactCount);

        // One of them starts listening: from its next frame it meets the others and the wall.
        var calls = crowd[5].AddComponent<ContactRecorder>();
        // Enemy5 stands at x = 1.5, so it meets Enemy2 to Enemy4 and Enemy6 to Enemy8. It reaches
        // from 1 to 2 and also overlaps the wall, which spans 0.5 to 1.5.
        Run(2);
        Assert.Equal(["enter:Enemy2", "enter:Enemy3", "enter:Enemy4", "enter:Enemy6", "enter:Enemy7", "enter:Enemy8", "enter:Wall"],
            calls.Calls.Where(c => c.StartsWith("enter", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // Two frames give two stays, so the step that reports the enter reports a stay as well.
        Assert.Equal(2, calls.Count("stay:Wall"));

        // It stops listening: its pairs go again.
        host.DestroyComponent(calls);
        Run(2);
        Assert.Equal(0, host.Physics.AetherWorld.ContactCount);
    }

    [Fact]
    public void TimeScaleZeroStepsNothingAndCallsNothing()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var calls = zone.AddComponent<ContactRecorder>();
        var faller = host.CreateObject("Faller");
        faller.Transform.Position = new Vector3(0, 5, 1);
        faller.AddComponent<Rigidbody>();
        faller.AddComponent<BoxCollider>(b => b.size = new Vector2(0.5f, 0.5f));
        // One frame at normal speed gets the faller going, so the height noted next is that of a
        // body already in motion.
        Run(1);
        var y = faller.Transform.Position.Y;

        Time.timeScale = 0;
        Run(60);
        Assert.Equal(y, faller.Transform.Position.Y);
        Assert.Empty(calls.Calls);

        // A second of fall is about 4.9 units. That is more than the 3 asked for, and from y = 5
        // it brings the box into the zone, whose top is at y = 1. Depth is not part of the 2D
        // simulation, so z must still be 1.
        Time.timeScale = 1;
        Run(60);
        Assert.True(faller.Transform.Position.Y < y - 3f);
        Assert.Equal(1f, faller.Transform.Position.Z);
        Assert.Contains("enter:Faller", calls.Calls);
    }

    [Fact]
    public void DestroyedAndInactiveObjectsLeaveTheContacts()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var calls = zone.AddComponent<ContactRecorder>();
        var a = Box("A", new Vector2(0.2f, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var b = Box("B", new Vector2(-0.2f, 0), new Vector2(0.5f, 0.5f), trigger: true);
        // PerFrame stays at zero here, so these movers write the same position back each frame,
        // and the nudges further down are the real movement.
        a.AddComponent<Mover>();
        b.AddComponent<Mover>();
        Run(1);
        // Nudge both so their triggers count as moved.
        a.Transform.Position += new Vector3(0.01f, 0, 0);
        b.Transform.Position += new Vector3(0.01f, 0, 0);
        Run(2);
        Assert.Equal(1, calls.Count("enter:A"));
        Assert.Equal(1, calls.Count("enter:B"));
        // Taken once all objects have been built, so that the later difference comes from the
        // destroyed and the inactive object.
        var bodies = host.Physics.AetherWorld.BodyList.Count;

        host.Destroy(a);
        b.SetActive(false);
        Run(1); // a leaves at the end of this frame, after the step
        Assert.Equal(bodies - 1, host.Physics.AetherWorld.BodyList.Count);
        // Emptied after the frame in which the two went away, so that whatever that frame still
        // reported does not count against them.
        calls.Calls.Clear();
        Run(5);
        Assert.DoesNotContain(calls.Calls, c => c.EndsWith(":A", StringComparison.Ordinal) || c.EndsWith(":B", StringComparison.Ordinal));

        b.SetActive(true);
        Run(2);
        // The list was emptied above, so this is the new enter that B earns by coming back,
        // although it has not moved since.
        Assert.Equal(1, calls.Count("enter:B"));
    }

    [Fact]
    public void IgnoredLayerPairsDoNotMeetAndALayerChangeApplies()
    {
        // The pair is set as 8, 9 and asked for as 9, 8: the order of the two layers makes no
        // difference.
        host.Physics.IgnoreLayerCollision(8, 9);
        Assert.True(host.Physics.GetIgnoreLayerCollision(9, 8));
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true, layer: 9);
        var calls = zone.AddComponent<ContactRecorder>();
        var thing = Box("Thing", Vector2.Zero, new Vector2(0.5f, 0.5f), trigger: true, layer: 8);
        thing.AddComponent<Mover>(m => m.PerFrame = new Vector3(0.001f, 0, 0));
        Run(5);
        Assert.Empty(calls.Calls);

        // The thing already sits in the middle of the zone, so this enter comes from the layer
        // change and not from crossing an edge.
        thing.Layer = 0;
        Run(2);
        Assert.Equal(1, calls.Count("enter:Thing"));
    }

    /// <summary>
    /// Each distance is measured to the near face. Near at x = 3 is reached after 2.5; a mask of
    /// all bits also sees Spent, at 1.5. From x = 20 leftwards, Far's right face at 10.5 is 9.5
    /// away. A ray that starts inside Far hits it at distance 0. The mask with bit 5 alone passes
    /// through the others to Zone at 5.5, which also shows that triggers can be hit.
    /// </summary>
    [Theory]
    // origin, direction, mask, expected hit ("" for none), expected distance
    [InlineData(0f, 0f, 1f, 0f, PhysicsWorld.DefaultRaycastLayers, "Near", 2.5f)]
    [InlineData(0f, 0f, 1f, 0f, ~0, "Spent", 1.5f)]
    [InlineData(0f, 0f, -1f, 0f, PhysicsWorld.DefaultRaycastLayers, "Behind", 2.5f)]
    [InlineData(0f, 0f, 0f, 1f, PhysicsWorld.DefaultRaycastLayers, "", 0f)]
    [InlineData(20f, 0f, -1f, 0f, PhysicsWorld.DefaultRaycastLayers, "Far", 9.5f)]
    [InlineData(10f, 0f, 1f, 0f, PhysicsWorld.DefaultRaycastLayers, "Far", 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1 << 5, "Zone", 5.5f)]
    public void RaycastReturnsTheNearestColliderOutsideTheSkippedLayers(float ox, float oy, float dx, float dy, int mask, string expected, float distance)
    {
        // Made far to near, so creation order cannot be what picks the nearest.
        Box("Far", new Vector2(10, 0), Vector2.One);
        Box("Zone", new Vector2(6, 0), Vector2.One, trigger: true, layer: 5);
        Box("Near", new Vector2(3, 0), Vector2.One);
        Box("Spent", new Vector2(2, 0), Vector2.One, trigger: true, layer: PhysicsWorld.IgnoreRaycastLayer);
        // Scaled three times wide: its near face is at x = -2.5.
        Box("Behind", new Vector2(-4, 0), Vector2.One).Transform.LocalScale = new Vector3(3, 1, 1);
        Run(1);

        var hit = host.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), layerMask: mask);
        // An empty name marks a row that must miss. It returns here because a miss has no collider
        // to compare.
        if (expected.Length == 0)
        {
            Assert.False(hit.Hit);
            return;
        }
        Assert.True(hit.Hit);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(distance, hit.distance, 3);
        // The hit point is the origin plus direction times distance, which holds as written
        // because the directions in the rows have length 1.
        Assert.Equal(ox + dx * distance, hit.point.X, 3);
    }

    [Fact]
    public void RaycastDistanceLimitStopsShortOfColliders()
    {
        // The wall's near face is at x = 4.5, so a limit of 4 falls short of it and a limit of 5
        // reaches it.
        Box("Wall", new Vector2(5, 0), Vector2.One);
        Run(1);
        Assert.False(host.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 4f).Hit);
        Assert.True(host.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 5f).Hit);
    }

    [Fact]
    public void BoundsFollowTheTransformAsItStandsNow()
    {
        var go = Box("Box", new Vector2(1, 2), new Vector2(2, 1));
        var box = go.GetComponent<BoxCollider>()!;
        // Scale applies to the offset as well as to the size: the centre goes to 1 + 0.5 × 2 = 2
        // and the width to 4, so x runs from 0 to 4.
        box.offset = new Vector2(0.5f, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        Run(1);
        AssertBounds(new Vector2(0, 1.5f), new Vector2(4, 2.5f), box.bounds);

        // Moved and turned after the step: bounds see it at once.
        go.Transform.Position = new Vector3(10, 0, 0);
        // The quarter turn is about the object's position, not the box's centre. The scaled offset
        // (1, 0) becomes (0, 1), which puts the centre at (10, 1) with the box now 1 wide and 4
        // tall.
        go.Transform.EulerAngles = new Vector3(0, 0, 90);
        AssertBounds(new Vector2(9.5f, -1), new Vector2(10.5f, 3), box.bounds);

        var ball = host.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-2, 0, 0);
        // A circle stays a circle under uneven scale and takes the larger factor: 0.5 × 3 = 1.5 in
        // both directions. These bounds are read before any step has run with the ball in it.
        ball.Transform.LocalScale = new Vector3(3, 1, 1);
        var circle = ball.AddComponent<CircleCollider>(c => c.radius = 0.5f);
        AssertBounds(new Vector2(-3.5f, -1.5f), new Vector2(-0.5f, 1.5f), circle.bounds);
    }

    /// <summary>A collider's shape is worked out again when something it is made of changes after it was built, and only then.</summary>
    [Theory]
    [InlineData("size", 2.5f)]
    [InlineData("offset", 3f)]
    [InlineData("scale", 3f)]
    [InlineData("parent's scale", 7f)]
    [InlineData("new parent", 3f)]
    [InlineData("radius", 3.25f)]
    [InlineData("nothing", 3.5f)]
    public void A_shape_changed_after_its_first_step_is_hit_where_it_now_reaches(string change, float rayDistance)
    {
        // A unit box and a ball of radius 0.5 at x = 4 under a parent at the origin; a ray from the left along y = 0 or y = 2.
        var parent = host.CreateObject("Parent");
        var go = host.CreateChild(parent, "Box", new Vector3(4, 0, 0));
        var box = go.AddComponent<BoxCollider>(b => b.size = Vector2.One);
        var ball = host.CreateChild(parent, "Ball", new Vector3(4, 2, 0));
        var circle = ball.AddComponent<CircleCollider>(c => c.radius = 0.5f);
        // Lets both shapes be built and stepped before anything changes, so a shape that was kept
        // by mistake would show up in the second ray.
        Run(2);
        var y = change == "radius" ? 2f : 0f;
        // Box and ball both start with their near side at 4 - 0.5 = 3.5, so the same number holds
        // for either ray.
        Assert.Equal(3.5f, host.Physics.Raycast(new Vector2(0, y), Vector2.UnitX, 10).distance, 3);

        // Expected near faces: size 3 gives 4 - 1.5 = 2.5, the offset gives 3.5 - 0.5 = 3, double
        // scale gives 4 - 1 = 3, a doubled parent gives 8 - 1 = 7, and the larger radius gives 4 -
        // 0.75 = 3.25. The "nothing" row matches no case and must still read 3.5.
        switch (change)
        {
            case "size": box.size = new Vector2(3, 1); break;
            case "offset": box.offset = new Vector2(-0.5f, 0); break;
            case "scale": go.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "parent's scale": parent.Transform.LocalScale = new Vector3(2, 1, 1); break; // the box stands at x = 8, 2 wide
            case "new parent":
                // Big doubles what hangs under it: the local x of 2 lands at 4 and the unit box
                // becomes 2 wide, so its near face is at 3.
                var big = host.CreateObject("Big");
                big.Transform.LocalScale = new Vector3(2, 1, 1);
                go.Transform.SetParent(big.Transform, worldPositionStays: false);
                go.Transform.LocalPosition = new Vector3(2, 0, 0);
                break;
            case "radius": circle.radius = 0.75f; break;
        }
        Run(1);
        Assert.Equal(rayDistance, host.Physics.Raycast(new Vector2(0, y), Vector2.UnitX, 10).distance, 3);
    }

    private static void AssertBounds(Vector2 min, Vector2 max, Bounds actual)
    {
        // Corners are compared to three decimals, since turning by an angle leaves small rounding
        // errors.
        Assert.Equal(min.X, actual.Min.X, 3);
        Assert.Equal(min.Y, actual.Min.Y, 3);
        Assert.Equal(max.X, actual.Max.X, 3);
        Assert.Equal(max.Y, actual.Max.Y, 3);
    }

    [Fact]
    public void RigidbodyFallsUnderScaledGravityAndTakesForcesImpulsesAndSpin()
    {
        // Makes a small ball with a body set up by init. The callers put them 10 units apart, so
        // none of them meets another during the second they run.
        Rigidbody Body(string name, float x, Action<Rigidbody> init)
        {
            var go = host.CreateObject(name);
            go.Transform.Position = new Vector3(x, 0, 0);
            go.AddComponent<CircleCollider>(c => c.radius = 0.1f);
            return go.AddComponent(init);
        }
        var falling = Body("Falling", 0, _ => { });
        var floating = Body("Floating", 10, r => r.gravityScale = 0);
        var halfG = Body("Half", 20, r => r.gravityScale = 0.5f);
        var pushed = Body("Pushed", 30, r => { r.gravityScale = 0; r.mass = 2; });
        var kicked = Body("Kicked", 40, r => { r.gravityScale = 0; r.mass = 4; });
        // Without angular drag the spin is still 90 degrees a second at the end, and one second of
        // it turns the object by 90 degrees.
        var spun = Body("Spun", 50, r => { r.gravityScale = 0; r.angularVelocity = 90; r.angularDrag = 0; });

        pushed.AddForce(new Vector2(120, 0));           // 60 m/s² for one step → 1 m/s
        kicked.AddForce(new Vector2(8, 0), ForceMode.Impulse); // → 2 m/s at once
        // Read before any frame has run: an impulse changes the velocity at once, here by 8 / 4 =
        // 2. The force above waits for the next step and is used up by it, which is why pushed
        // ends at 1 m/s after 60 steps and not at 60.
        Assert.Equal(2f, kicked.velocity.X, 4);
        // Each step updates velocity before position, so the fall adds up to 9.81 × (60 × 61 / 2)
        // / 3600, about 4.99, where the plain formula gives 4.905.
        Run(60);

        // One second under g (semi-implicit Euler lands a little past g t²/2).
        Assert.InRange(falling.transform.Position.Y, -5.1f, -4.8f);
        Assert.Equal(-9.81f, falling.velocity.Y, 1);
        Assert.Equal(0f, floating.transform.Position.Y, 4);
        Assert.Equal(falling.velocity.Y * 0.5f, halfG.velocity.Y, 1);
        Assert.Equal(1f, pushed.velocity.X, 3);
        Assert.Equal(2f, kicked.velocity.X, 3);
        Assert.Equal(90f, spun.angularVelocity, 2);
        Assert.Equal(90f, spun.transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void ChildColliderRidesItsBodyAndTheBodysObjectHearsItsContacts()
    {
        // The avatar has a body and the recorder but no collider of its own. The one collider sits
        // on the child, so a call that arrives here has been passed on to the body's object.
        var avatar = host.CreateObject("Avatar");
        avatar.AddComponent<Rigidbody>(r => r.gravityScale = 0);
        var avatarCalls = avatar.AddComponent<ContactRecorder>();
        var sensor = host.CreateChild(avatar, "Sensor", new Vector3(0, 1, 0));
        var trigger = sensor.AddComponent<CircleCollider>(c => { c.radius = 0.25f; c.isTrigger = true; });
        var enemy = Box("Enemy", new Vector2(5, 1), new Vector2(0.5f, 0.5f), trigger: true);
        // Gets the body built at the origin first, so that the change of position afterwards has
        // to carry an existing body along.
        Run(1);

        // The avatar is pulled around by its transform, as the game does every frame.
        avatar.Transform.Position = new Vector3(5, 0, 0);
        Run(2);
        Assert.Equal(1, avatarCalls.Count("enter:Enemy"));
        // The sensor keeps its local offset of (0, 1), so it stands at (5, 1), right on the enemy,
        // with 0.25 to each side.
        AssertBounds(new Vector2(4.75f, 0.75f), new Vector2(5.25f, 1.25f), trigger.bounds);
        // The attached body is found on the parent object. The enemy has none on itself or above
        // it, so it gives null.
        Assert.Same(avatar.GetComponent<Rigidbody>(), trigger.attachedRigidbody);
        Assert.Null(enemy.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void AColliderGivenAnotherParentRidesTheNewParentsBodyAndLeavesItAgain()
    {
        var ball = host.CreateObject("Ball");
        var rb = ball.AddComponent<Rigidbody>(r => { r.gravityScale = 0; r.velocity = new Vector2(6, 0); });
        var ballCalls = ball.AddComponent<ContactRecorder>();
        var hitBox = Box("HitBox", new Vector2(0, 3), new Vector2(0.5f, 0.5f), trigger: true);
        Box("Zone", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        Run(5); // the hit box rests on its own where it was made

        // With worldPositionStays false the local values are kept as they are, and the next line
        // zeroes the position so that the box sits exactly on the ball.
        hitBox.Transform.SetParent(ball.Transform, worldPositionStays: false);
        hitBox.Transform.LocalPosition = Vector3.Zero;
        // At 0.1 a frame the ball goes from 0.5 to about 4.5, carrying the box through the zone at
        // 2.5 to 3.5. The ball has no collider, so the enter it hears comes from the box.
        Run(40);
        Assert.Equal(1, ballCalls.Count("enter:Zone"));
        Assert.Equal(ball.Transform.Position.X, hitBox.GetComponent<BoxCollider>()!.bounds.Center.X, 3);

        // Here the world position is kept, so the box stays where it was let go while the ball
        // moves on by about 1 in the ten frames, more than the 0.5 asked for below.
        hitBox.Transform.SetParent(null);
        var left = hitBox.Transform.Position.X;
        Run(10);
        Assert.Equal(left, hitBox.GetComponent<BoxCollider>()!.bounds.Center.X, 3);
        Assert.True(rb.position.X > left + 0.5f);
    }

    [Fact]
    public void ALongFrameStepsSeveralTimesAndReportsStayForEach()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var calls = zone.AddComponent<ContactRecorder>();
        var thing = Box("Thing", Vector2.Zero, new Vector2(0.5f, 0.5f), trigger: true);
        // The tiny step keeps the thing counted as moving, so that the pair exists, without
        // bringing it near the zone's edge.
        thing.AddComponent<Mover>(m => m.PerFrame = new Vector3(0, 0.001f, 0));
        Run(3);
        calls.Calls.Clear();
        // Update runs once for this frame, but its length holds three fixed steps, and each step
        // reports its own stay.
        host.Frame(3f / 60f);
        Assert.Equal(["stay:Thing", "stay:Thing", "stay:Thing"], calls.Calls);
    }

    [Fact]
    public void AReshapedColliderNeverLeavesItsZoneAndALateListenerHearsTheStays()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var thing = Box("Thing", Vector2.Zero, new Vector2(0.5f, 0.5f), trigger: true);
        thing.AddComponent<Mover>(m => m.PerFrame = new Vector3(0, 0.001f, 0));
        var box = thing.GetComponent<BoxCollider>()!;
        var calls = thing.AddComponent<ContactRecorder>();
        Run(3); // it meets the zone once it has moved, in the second frame
        // The first frame brings nothing, the second an enter together with a stay, the third
        // another stay.
        Assert.Equal(["enter:Zone", "stay:Zone", "stay:Zone"], calls.Calls);

        // Growing every frame rebuilds its shape each time; it is still the same collider, in the zone throughout.
        for (var i = 0; i < 5; i++)
        {
            box.size += new Vector2(0.1f, 0.1f);
            Run(1);
        }
        Assert.Equal(1, calls.Count("enter:Zone"));
        // Two stays from before plus one for each of the five growing frames. A rebuilt shape that
        // counted as a new collider would add an enter.
        Assert.Equal(7, calls.Count("stay:Zone"));

        // Nothing on the zone heard contacts until now; what is added hears the pair from its next frame.
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        Run(2);
        // A listener added while the pair is already together gets stays but no enter for it. The
        // thing's own count goes on from 7 to 9 undisturbed.
        Assert.Equal(["stay:Thing", "stay:Thing"], zoneCalls.Calls);
        Assert.Equal(9, calls.Count("stay:Zone"));
    }

    [Fact]
    public void SteadyPhysicsAllocatesNothingAndBusyTriggersNothingInAethersStep()
    {
        var movers = new List<GameObject>();
        // Ten resting tiles, alternately at x = -3 and x = 3, in reach of the movers' swing of 3.2
        // to either side.
        for (var i = 0; i < 10; i++) Box("Tile", new Vector2(i % 2 == 0 ? -3 : 3, i - 5), Vector2.One).AddComponent<ContactCounter>();
        for (var i = 0; i < 40; i++)
        {
            var m = host.CreateObject("Enemy");
            m.AddComponent<CircleCollider>(c => { c.radius = 0.3f; c.isTrigger = true; });
            m.AddComponent<ContactCounter>();
            movers.Add(m);
        }
        var wheel = host.CreateObject("Wheel");
        wheel.AddComponent<Rigidbody>(r => r.gravityScale = 0.5f);
        var wheelCollider = wheel.AddComponent<CircleCollider>(c => c.radius = 0.25f);
        var wheelCalls = wheel.AddComponent<ContactCounter>();
        Box("Floor", new Vector2(0, -8), new Vector2(10, 1));

        // Moves and switches the colliders for each frame, then calls each, which does the actual
        // stepping. The frame number carries on from one call to the next (0, 300, 420, 430), so
        // the paths continue without a jump and the switching keeps its rhythm.
        void Frames(int from, int count, Action<int>? each = null)
        {
            for (var f = from; f < from + count; f++)
            {
                for (var i = 0; i < movers.Count; i++)
                {
                    // Adding i gives each mover its own place along the same path, so they spread
                    // out and keep crossing each other.
                    var t = f / 60f + i;
                    movers[i].Transform.Position = new Vector3(3.2f * MathF.Sin(t), 5f * MathF.Sin(t * 0.3f), 0);
                    // Some switch their hit boxes off and on, as lasers and dying enemies do.
                    if (i < 5 && f % 10 == 0) movers[i].GetComponent<CircleCollider>()!.enabled ^= true;
                }
                // The resting wheel lets go of the floor and meets it again: a solid enter each time.
                if (f % 20 == 0) wheelCollider.enabled ^= true;
                each?.Invoke(f);
            }
        }
        // Warm-up: five seconds of full frames let lists and pools reach their size before
        // anything is measured. The counters are then zeroed so that they cover the measured part
        // alone.
        Frames(0, 300, _ => host.Frame(Frame));
        foreach (var m in movers) m.GetComponent<ContactCounter>()!.Calls = 0;
        wheelCalls.Calls = 0;

        long ours = 0;
        var aetherBefore = host.Physics.AetherStepAllocatedBytes;
        Frames(300, 120, _ =>
        {
            // The count is per thread and is taken tightly around Simulate, so the moving and
            // switching done in Frames stay out of it. Simulate is called directly for the same
            // reason: a full frame would add the components' Update calls.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Physics.Simulate(Frame);
            ours += GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // What Aether allocated in its own step is taken off, leaving the share of the code around
        // it.
        ours -= host.Physics.AetherStepAllocatedBytes - aetherBefore;
        // Zero bytes would mean little if nothing had met, so the scene must first prove it was
        // busy.
        Assert.True(movers.Sum(m => m.GetComponent<ContactCounter>()!.Calls) > 100, "the movers should be busy meeting tiles and each other");
        // The collider is switched at frames divisible by 20, starting with off at frame 0, so in
        // the measured stretch it comes back at 300, 340 and 380.
        Assert.True(wheelCalls.Calls >= 2, "the wheel should meet the floor again each time its collider is back");
        Assert.Equal(0, ours);

        // Without the wheel (whose landings Aether sweeps for a time of impact, which allocates),
        // the triggers meeting tiles and each other cost Aether's step nothing either.
        host.Destroy(wheel);
        // Ten full frames let the host carry out the removal before the next baseline is read.
        Frames(420, 10, _ => host.Frame(Frame));
        aetherBefore = host.Physics.AetherStepAllocatedBytes;
        Frames(430, 120, _ => host.Physics.Simulate(Frame));
        Assert.Equal(0, host.Physics.AetherStepAllocatedBytes - aetherBefore);
    }

    /// <summary>
    /// A pit of wall tiles with wheels and boxes thrown about in it, some resting, some sliding,
    /// some turning: the same pit played with every contact handed to Aether's impact pass and with
    /// those that cannot strike kept off it comes out the same to the bit, frame after frame; and
    /// the kept-off one makes garbage in Aether's step only in the steps whose pass had a pair to sweep.
    /// </summary>
    [Fact]
    public void ContactsKeptOffTheImpactPassChangeNothingAndOnlyPairsSweptAllocate()
    {
        // Two further instances of this class serve as the two pits, since each brings its own
        // host and data folder. xUnit does not know about them, so the finally block disposes of
        // them.
        var screened = new PhysicsTests();
        var everything = new PhysicsTests();
        // Turned off, this hands every contact to the impact pass, which makes this pit the
        // reference.
        everything.host.Physics.ScreenImpacts = false;
        try
        {
            var a = screened.Pit();
            var b = everything.Pit();
            long quiet = 0, quietSteps = 0;
            for (var f = 0; f < 900; f++)
            {
                // Both pits get the same throws at the same frame, before either is stepped; any
                // difference later on must come from the screening.
                if (f % 90 == 0) Throw(a, f);
                if (f % 90 == 0) Throw(b, f);
                // Both counters are read ahead of the frame. If the swept count is unchanged
                // afterwards, the pass had nothing to sweep in this frame and the growth in bytes
                // belongs to a quiet step.
                var swept = screened.host.Physics.AetherSweptSteps;
                var bytes = screened.host.Physics.AetherStepAllocatedBytes;
                screened.host.Frame(Frame);
                everything.host.Frame(Frame);
                // Once the contacts' pool has grown, a step in which nothing came within reach.
                if (f >= 300 && screened.host.Physics.AetherSweptSteps == swept)
                {
                    quiet += screened.host.Physics.AetherStepAllocatedBytes - bytes;
                    quietSteps++;
                }
                for (var i = 0; i < a.Count; i++)
                {
                    // Positions and rotations are compared exactly, each frame, so the first frame
                    // in which the pits part company is the one that fails.
                    Assert.Equal(b[i].Transform.Position, a[i].Transform.Position);
                    Assert.Equal(b[i].Transform.Rotation, a[i].Transform.Rotation);
                }
            }
            Assert.True(screened.host.Physics.AetherSweptSteps > 10, "the throws should strike the tiles");
            // Frames 300 to 899 are the 600 considered. More than half must be quiet, or the zero
            // checked next would rest on too few steps.
            Assert.True(quietSteps > 300, $"only {quietSteps} of 600 steps swept nothing");
            Assert.Equal(0, quiet);
            // These totals cover the whole run, warm-up included, and the screened pit must come
            // in under a quarter of the other.
            Assert.True(everything.host.Physics.AetherStepAllocatedBytes > 4 * screened.host.Physics.AetherStepAllocatedBytes,
                $"{everything.host.Physics.AetherStepAllocatedBytes} B with every contact in the pass, {screened.host.Physics.AetherStepAllocatedBytes} B screened");
        }
        finally
        {
            screened.Dispose();
            everything.Dispose();
        }
    }

    /// <summary>Tiles for a floor and two walls, and the things that fly about between them.</summary>
    private List<GameObject> Pit()
    {
        // The floor spans x from -4.5 to 4.5 with its top at y = -3.5, and the walls' inner faces
        // are at x = -3.5 and 3.5. The top is open.
        for (var i = -4; i <= 4; i++) Box("Floor", new Vector2(i, -4), Vector2.One);
        for (var j = -3; j <= 6; j++)
        {
            Box("Left", new Vector2(-4, j), Vector2.One);
            Box("Right", new Vector2(4, j), Vector2.One);
        }
        var things = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var go = host.CreateObject("Thing" + i);
            go.Transform.Position = new Vector3(-2.5f + i, -2.5f + 0.4f * i, 0);
            // True for things 2 and 5, so one circle and one box may turn while the other four
            // keep their rotation frozen.
            var turns = i % 3 == 2;
            // Even things are circles that fall, odd ones are boxes without gravity, which keep
            // drifting until something stops them.
            go.AddComponent<Rigidbody>(r => { r.gravityScale = i % 2 == 0 ? 1f : 0f; r.freezeRotation = !turns; });
            if (i % 2 == 0) go.AddComponent<CircleCollider>(c => c.radius = 0.25f);
            else go.AddComponent<BoxCollider>(c => c.size = new Vector2(0.4f, 0.6f));
            go.AddComponent<ContactCounter>();
            things.Add(go);
        }
        return things;
    }

    /// <summary>Throws every other thing at a wall or the floor, at speeds from a nudge to a blur.</summary>
    private static void Throw(List<GameObject> things, int frame)
    {
        for (var i = 0; i < things.Count; i++)
        {
            // The half that is thrown alternates: things 0, 2 and 4 at frame 0, things 1, 3 and 5
            // at frame 90.
            if ((i + frame / 90) % 2 != 0) continue;
            var angle = frame * 0.7f + i * 2.1f;
            // The remainder runs from 0 to 4, so speeds go from 2 to 38. At frame 90 thing 1 gets
            // (7 + 1) % 5 = 3, which makes 29.
            var speed = 2f + 9f * ((i * 7 + frame / 90) % 5);
            // The velocity is replaced and not added to, so what a thing was doing before does not
            // carry over.
            things[i].GetComponent<Rigidbody>()!.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        }
    }
}
