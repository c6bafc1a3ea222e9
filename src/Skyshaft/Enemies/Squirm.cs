using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Enemies;

/// <summary>
/// A worm that crawls in from the side, charges while aiming at the avatar, dashes until it strikes
/// the edge of the playing area, recoils, turns and charges again. Its head is armoured (a strike
/// bonks the wheel back); only its tail hurts it. A big one splits into two ordinary Squirms at
/// its first wall strike.
/// Each frame, unless frozen: the base update, then (while the run lasts) one step of
/// start → charging → dashing → bumped → turning → charging …
/// Turning, recoil and the crawl's aim are fixed steps per frame; movement and timers use delta time.
/// </summary>
public sealed class Squirm : Enemy
{
    public enum State { start = 0, charging = 1, dashing = 2, bumped = 3, turning = 4 }

    public const string ChildPrefab = "Enemies/Squirm";
    /// <summary>What the results page says when one ends a run, unless its variant says otherwise (<see cref="killText"/>).</summary>
    public static string KillText => GameTexts.Get(EnemyKinds.Squirm.KillText);
    public const string AttackingParameter = "Attacking";

    /// <summary>Where a Squirm from the generator appears, just outside the walls.</summary>
    private const float EntryX = 3.5f;
    private const float CrawlSpeed = 1f;
    private const float ArriveDistance = 0.1f;
    private const float ChargeTurnRate = 0.1f;
    private const float DashTurnRate = 0.007f;
    private const float WallX = 2f;
    private const float WallY = 4.9f;
    private const float StrikeRecoil = 0.2f;
    private const float SplitRecoil = 0.5f;
    private const float SplitTurn = 45f;
    private const float ShakeLength = 0.025f;
    private const float ShakeStrength = 0.045f;
    private const float ShakeDiv = 0.5f;

    // Set on the prefab.
    /// <summary>The variant's own words for a run it ends; null: the kind's.</summary>
    public string? killText;
    /// <summary>Hits' worth of health per level multiplier.</summary>
    public float healthMult = 1;
    public short contactDamage = 1;
    public float dashSpeed;
    public float chargeTimerMax;
    public float waitTimerMax;
    public float turnTimerMax;
    public bool isBig;

    private Animator? animator;
    private Camera2D cam = null!;
    private State state;
    private float startX;
    private Vector3 startPos;
    private bool startedBumped;
    private float chargeTimer;
    private float waitTimer;
    private float turnTimer;
    private float bouncebackSpeed;

    internal State CurrentState => state;
    internal Vector3 StartPos => startPos;
    internal bool StartedBumped => startedBumped;
    internal float WaitTimer => waitTimer;
    internal float BouncebackSpeed => bouncebackSpeed;

    /// <summary>What a new one has before its start (a split half is set recoiling after this).</summary>
    protected override void OnReuse()
    {
        base.OnReuse();
        state = State.start;
        startX = 0;
        startPos = default;
        startedBumped = false;
        chargeTimer = 0;
        waitTimer = 0;
        turnTimer = 0;
        bouncebackSpeed = 0;
    }

    protected override void Start()
    {
        base.Start();
        animator = GetComponent<Animator>()!;
        wheel = FindWheel();
        cam = FindWithTag(Tags.MainCamera)!.GetComponent<Camera2D>()!;
        hp = healthMult * HealthMult;
        damage = contactDamage;
        startX = 1.5f;
        chargeTimer = 0;
        turnTimer = 0;
        if (!startedBumped)
        {
            var p = transform.Position;
            var x = p.X >= 0 ? EntryX : -EntryX;
            transform.Position = new Vector3(x, p.Y, 0);
            // The goal is where the line from the origin through the Squirm crosses x = ±1.5.
            var s = MathF.Sign(x);
            var alpha = Angles.SignedAngle(new Vector2(s, 0), new Vector2(x, p.Y)) * Angles.Deg2Rad;
            startPos = new Vector3(s * startX, MathF.Tan(alpha) * s * startX, 0);
        }
        killReason = killText ?? KillText;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        base.Update();
        if (launcher.GetDone()) return;
        var dt = Time.deltaTime;
        switch (state)
        {
            case State.start:
                PointUp(startPos - transform.Position);
                transform.Translate(transform.Up * (CrawlSpeed * dt));
                if (Vector3.Distance(transform.Position, startPos) < ArriveDistance) Enter(State.charging);
                break;
            case State.charging:
                // From the first charging frame (the one after the charge began) until the first bumped one.
                animator!.SetBool(AttackingParameter, true);
                TurnToAvatar(ChargeTurnRate);
                if (chargeTimer > 0) chargeTimer -= dt;
                else Enter(State.dashing);
                break;
            case State.dashing:
                TurnToAvatar(DashTurnRate);
                transform.Translate(transform.Up * (dashSpeed * dt));
                if (!StruckWall(transform.Position, transform.Up)) break;
                if (isBig)
                {
                    Split();
                    return;
                }
                Enter(State.bumped);
                bouncebackSpeed = StrikeRecoil;
                waitTimer = waitTimerMax;
                cam.Shake(ShakeLength, ShakeStrength, ShakeDiv);
                break;
            case State.bumped:
                animator!.SetBool(AttackingParameter, false);
                if (waitTimer > 0) waitTimer -= dt;
                else Enter(State.turning);
                transform.Translate(-transform.Up * bouncebackSpeed);
                bouncebackSpeed /= 2;
                break;
            case State.turning:
                if (turnTimer > 0) turnTimer -= dt;
                else Enter(State.charging);
                TurnToAvatar(ChargeTurnRate);
                break;
        }
    }

