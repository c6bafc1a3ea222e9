using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Enemies;

/// <summary>
/// A hopper that crosses the shaft sideways at a fixed height, lane by lane (lane k at x = 1.5 k):
/// it enters from outside one wall (lane ±2), hops to the next lane with a somersault, stops and
/// fires its lasers, hops on, and is removed as it lands outside the other wall. It fires at lanes
/// 1, 0 and −1 (or −1, 0, 1). Below the centre line it hangs upside down and hops downward.
/// Each frame, unless frozen: the base update, then (while the run lasts) <see cref="Move"/> and <see cref="KillCheck"/>.
/// </summary>
public sealed class Puke : Enemy
{
    /// <summary>What the results page says when one ends a run, unless its variant says otherwise (<see cref="killText"/>).</summary>
    public static string KillText => GameTexts.Get(EnemyKinds.Puke.KillText);
    public const string AttackingParameter = "Attacking";

    private const float LaneWidth = 1.5f;
    private const int OuterLane = 2;
    private const float OuterX = 3f;
    /// <summary>Outside the walls' faces the body does no harm.</summary>
    private const float HarmlessBeyondX = 2.15f;

    // Set on the prefab.
    /// <summary>The variant's own words for a run it ends; null: the kind's.</summary>
    public string? killText;
    /// <summary>Hits' worth of health per level multiplier.</summary>
    public float healthMult = 5;
    public short contactDamage = 1;
    public float pukeDelay;
    public float moveDelay;

    private readonly List<Blast> blasts = new(4);
    private Animator animator = null!;
    private int moveDir;
    private int faceDir;
    private int goalLane;
    private int currLane;
    private float height;
    private float moveTimer;
    private float pukeTimer;

    internal IReadOnlyList<Blast> Blasts => blasts;
    internal int MoveDir => moveDir;
    internal int FaceDir => faceDir;
    internal int CurrLane => currLane;
    internal int GoalLane => goalLane;

    /// <summary>What a new one has before its start: its lasers switched on as built (its start collects and hides them).</summary>
    protected override void OnReuse()
    {
        base.OnReuse();
        blasts.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Blast>() != null) child.SetActive(true);
        }
        moveDir = 0;
        faceDir = 0;
        goalLane = 0;
        currLane = 0;
        height = 0;
        moveTimer = 0;
        pukeTimer = 0;
    }

    protected override void Start()
    {
        base.Start();
        wheel = FindWheel();
        blasts.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var blast = child.GetComponent<Blast>();
            if (blast == null) continue;
            blasts.Add(blast);
            child.SetActive(false);
        }
        animator = GetComponent<Animator>()!;
        hp = HealthMult * healthMult;
        damage = contactDamage;
        moveTimer = 0;
        pukeTimer = 0;

        height = transform.Position.Y;
        if (transform.Position.X < 0)
        {
            transform.Position = new Vector3(-OuterX, height, 0);
            currLane = -OuterLane;
            moveDir = 1;
        }
        else
        {
            transform.Position = new Vector3(OuterX, height, 0);
            currLane = OuterLane;
            moveDir = -1;
        }
        goalLane = currLane + moveDir;
        faceDir = transform.Position.Y > 0 ? 1 : -1;
        killReason = killText ?? KillText;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        base.Update();
        if (launcher.GetDone()) return;
        Move();
        KillCheck();
    }

    private void Move()
    {
        var dt = Time.deltaTime;
        if (moveTimer < moveDelay)
        {
            if (moveTimer == 0) MainSoundManager.playSound("laserCharge");
            moveTimer = MathF.Min(moveTimer + dt, moveDelay);
            var t = moveTimer / moveDelay;
            var x = Lerp(currLane * LaneWidth, goalLane * LaneWidth, t);
            var y = MathF.Abs(height) * faceDir;
            // One unit high, bulging away from the centre line, with a full somersault.
            var hop = t < 1 ? faceDir * MathF.Sin(MathF.PI * t) : 0;
            var spin = faceDir == 1 ? Lerp(0, -360f * moveDir, t) : Lerp(-180f * moveDir, 180f * moveDir, t);
            transform.Rotation = Angles.AboutZ(spin);
            transform.Position = new Vector3(x, y + hop, 0);
            return;
        }
        if (pukeTimer < pukeDelay)
        {
            if (pukeTimer == 0) StartPuking();
            pukeTimer += dt;
            return;
        }
        // The puke is over: the lasers go off and the Puke hops on to its next lane.
        SetLasers(false);
        animator.SetBool(AttackingParameter, false);
        moveTimer = 0;
        pukeTimer = 0;
        currLane = goalLane;
        goalLane += moveDir;
    }

    /// <summary>Landing on the far outer lane takes the Puke away, with no reward.</summary>
    private void KillCheck()
    {
        var x = transform.Position.X;
        if ((moveDir == 1 && x >= OuterX) || (moveDir == -1 && x <= -OuterX)) Host.Recycle(gameObject);
    }

    /// <summary>The start of a puke: its sound, the lasers on and the attack looks, for the whole puke.</summary>
    private void StartPuking()
    {
        MainSoundManager.playSound("laser");
        SetLasers(true);
        animator.SetBool(AttackingParameter, true);
    }

    private void SetLasers(bool on)
    {
        foreach (var blast in blasts) blast.gameObject.SetActive(on);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Outside the walls a Puke does not hurt.</summary>
    public override short getDamage()
    {
        var x = transform.Position.X;
        return x > -HarmlessBeyondX && x < HarmlessBeyondX ? damage : (short)0;
    }

    public override void Hooked()
    {
        Damage();
        wheel!.ForceRetract();
    }

    protected override void Death()
    {
        base.Death();
        MainSoundManager.playSound("pukeDie");
    }
}
