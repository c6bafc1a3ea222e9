using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Avatar;

/// <summary>
/// The thrown excavator wheel. A wall bite pulls the avatar across and ends in a wall jump back to
/// the centre line; a ring charges (the first one only), launches and adds the maximum speed; an
/// enemy is told it was hit and decides the rest.
///
/// Each frame, unless the game is frozen:
/// 1. by the state at the start of the frame: idle rides on the avatar (and pulls a launched avatar
///    halfway home), thrown runs <see cref="Thrown"/>, hooked runs <see cref="Hooked"/>,
///    retracting runs <see cref="Retract"/>; a launched avatar's looks follow (<see cref="Show"/>);
/// 2. the wheel turns by <see cref="spin"/> degrees (per frame, not scaled);
/// 3. <see cref="squirmTailCheck"/> is cleared, so it covers the contacts of one physics step.
/// Contacts arrive during the physics step, before the frame's update.
/// </summary>
public sealed class Wheel : Component
{
    // Tuning, all per the wheel's feel: a wall jump lasts 0.7 s, the first ring charges 2.55 s.
    public const float WallJumpSeconds = 0.7f;
    public const float FirstRingCharge = 2.55f;
    /// <summary>Degrees per frame the spin drops in each frame of the ring charge.</summary>
    public const float ChargeSpinPerFrame = 0.4f;
    /// <summary>The pulled avatar has arrived at its bite when it is this close.</summary>
    public const float ArrivalDistance = 0.15f;
    /// <summary>Spin on the catch per world unit of the jump's start height (plus one).</summary>
    public const float CatchSpinPerUnit = 100f;
    /// <summary>Share of the way home the idle wheel carries a launched avatar each frame.</summary>
    private const float HomeStep = 0.5f;
    // Camera shakes (length s, strength, divisor per frame): a steady grind every frame of a
    // bite, one knock on a strike, and a rumble on catching a ring that grows over three seconds.
    private const float GrindShakeLength = 0.01f, GrindShakeStrength = 0.045f, GrindShakeDiv = 1f;
    private const float StrikeShakeLength = 0.1f, StrikeShakeStrength = 0.15f, StrikeShakeDiv = 1f;
    private const float RingShakeLength = 3f, RingShakeStrength = 0.001f, RingShakeDiv = 0.97f;

    /// <summary>The view's half height at 9:16, should the scene have no camera to ask.</summary>
    private const float PortraitHalfHeight = 5f;

    private const string IdleParam = "idle";
    private const string FallingParam = "falling";
    private const string WallLoop = SoundNames.WheelAgainstWall;
    public const string SparksPath = "Particles/SparksParticles";
    public const string RubblePath = "Particles/WallRubble";

    private static readonly Vector3 RightSparksOffset = new(0.3f, 0.1f, 0);
    private static readonly Vector3 LeftSparksOffset = new(-0.3f, 0.1f, 0);
    // The rubble sits at +0.3 on both sides; only the sparks mirror.
    private static readonly Vector3 RubbleOffset = new(0.3f, 0.1f, 0);
    // The bite's poses, as Euler angles whose forward axis (+z) is the way the effect sprays:
    // sparks steeply up along the wall face, rubble straight out of the wall. Our effects leave
    // along their own +x, so each is placed turned in the plane to point its +x that way.
    private static readonly Quaternion RightSparksRotation = SprayAlongForward(-115, -90, 90);
    private static readonly Quaternion RightRubbleRotation = SprayAlongForward(180, 90, 0);
    private static readonly Quaternion LeftSparksRotation = SprayAlongForward(-115, 90, 90);
    private static readonly Quaternion LeftRubbleRotation = SprayAlongForward(180, -90, 0);

