using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Enemies;

/// <summary>
/// What every enemy kind shares: the links to the avatar, the run manager and the wheel; health and
/// contact damage; the text shown when it kills the avatar; the hit step with its red flash and
/// short freeze; and death, which pays out fuel, splashes blood and removes the enemy.
/// Each frame, unless the game is frozen:
/// 1. health at 0 or below: <see cref="Death"/> (then carry on);
/// 2. a running hit delay counts down one frame and nothing else happens;
/// 3. otherwise a showing hit tint is taken off.
/// The hit delay counts only unfrozen frames, so the tint lasts the freeze plus four frames and a
/// killing hit lands in the first frame after the freeze.
/// Kinds set their own health (from <see cref="ObstaclesManager.enemyHealthMult"/>) in their start.
/// Enemies come from reusable prefabs: death and clean-up put them away, and one handed out again
/// puts back its look and every field its start does not set (<see cref="OnReuse"/>), then starts
/// again at the next frame, so it plays exactly as a new one.
/// </summary>
public abstract class Enemy : Component, IEnemyContact, IWheelTarget
{
    public const string BloodPrefab = "Particles/EnemyBlood";
    public static string DefaultKillReason => GameTexts.Get(GameTexts.EnemyKill);

    private const float HitFreezeSeconds = 0.032f;
    private const short HitDelayFrames = 4;
    /// <summary>A kill refills this share of the tank.</summary>
    private const float KillFuelShare = 1f / 30f;
    private static readonly Color HitTint = new(1, 0.5f, 0.5f, 1);

    /// <summary>The share of the tank a kill refills; set on the prefab.</summary>
    public float fuelShare = KillFuelShare;

    private SpriteRenderer sprite = null!;
    private Rigidbody? body;
    /// <summary>The sprite as built: a reuse draws it so again (a hit tint, a Snuff's flip and warning colour go).</summary>
    private (Sprite? Picture, Color Color, bool FlipX, bool FlipY) builtLook;

    protected virtual Launcher launcher { get; set; } = null!;
    protected virtual IRunManager levelManager { get; set; } = null!;
    protected virtual Wheel? wheel { get; set; }
    protected virtual float hp { get; set; }
    protected virtual short damage { get; set; }
    protected virtual Vector3 lastRelevantPos { get; set; }
    protected virtual float difference { get; set; }
    protected virtual short frameHitDelay { get; set; }
    protected virtual Color spriteColor { get; set; }
    protected bool hitColor { get; set; }
    protected virtual string killReason { get; set; } = DefaultKillReason;

    /// <summary>Health left; for the trace and tests.</summary>
    internal float Health => hp;
    internal short HitDelay => frameHitDelay;
    internal bool Tinted => hitColor;

    /// <summary>The sprite whose colour flashes on a hit.</summary>
    protected SpriteRenderer Sprite => sprite;

    protected override bool StartsAgainWhenReused => true;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) builtLook = (sr.sprite, sr.color, sr.flipX, sr.flipY);
    }

    /// <summary>
    /// Back to what a new one has before its start: the built look, a still body, and the shared
    /// fields at their first values. Kinds put back their own fields that their start leaves alone.
    /// </summary>
    protected override void OnReuse()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.sprite = builtLook.Picture;
            sr.color = builtLook.Color;
            sr.flipX = builtLook.FlipX;
            sr.flipY = builtLook.FlipY;
        }
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
        }
        hp = 0;
        damage = 0;
        lastRelevantPos = default;
        difference = 0;
        frameHitDelay = 0;
        spriteColor = default;
        hitColor = false;
        killReason = DefaultKillReason;
        wheel = null;
    }

    protected override void Start()
    {
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        levelManager = FindWithTag(Tags.LevelManager)!.GetComponent<IRunManager>()!;
        lastRelevantPos = launcher.transform.Position;
        wheel = null;
        frameHitDelay = 0;
        sprite = GetComponent<SpriteRenderer>()!;
        spriteColor = sprite.color;
        hitColor = false;
        damage = 1;
        killReason = DefaultKillReason;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        if (hp <= 0) Death();
        if (frameHitDelay >= 1)
        {
            frameHitDelay--;
            return;
        }
        if (hitColor)
        {
            hitColor = false;
            sprite.color = spriteColor;
        }
    }

    /// <summary>The wheel's strike: health off by the avatar's damage, a freeze, a sound and a flash; ignored while the hit delay runs.</summary>
    public virtual void Damage()
    {
        if (frameHitDelay >= 1) return;
        hp -= SaveData.saveData!.launcherDamage;
        levelManager.FreezeGame(HitFreezeSeconds);
        frameHitDelay = HitDelayFrames;
        MainSoundManager.playSound("hit");
        hitColor = true;
        if (PlayerSettings.current.screenShake) sprite.color = HitTint; // reduced motion: no flash
        if (Trace.Enabled) Trace.Event("enemy-hit", Trace.F("enemy", name), Trace.F("hp", hp));
    }

    public virtual void SetWheel(Wheel wheel) => this.wheel = wheel;

    public virtual void RemoveWheel() => wheel = null;

    /// <summary>The thrown wheel entered this enemy's trigger; each kind decides what that does.</summary>
    public virtual void Hooked() { }

    /// <summary>Fuel for the avatar, blood where the enemy was, the kill sound, and the enemy is gone.</summary>
    protected virtual void Death()
    {
        launcher.AddFuel(launcher.GetMaxFuel() * fuelShare);
        levelManager?.EnemyKilled(GetType().Name);
        Instantiate(BloodPrefab, transform.Position, Quaternion.Identity);
        MainSoundManager.playSound("kill");
        Host.Recycle(gameObject);
        if (Trace.Enabled) Trace.Event("enemy-kill", Trace.F("enemy", name), Trace.F("fuel", launcher.GetFuel()));
    }

    public virtual short getDamage() => damage;

    public virtual bool getDead() => hp <= 0;

    public virtual string getKillReason() => killReason;

    /// <summary>The current enemy health multiplier of the generator, read once by each kind at its start.</summary>
    protected static float HealthMult => ObstaclesManager.enemyHealthMult;

    /// <summary>The wheel of the run, found by its tag.</summary>
    protected Wheel FindWheel() => FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
}
