using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Avatar;

/// <summary>
/// A grappling hook. When it starts it casts a ray from the avatar along its own up axis and latches
/// onto the first ring, wall or enemy it meets:
/// 1. a ring above the avatar feeds it climbing speed every frame at a growing rate (×1, ×1.1, ...),
///    launching the run first if need be, and the hook goes once the ring is level with the avatar;
/// 2. a wall pulls the avatar toward the hook until the mouse button is released (the run must be
///    launched, else the hook goes at once);
/// 3. an enemy is followed.
/// A ray that meets nothing removes the hook. Nothing in the run creates hooks; one acts where it is placed.
/// </summary>
public sealed class Hook : Component
{
    /// <summary>Pull toward a hooked wall, whatever the pull stat.</summary>
    public const float WallPull = 10f;
    /// <summary>Growth of the ring boost factor per frame.</summary>
    public const float StrengthPerFrame = 0.1f;

    /// <summary>
    /// The ray starts inside the avatar (and the wheel riding on it), and a ray that starts inside a
    /// collider meets it at once; it looks past both, and past spent rings on the ray-cast-ignoring layer.
    /// </summary>
    private const int RayLayers = PhysicsWorld.DefaultRaycastLayers & ~(1 << Layers.Avatar) & ~(1 << Layers.Wheel);


    private Launcher launcher = null!;
    private Vector3 lastRelevantPos;
    private float strength;
    private bool hooked;
    /// <summary>What the hook latched on to: a wall tile or enemy put away (and maybe used again) is gone for the hook.</summary>
    private HeldObject held;

    internal bool IsHooked => hooked;
    internal float Strength => strength;
    internal GameObject? HookedObject => held.Object;

    /// <summary>Handed out again, it starts over as a new hook (its start sets every field and aims).</summary>
    protected override bool StartsAgainWhenReused => true;

    protected override void Start()
    {
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        lastRelevantPos = launcher.transform.Position;
        strength = 1;
        hooked = false;
        held = default;
        Target();
    }

    protected override void Update()
    {
        if (!hooked) return;
        if (held.IsGone)
        {
            // What it held is gone: nothing is left to follow or pull toward, so the hook lets go.
            UnHook();
            return;
        }
        var target = held.Object!;
        switch (target.Tag)
        {
            case Tags.Ring:
                if (transform.Position.Y > launcher.transform.Position.Y)
                {
                    Follow(target);
                    AddSpeed();
                    strength += StrengthPerFrame;
                }
                else
                {
                    UnHook();
                }
                break;
            case Tags.Wall:
                launcher.AddVelocity(ToHook(), WallPull);
                if (Input.GetMouseButtonUp(0)) UnHook();
                break;
            case Tags.Enemy:
                Follow(target);
                break;
        }
    }

    /// <summary>Removes the hook.</summary>
    public void UnHook() => Host.Recycle(gameObject);

    private void Target()
    {
        var up = transform.Up;
        var hit = Host.Physics.Raycast(new Vector2(lastRelevantPos.X, lastRelevantPos.Y), new Vector2(up.X, up.Y), float.PositiveInfinity, RayLayers);
        if (!hit.Hit)
        {
            UnHook();
            return;
        }
        var other = hit.collider!.gameObject;
        var at = new Vector3(hit.point.X, hit.point.Y, 0);
        switch (other.Tag)
        {
            case Tags.Ring:
                Latch(other, at);
                other.GetComponent<IWheelTarget>()?.Hooked();
                lastRelevantPos = other.Transform.Position;
                if (!launcher.GetLaunched()) launcher.LAUNCH();
                AddSpeed();
                break;
            case Tags.Wall:
                if (launcher.GetLaunched()) Latch(other, at);
                else UnHook();
                break;
            case Tags.Enemy:
                Latch(other, at);
                lastRelevantPos = other.Transform.Position;
                break;
            default:
                // Met something that is none of the three: the hook stays, unlatched and idle.
                return;
        }
        if (Trace.Enabled) Trace.Event("hook-latch", Trace.F("what", other.Tag), Trace.F("latched", hooked));
    }

    private void Latch(GameObject target, Vector3 at)
    {
        hooked = true;
        transform.Position = at;
        held = new HeldObject(target);
    }

    private void AddSpeed() => launcher.AddSpeed(launcher.GetMaxSpeed() * strength);

    /// <summary>Pulls the avatar toward the hook with the growing strength; no part of the run uses it.</summary>
    internal void Pull() => launcher.AddVelocity(ToHook(), launcher.GetMaxSpeed() * strength);

    private Vector2 ToHook()
    {
        var d = transform.Position - launcher.transform.Position;
        return new Vector2(d.X, d.Y);
    }

    /// <summary>Moves with the target, keeping the offset from it.</summary>
    private void Follow(GameObject target)
    {
        var now = target.Transform.Position;
        transform.Position += now - lastRelevantPos;
        lastRelevantPos = now;
    }
}