    private Launcher launcher = null!;
    private Animator? animator;
    private Rigidbody rb = null!;
    private Camera2D? cam;
    private TrailRenderer? trailRenderer;
    private WheelState state;
    private Looks looks;
    private float throwSpeed;
    private float strength;
    private Vector3 flipStartPos;
    private Vector3 flipEndPos;
    private float retractTimer;
    private float retractTimerMax;
    /// <summary>The wheel's last hook was a wall: the jump it pulls is a wall jump.</summary>
    private bool bitWall;
    private Vector2 lastRetractPos;
    /// <summary>What the wheel caught: a wall tile or enemy put away (and maybe used again) is no longer held.</summary>
    private HeldObject hooked;
    private GameObject? sparks;
    private GameObject? wallRubble;
    private float ringDelay;
    private float spin;
    private bool squirmTailCheck;

    // Looked up once with the rest at start: the view for the out-of-view test, the two colliders
    // of the catch test.
    private Camera? view;
    private Collider? ownCollider;
    private Collider? avatarBox;

    public WheelState State => state;
    public float Spin => spin;
    internal float ThrowSpeed => throwSpeed;
    internal float Strength => strength;
    internal float RingDelay => ringDelay;
    internal float RetractTimer => retractTimer;
    internal Vector3 FlipStartPos => flipStartPos;
    internal Vector3 FlipEndPos => flipEndPos;
    internal GameObject? HookedObject => hooked.Object;
    internal GameObject? Sparks => sparks;
    internal GameObject? WallRubble => wallRubble;

    protected override void Start()
    {
        var avatar = FindWithTag(Tags.Launcher)!;
        launcher = avatar.GetComponent<Launcher>()!;
        animator = avatar.GetComponentInChildren<Animator>();
        avatarBox = FindBox(avatar);

        var camera = FindWithTag(Tags.MainCamera);
        cam = camera?.GetComponent<Camera2D>();
        view = camera?.GetComponent<Camera>();
        rb = GetComponent<Rigidbody>()!;
        ownCollider = (Collider?)GetComponent<CircleCollider>() ?? GetComponent<Collider>();
        trailRenderer = FindWithTag(Tags.TrailRenderer)?.GetComponent<TrailRenderer>();

        state = WheelState.idle;
        looks = Looks.Unknown;
        flipStartPos = flipEndPos = Vector3.Zero;
        retractTimer = retractTimerMax = WallJumpSeconds;
        lastRetractPos = Vector2.Zero;

        var save = SaveData.saveData!;
        throwSpeed = save.launcherThrow;
        strength = save.launcherPull;

        ringDelay = FirstRingCharge;
        spin = 0;
        squirmTailCheck = false;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        var launched = launcher.GetLaunched();
        switch (state)
        {
            case WheelState.idle:
                rb.velocity = Vector2.Zero;
                if (launched)
                {
                    var avatar = launcher.transform;
                    var home = avatar.Position * HomeStep;
                    avatar.Position = home;
                    transform.Position = home;
                    Show(Looks.Idle);
                }
                break;
            case WheelState.thrown:
                Thrown();
                if (launched) Show(Looks.Flying);
                break;
            case WheelState.hooked:
                rb.velocity = Vector2.Zero;
                Hooked();
                if (launched) Show(Looks.Flying);
                break;
            case WheelState.retracting:
                Retract();
                if (launched) Show(Looks.Returning);
                break;
        }
        if (spin != 0) transform.RotateZ(spin);
        squirmTailCheck = false;
    }

    /// <summary>Throws the wheel along <paramref name="direction"/> (from the avatar); only an idle wheel goes.</summary>
    public void Throw(Vector3 direction)
    {
        if (state != WheelState.idle) return;
        // A release exactly on the avatar gives no direction: a wheel thrown with no velocity
        // would hang in the air for good, so such a throw does not happen.
        var aim = new Vector2(direction.X, direction.Y);
        if (aim == Vector2.Zero) return;
        MainSoundManager.playSound(SoundNames.WheelThrow);
        state = WheelState.thrown;
        var velocity = Unit(aim) * throwSpeed;
        rb.velocity = velocity;
        if (Trace.Enabled) Trace.Event("wheel-throw", Trace.F("x", velocity.X), Trace.F("y", velocity.Y));
        if (!launcher.GetLaunched()) return;

        // Face the throw; past straight up or down the sprite mirrors and the body turns half round.
        var a = MathF.Atan2(velocity.Y, velocity.X) * Angles.Rad2Deg;
        if (a > 90 || a < -90)
        {
            launcher.FlipSprite(true);
            a += 180;
        }
        else
        {
            launcher.FlipSprite(false);
        }
        launcher.transform.EulerAngles = new Vector3(0, 0, a);
    }

