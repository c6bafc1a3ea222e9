using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Enemies;

/// <summary>
/// A sturdy walker that comes down a side wall from above the view, lies down to sleep at the
/// height the generator gives, then gets up and walks on down and out. A walking Snuff that runs
/// into another lies down for as long as that one has left, so Snuffs pile up and rise together.
/// It turns pink two hits from death and red one hit from death.
/// Each frame, unless frozen: the base update, then (while the run lasts) one step of
/// walk1 → sleep → walk2. Walking is a fixed step per frame; sleep counts scaled seconds.
/// </summary>
public sealed class Snuff : Enemy
{
    public enum State { walk1 = 0, sleep = 1, walk2 = 2 }

    /// <summary>What the results page says when one ends a run, unless its variant says otherwise (<see cref="killText"/>).</summary>
    public static string KillText => GameTexts.Get(EnemyKinds.Snuff.KillText);
    public const string WalkingParameter = "Walking";

    /// <summary>Snuffs come onto their wall at this height, just above the view.</summary>
    private const float EntryY = 5.5f;
    private const float ArriveWindow = 0.1f;
    /// <summary>A wait of exactly 0 means this long.</summary>
    private const float DefaultSleep = 15f;
    private static readonly Color TwoHitsLeft = new(1, 0.7f, 0.7f, 1);
    private static readonly Color OneHitLeft = new(1, 0.4f, 0.4f, 1);

    private Animator animator = null!;
    private State state;

    // Set on the prefab.
    /// <summary>The variant's own words for a run it ends; null: the kind's.</summary>
    public string? killText;
    public short contactDamage = 1;
    public float xoffset;
    public float walkSpeed;
    public float healthMult;

    private float goalHeight;
    private float waitTimer;

    internal State CurrentState => state;
    internal Color Tint => spriteColor;

    /// <summary>Where to lie down and for how long; the generator calls it before the Snuff starts.</summary>
    public void SetGoalAndWait(float height, float waitTime)
    {
        goalHeight = height;
        waitTimer = waitTime;
    }

    public float GetWaitTimer() => waitTimer;

    /// <summary>What a new one has before the generator gives it its goal and it starts.</summary>
    protected override void OnReuse()
    {
        base.OnReuse();
        state = State.walk1;
        goalHeight = 0;
        waitTimer = 0;
    }

    protected override void Start()
    {
        base.Start();
        animator = GetComponent<Animator>()!;
        wheel = FindWheel();
        state = State.walk1;
        hp = healthMult * HealthMult;
        damage = contactDamage;
        var z = transform.Position.Z;
        if (transform.Position.X < 0)
        {
            transform.Position = new Vector3(-xoffset, EntryY, z);
            transform.RotateZ(-90);
        }
        else
        {
            transform.Position = new Vector3(xoffset, EntryY, z);
            transform.RotateZ(90);
            Sprite.flipX = true;
        }
        if (waitTimer == 0) waitTimer = DefaultSleep;
        animator.SetBool(WalkingParameter, true);
        killReason = killText ?? KillText;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        base.Update();
        if (launcher.GetDone()) return;
        Movement();
    }

    private void Movement()
    {
        switch (state)
        {
            case State.walk1:
                transform.Position -= new Vector3(0, walkSpeed, 0);
                if (MathF.Abs(transform.Position.Y - goalHeight) < ArriveWindow)
                {
                    Sleep();
                    MainSoundManager.playSound("snuffSleep");
                }
                break;
            case State.sleep:
                waitTimer -= Time.deltaTime;
                if (waitTimer <= 0)
                {
                    state = State.walk2;
                    animator.SetBool(WalkingParameter, true);
                }
                break;
            case State.walk2:
                transform.Position -= new Vector3(0, walkSpeed, 0);
                break;
        }
    }

    private void Sleep()
    {
        state = State.sleep;
        animator.SetBool(WalkingParameter, false);
    }

    /// <summary>A walking Snuff that meets another lies down with it, for as long as that one has left.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var otherSnuff = other.GetComponent<Snuff>();
        if (otherSnuff != null && otherSnuff != this) MeetSnuff(otherSnuff);
    }

    internal void MeetSnuff(Snuff other)
    {
        if (state != State.walk1) return;
        Sleep();
        waitTimer = other.GetWaitTimer();
    }

    public override void Hooked()
    {
        Damage();
        ChangeColour();
        wheel!.ForceRetract();
    }

    /// <summary>Pink two hits from death, red one hit from death; the base flash restores this tint.</summary>
    private void ChangeColour()
    {
        var d = SaveData.saveData!.launcherDamage;
        if (hp - d <= 0) spriteColor = OneHitLeft;
        else if (hp - 2 * d <= 0) spriteColor = TwoHitsLeft;
    }

    protected override void Death()
    {
        base.Death();
        MainSoundManager.playSound("snuffDie");
    }
}
