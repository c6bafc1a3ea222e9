using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// The 2D physics of a host, on Aether.Physics2D (1 world unit = 1 m). Each frame in which a step
/// is due (<see cref="Simulate"/>):
/// 1. push transforms that changed since the last frame into their bodies;
/// 2. step at a fixed 1/60 s, as often as the accumulator of scaled time allows (time scale 0: never);
///    after each step, note the pairs that began touching (Aether reports the changes) and the stays;
/// 3. pull the poses of moving bodies back into their transforms;
/// 4. deliver the contacts the steps found, in a stable order: solid enter (OnCollisionEnter), then
///    trigger enter (OnTriggerEnter), then trigger stay (OnTriggerStay), each pair in collider
///    creation order, to every component of both objects (and of a rigid body's object when the
///    collider sits on a child).
/// Game code never runs inside Aether's step, where the world is locked.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Layer 2 is left out of ray casts unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World world;
    private readonly ListeningBroadPhase broadPhase;
    private float scrollPending;
    private int scrollFrame = -1;
    private readonly ImpactFilter impacts = new();
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private float accumulator;

    // Made by its host; the world itself needs nothing from it.
    internal PhysicsWorld(GameHost host)
    {
        _ = host;
        broadPhase = new ListeningBroadPhase(impacts);
        world = new World(broadPhase) { Gravity = AetherConvert.ToAether(Gravity) };
        impacts.Attach(world);
        rayCallback = OnRayHit;
        pointCallback = OnPointHit;
        world.ContactManager.ContactFilter = OnlyHeardPairs;
        world.ContactManager.PreSolve = KeepTriggersUnsolved;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Bodies in the world: one per live collider object, so a soak can see a leak.</summary>
    public int BodyCount => world.BodyList.Count;

    /// <summary>The Aether world itself, for benchmarks and tests that look underneath.</summary>
    internal World AetherWorld => world;

    internal void ResetAccumulator() => accumulator = 0;

    /// <summary>
    /// The scrolling colliders (<see cref="Collider.scrolls"/>) move down by <paramref name="down"/>
    /// world units this frame. Every owner of such colliders may say it; it counts once a frame.
    /// </summary>
    public void Scroll(float down)
    {
        if (Time.frameCount == scrollFrame) return;
        scrollFrame = Time.frameCount;
        scrollPending += down;
    }

    /// <summary>One of Aether's steps and nothing of ours around it but what shapes the world (for benchmarks of Aether alone).</summary>
    internal void StepAetherAlone()
    {
        impacts.BeginStep(rigidbodies);
        world.Step(FixedStep);
        impacts.EndStep();
    }

    internal void Simulate(float scaledDelta)
    {
        if (scaledDelta <= 0) return;
        accumulator += scaledDelta;
        // A little slack so 1/60 s frames always give exactly one step despite rounding.
        const float slack = 1e-5f;
        if (accumulator < FixedStep - slack) return;

        PushTransforms();
        for (var step = 0; accumulator >= FixedStep - slack; step++)
        {
            accumulator -= FixedStep;
            Step(step);
        }
        PullPoses();
        DispatchContacts();
    }
}