    /// <summary>Flies off along <paramref name="direction"/> from any state, silently, without turning the avatar.</summary>
    public void EnemyThrow(Vector3 direction)
    {
        state = WheelState.thrown;
        rb.velocity = Unit(new Vector2(direction.X, direction.Y)) * throwSpeed;
    }

    /// <summary>Sends the wheel home at once; no wall jump starts, and a running one ends where the avatar is.</summary>
    public void ForceRetract()
    {
        retractTimer = 0;
        state = WheelState.retracting;
        LetGoOfWall();
    }

    public void AddSpin(float addedSpin) => spin += addedSpin;

    private void Thrown()
    {
        // A throw that missed everything comes home once it leaves the view at the top or bottom.
        var halfHeight = view != null ? view.orthographicSize : PortraitHalfHeight;
        if (MathF.Abs(transform.Position.Y) > halfHeight) ForceRetract();
    }

    private void Hooked()
    {
        if (hooked.IsGone)
        {
            // The held tile was recycled or the ring went: home with a jump (the timer is still full).
            // A bite that ends this way lets go like any other, or its sparks and grinding would
            // carry on in mid-air until some later bite ended.
            LetGoOfWall();
            state = WheelState.retracting;
            return;
        }
        var held = hooked.Object!;
        if (held.Tag == Tags.Wall) HoldWall(held);
        else if (held.Tag == Tags.Ring) HoldRing(held);
    }