    /// <summary>
    /// The steps of a change of state: a charge starts its timer and its sound; turning starts its
    /// timer. The attack looks follow the states themselves, from the first charging frame to the
    /// first bumped one.
    /// </summary>
    private void Enter(State next)
    {
        state = next;
        switch (next)
        {
            case State.charging:
                chargeTimer = chargeTimerMax;
                MainSoundManager.playSound("squirmCharge");
                break;
            case State.turning:
                turnTimer = turnTimerMax;
                break;
        }
    }

    /// <summary>
    /// Turns a share <paramref name="rate"/> of the way toward the avatar; a Squirm that already faces
    /// it turns on by rate × 180 degrees instead, so it never settles into a dead aim.
    /// </summary>
    private void TurnToAvatar(float rate)
    {
        var u0 = transform.Up;
        PointUp(launcher.transform.Position - transform.Position);
        var u1 = transform.Up;
        // Vectors closer than 0.00001 count as equal.
        if ((u0 - u1).LengthSquared() >= 1e-10f) PointUp(u0 + (u1 - u0) * rate);
        else transform.RotateZ(rate * 180f);
    }

    /// <summary>Points the head along a direction; with no direction (standing on the spot) it keeps its facing.</summary>
    private void PointUp(Vector3 direction)
    {
        direction.Z = 0;
        if (direction.LengthSquared() > 1e-12f) transform.Up = direction;
    }

    /// <summary>The edge test after a dash step: the side edges always, the top and bottom only when heading there.</summary>
    internal static bool StruckWall(Vector3 p, Vector3 up)
    {
        if (p.X > WallX || p.X < -WallX) return true;
        if (p.Y > WallY && Vector3.Dot(up, Vector3.UnitY) >= 0) return true;
        return p.Y < -WallY && Vector3.Dot(up, -Vector3.UnitY) >= 0;
    }

    /// <summary>Two ordinary Squirms recoil from the edge, 45 degrees to either side; the parent goes without dying.</summary>
    private void Split()
    {
        var p = transform.Position;
        var band = p.Y > 3 ? 45f : p.Y < -3 ? 135f : 90f;
        transform.Rotation = Angles.AboutZ(p.X < 0 ? band : -band);
        SpawnChild(SplitTurn);
        SpawnChild(-SplitTurn);
        cam.Shake(ShakeLength, ShakeStrength, ShakeDiv);
        Host.Recycle(gameObject);
        if (Trace.Enabled) Trace.Event("squirm-split", Trace.F("x", p.X), Trace.F("y", p.Y));
    }

    private void SpawnChild(float turn)
    {
        var child = Instantiate(ChildPrefab, transform.Position, transform.Rotation);
        child.Transform.RotateZ(turn);
        child.GetComponent<Squirm>()!.SetBumped();
    }

    /// <summary>The head is armoured: the wheel is sent home and the bonk is counted; no damage.</summary>
    public override void Hooked()
    {
        wheel!.ForceRetract();
        SaveData.saveData!.squirmBonks++;
        MainSoundManager.playSound("squirmHit");
    }

    protected override void Death()
    {
        base.Death();
        MainSoundManager.playSound("squirmDie");
    }

    public void RetractWheel() => wheel!.ForceRetract();

    public void ForceDamage() => Damage();

    /// <summary>Starts this Squirm recoiling (a half of a split, before its start runs).</summary>
    public void SetBumped()
    {
        Enter(State.bumped);
        bouncebackSpeed = SplitRecoil;
        waitTimer = 2 * waitTimerMax;
        startedBumped = true;
    }
}