    private void HoldWall(GameObject wall)
    {
        if (!launcher.GetLaunched())
        {
            // Before the launch a wall bite does nothing.
            ForceRetract();
            return;
        }
        var p = transform.Position;
        var avatar = launcher.transform.Position;
        launcher.AddVelocity(new Vector2(p.X - avatar.X, p.Y - avatar.Y), strength);
        cam?.Shake(GrindShakeLength, GrindShakeStrength, GrindShakeDiv);
        if (sparks == null)
        {
            var rightWall = wall.Transform.Position.X > p.X;
            sparks = Instantiate(SparksPath, p + (rightWall ? RightSparksOffset : LeftSparksOffset), rightWall ? RightSparksRotation : LeftSparksRotation);
            wallRubble = Instantiate(RubblePath, p + RubbleOffset, rightWall ? RightRubbleRotation : LeftRubbleRotation);
            MainSoundManager.mainSoundManager?.PlayLoop(WallLoop);
        }
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(avatar.X, avatar.Y)) < ArrivalDistance)
        {
            LetGoOfWall();
            state = WheelState.retracting;
        }
    }

    private void HoldRing(GameObject ring)
    {
        if (ringDelay > 0)
        {
            spin -= ChargeSpinPerFrame;
            ringDelay -= Time.deltaTime;
            return;
        }
        // The start ring launches the climb; the rings after it are the ones a player catches.
        if (launcher.GetLaunched()) launcher.RunManager.RingCaught();
        launcher.LAUNCH();
        launcher.AddSpeed(launcher.GetMaxSpeed());
        ring.GetComponent<IWheelTarget>()?.Done();
        state = WheelState.retracting;
        if (Trace.Enabled) Trace.Event("ring-launch", Trace.F("speed", launcher.GetSpeed()));
    }

    private void Retract()
    {
        var avatar = launcher.transform;
        var avatarPos = avatar.Position;
        lastRetractPos = new Vector2(avatarPos.X, avatarPos.Y);

        // Home at twice the throw speed, but never past the avatar within this frame.
        var p = transform.Position;
        var d = new Vector2(avatarPos.X - p.X, avatarPos.Y - p.Y);
        var dt = Time.deltaTime;
        var velocity = Unit(d) * (2 * throwSpeed);
        if (dt > 0 && velocity.Length() > d.Length() / dt) velocity = d / dt;
        rb.velocity = velocity;

        if (retractTimer == retractTimerMax) BeginWallJump(avatarPos);
        if (retractTimer > 0) WallJumpStep(avatar);

        if (retractTimer == 0 && Overlaps()) Catch();
    }

    private void BeginWallJump(Vector3 start)
    {
        animator?.SetBool(FallingParam, true);
        looks = Looks.Unknown; // the next looks are shown whole
        flipStartPos = start;
        flipEndPos = new Vector3(0, start.Y, 0);
        trailRenderer?.StartTrails();
        MainSoundManager.playSound(SoundNames.WallJump);
        // Only a jump off a wall counts as one; the launch off the start ring swings the same way.
        if (bitWall) launcher.RunManager.WallJumped();
        bitWall = false;
        if (Trace.Enabled) Trace.Event("wall-jump", Trace.F("x", start.X), Trace.F("y", start.Y));
    }

    private void WallJumpStep(Transform avatar)
    {
        retractTimer = MathF.Max(retractTimer - Time.deltaTime, 0);
        var t = (retractTimerMax - retractTimer) / retractTimerMax;
        avatar.Position = WallJumpPoint(flipStartPos, t);

        var now = avatar.Position;
        var a = MathF.Atan2(now.Y - lastRetractPos.Y, now.X - lastRetractPos.X) * Angles.Rad2Deg;
        avatar.EulerAngles = new Vector3(0, 0, launcher.GetSpriteFlip() ? a + 180 : a);
    }

    /// <summary>
    /// Where a wall jump from <paramref name="start"/> puts the avatar at t (0 to 1): straight in to
    /// the centre line, eased down to height 0, with a hop of one unit that bows up for a start
    /// above the centre and down for one below it.
    /// </summary>
    public static Vector3 WallJumpPoint(Vector3 start, float t)
    {
        var u = Math.Clamp(t * t, 0f, 1f);
        var w = 3 * u * u - 2 * u * u * u;
        var h = start.Y * (1 - w);
        var hop = t >= 1 ? 0 : (start.Y >= 0 ? 1 : -1) * MathF.Sin(MathF.PI * t);
        return new Vector3(start.X * (1 - t), h + hop, start.Z * (1 - t));
    }

    /// <summary>The spin a caught wheel gives the avatar after a jump from <paramref name="start"/>.</summary>
    public static float CatchSpin(Vector3 start)
    {
        var s = start.Y < 0 ? -1f : 1f;
        var k = start.X < 0 ? -1f : 1f;
        return CatchSpinPerUnit * k * (start.Y + s);
    }

    private bool Overlaps() =>
        ownCollider != null && avatarBox != null && ownCollider.bounds.Intersects(avatarBox.bounds);

    private void Catch()
    {
        state = WheelState.idle;
        retractTimer = retractTimerMax;
        var launched = launcher.GetLaunched();
        var rotation = CatchSpin(flipStartPos);
        if (launched) launcher.AddRotation(rotation);
        if (Trace.Enabled) Trace.Event("wheel-catch", Trace.F("spin", launched ? rotation : 0f));
    }

    private void LetGoOfWall()
    {
        if (sparks == null) return;
        StopLooping(sparks);
        StopLooping(wallRubble);
        sparks = null;
        wallRubble = null;
        MainSoundManager.mainSoundManager?.StopLoop(WallLoop);
    }

    /// <summary>The effect finishes its cycle and ends by itself.</summary>
    private static void StopLooping(GameObject? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        var particles = effect.GetComponentInChildren<ParticleSystem>();
        if (particles != null) particles.loop = false;
    }

    // Contacts.

    protected override void OnCollisionEnter(Collision collision) => SolidContact(collision.collider);

    protected override void OnTriggerEnter(Collider other) => TriggerContact(other);

    /// <summary>A solid collider started touching the wheel: a thrown wheel bites a wall.</summary>
    internal void SolidContact(Collider other)
    {
        if (state != WheelState.thrown || other.tag != Tags.Wall) return;
        Hold(other.gameObject);
        state = WheelState.hooked;
        bitWall = true;
        if (Trace.Enabled) Trace.Event("wheel-hook", Trace.F("what", Tags.Wall));
    }

    /// <summary>The wheel started overlapping a trigger: a ring, an enemy, a Squirm or its tail.</summary>
    internal void TriggerContact(Collider other)
    {
        var tag = other.tag;
        if (state == WheelState.thrown)
        {
            if (tag == Tags.Ring)
            {
                var ring = other.gameObject;
                transform.Position = ring.Transform.Position;
                Hold(ring);
                ring.GetComponent<IWheelTarget>()?.Hooked();
                state = WheelState.hooked;
                cam?.Shake(RingShakeLength, RingShakeStrength, RingShakeDiv);
                MainSoundManager.playSound(SoundNames.WheelLaunch);
                if (Trace.Enabled) Trace.Event("wheel-hook", Trace.F("what", Tags.Ring));
            }
            else if (tag == Tags.Enemy || tag == Tags.Squirm)
            {
                cam?.Shake(StrikeShakeLength, StrikeShakeStrength, StrikeShakeDiv);
                Hold(other.gameObject);
                if (Trace.Enabled) Trace.Event("wheel-hook", Trace.F("what", tag));
                other.GetComponent<IWheelTarget>()?.Hooked();
                if (tag == Tags.Squirm) squirmTailCheck = true;
            }
        }
        // A tail touched in the same step as the Squirm's body still counts, though the body sent the wheel home.
        if ((state == WheelState.thrown || (state == WheelState.retracting && squirmTailCheck)) && tag == Tags.SquirmTail)
        {
            cam?.Shake(StrikeShakeLength, StrikeShakeStrength, StrikeShakeDiv);
            Hold(other.gameObject);
            if (Trace.Enabled) Trace.Event("wheel-hook", Trace.F("what", Tags.SquirmTail));
            other.GetComponent<IWheelTarget>()?.Hooked();
        }
    }

    private void Hold(GameObject go) => hooked = new HeldObject(go);

    /// <summary>What a launched avatar looks like by its wheel: riding on it, with the wheel out, or coming back to it.</summary>
    private enum Looks { Unknown, Idle, Flying, Returning }

    /// <summary>The avatar's "idle"/"falling" parameters, set as its looks change rather than every frame.</summary>
    private void Show(Looks next)
    {
        if (next == looks || animator == null) return;
        looks = next;
        switch (next)
        {
            case Looks.Idle:
                animator.SetBool(IdleParam, true);
                break;
            case Looks.Flying:
                animator.SetBool(FallingParam, false);
                animator.SetBool(IdleParam, false);
                break;
            case Looks.Returning:
                animator.SetBool(FallingParam, true);
                animator.SetBool(IdleParam, false);
                break;
        }
    }

    private static Quaternion SprayAlongForward(float x, float y, float z)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(x, y, z));
        return Angles.AboutZ(MathF.Atan2(forward.Y, forward.X) * Angles.Rad2Deg);
    }

    private static Vector2 Unit(Vector2 v)
    {
        var length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }

    /// <summary>The avatar's solid box (its contact trigger may be a box too).</summary>
    private static BoxCollider? FindBox(GameObject avatar)
    {
        BoxCollider? any = null;
        foreach (var c in avatar.Components)
        {
            if (c is not BoxCollider box || !box.IsAlive) continue;
            if (!box.isTrigger) return box;
            any ??= box;
        }
        return any;
    }
}
