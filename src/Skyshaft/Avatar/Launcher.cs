using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Avatar;

/// <summary>
/// The player's avatar: it holds the run's speed, fuel and health, burns fuel while the jetpack runs,
/// loses speed to air drag once the tank is dry, feeds the height counter, takes enemy hits with a
/// short invincibility, and ends the run at zero speed or health. The world scrolls past it; it only
/// leaves its resting spot while something pushes its body.
/// Each frame, unless the game is frozen or the run is done:
/// 1. <see cref="CheckInput"/>; then, once launched:
/// 2. the jetpack effects follow the avatar and the height grows by speed / 100;
/// 3. with fuel left, 0.017 burns (clamped at 0) and the trail is aimed; else
/// 4. the drag takes maxSpeed / 100 and the trail gives way to a single puff;
/// 5. no health forces the speed to 0;
/// 6. at no speed or health the run ends (<see cref="GameOver"/>), once;
/// 7. the invincibility blink.
/// Every frame, frozen or done alike, the position is remembered for the next one.
/// Fuel, drag and height are fixed steps per frame, tuned for 60 frames per second.
/// </summary>
public abstract class Launcher : Component
{
    public const string WheelPrefab = "Launchers/Wheel";
    public const string ChainPrefab = "Launchers/Chain";
    /// <summary>The wheel's outline that blinks at the avatar when a tap finds the wheel still out.</summary>
    public const string WheelCuePrefab = "Launchers/WheelCue";
    public const string JetpackTrailPrefab = "Particles/JetpackTrail";
    /// <summary>The view at a run's end, in the data folder.</summary>
    public const string ScreenshotFile = "/screenshot.png";
    public const string JetpackPuffPrefab = "Particles/JetpackPuff";
    public const string BloodPrefab = "Particles/LauncherBlood";
    public static string OutOfFuel => GameTexts.Get(GameTexts.OutOfFuel);
    public static string GaveUp => GameTexts.Get(GameTexts.GaveUp);

    private const float DragFraction = 1f / 100f;
    private const float HeightPerSpeed = 1f / 100f;
    private const float InvincibilitySeconds = 2f;
    private const float BlinkRate = 30f;
    private const float RestRadius = 0.1f;
    private const float TrailTurn = 0.1f;
    private const float RestJitter = 5f;
    private const float MovingJitter = 15f;

    private static readonly FloatRange RestTrailSpeed = new(12, 14);
    private static readonly FloatRange MovingTrailSpeed = new(1, 3);
    /// <summary>The jetpack effects start pointing straight down, as the aimed trail does at rest (particles leave along +x).</summary>
    private const float TrailStartAngle = -90f;
    private static readonly Color Hidden = new(1, 1, 1, 0);
    private static readonly Color HurtTint = new(1, 0.3f, 0.3f, 1);
    private static readonly string[] HurtSounds = ["hurt1", "hurt2", "hurt3", "hurt4"];

    protected virtual Camera camera { get; set; } = null!;
    protected virtual IRunManager levelManager { get; set; } = null!;

    /// <summary>The run manager this avatar climbs for, as its wheel tells it of rings and wall jumps.</summary>
    internal IRunManager RunManager => levelManager;
    protected virtual Wheel wheel { get; set; } = null!;
    protected virtual Rigidbody rb { get; set; } = null!;
    protected virtual SpriteRenderer sr { get; set; } = null!;
    protected virtual GameObject jpTrail { get; set; } = null!;
    protected virtual ParticleSystem jpParticles { get; set; } = null!;
    protected virtual GameObject jpPuff { get; set; } = null!;
    protected virtual ParticleSystem jpPuffParticles { get; set; } = null!;
    protected virtual bool jpStillGoing { get; set; }
    protected virtual float maxFuel { get; set; }
    protected virtual float fuel { get; set; }
    protected virtual float maxSpeed { get; set; }
    protected virtual float speed { get; set; }
    protected virtual float airDrag { get; set; }
    protected virtual float maxHp { get; set; }
    protected virtual float hp { get; set; }
    protected virtual float invincibility { get; set; }
    protected virtual float maxInvincibility { get; set; }
    protected virtual Vector3 lastPos { get; set; }
    protected virtual bool launched { get; set; }
    protected virtual bool done { get; set; }
    protected virtual string deathText { get; set; } = "";
    protected virtual TapCue? tapCue { get; set; }
    protected virtual bool gaveUp { get; set; }

    protected override void Start()
    {
        camera = Camera.main!;
        levelManager = FindWithTag(Tags.LevelManager)!.GetComponent<IRunManager>()!;
        var position = transform.Position;
        Instantiate(WheelPrefab, position, Quaternion.Identity);
        Instantiate(ChainPrefab, position, Quaternion.Identity);
        wheel = FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
        rb = GetComponent<Rigidbody>()!;
        sr = GetComponent<SpriteRenderer>()!;
        var trailRotation = Angles.AboutZ(TrailStartAngle);
        jpTrail = Instantiate(JetpackTrailPrefab, position, trailRotation);
        jpParticles = jpTrail.GetComponent<ParticleSystem>()!;
        jpPuff = Instantiate(JetpackPuffPrefab, position, trailRotation);
        jpPuffParticles = jpPuff.GetComponent<ParticleSystem>()!;
        jpStillGoing = true;
        var save = SaveData.saveData!;
        maxSpeed = save.launcherSpeed;
        speed = 0;
        maxFuel = save.launcherFuel;
        fuel = maxFuel;
        maxHp = save.launcherHealth;
        hp = maxHp;
        maxInvincibility = InvincibilitySeconds;
        invincibility = 0;
        lastPos = position;
        airDrag = maxSpeed * DragFraction;
        launched = false;
        done = false;
        gaveUp = false;
        deathText = "";
        tapCue = Instantiate(WheelCuePrefab, position, Quaternion.Identity).GetComponent<TapCue>();
    }

    protected override void Update()
    {
        if (!GameFreeze.on && !done)
        {
            CheckInput();
            if (launched) Climb();
        }
        lastPos = transform.Position;
    }

    private void Climb()
    {
        var position = transform.Position;
        jpTrail.Transform.Position = position;
        jpPuff.Transform.Position = position;
        levelManager.UpdateHeightText(speed * HeightPerSpeed);

        if (fuel > 0)
        {
            fuel -= StatFormulas.FuelBurn;
            if (fuel < 0) fuel = 0;
            if (!jpStillGoing)
            {
                jpParticles.Play();
                jpStillGoing = true;
            }
            AimTrail(position);
        }
        else
        {
            speed -= airDrag;
            if (jpStillGoing)
            {
                jpParticles.Stop();
                jpStillGoing = false;
                jpPuffParticles.Play();
            }
        }

        if (hp <= 0) speed = 0;

        if (speed <= 0 || hp <= 0)
        {
            speed = 0;
            if (hp <= 0)
            {
                Instantiate(BloodPrefab, position, Quaternion.Identity);
                sr.enabled = false;
            }
            if (jpStillGoing)
            {
                jpParticles.Stop();
                jpStillGoing = false;
            }
            GameOver();
        }

        if (invincibility > 0)
        {
            invincibility -= Time.deltaTime;
            // Reduced motion: the hurt tint holds steady instead of blinking.
            sr.color = PlayerSettings.current.screenShake && MathF.Sin(invincibility * BlinkRate) < 0 ? Hidden : HurtTint;
        }
        if (invincibility <= 0) sr.color = Color.White;
    }

    /// <summary>At rest the trail points down and roars; away from it, it trails back along the path, softly.</summary>
    private void AimTrail(Vector3 p)
    {
        var q = lastPos;
        float jitter;
        if (new Vector2(p.X, p.Y).Length() < RestRadius)
        {
            q = new Vector3(0, -1, 0);
            jpParticles.startSpeed = RestTrailSpeed;
            jitter = RestJitter;
        }
        else
        {
            jpParticles.startSpeed = MovingTrailSpeed;
            jitter = MovingJitter;
        }
        var target = MathF.Atan2(q.Y - p.Y, q.X - p.X) * Angles.Rad2Deg;
        var current = jpTrail.Transform.EulerAngles.Z;
        var angle = Angles.LerpAngle(current, target, TrailTurn) + LooksRandom.Range(-jitter, jitter);
        var rotation = Angles.AboutZ(angle);
        jpTrail.Transform.Rotation = rotation;
        jpPuff.Transform.Rotation = rotation;
    }

    /// <summary>Each physics step an enemy stays in the avatar's trigger, it may hurt.</summary>
    /// <summary>
    /// Once the run is over nothing hurts any more: an enemy drifting through the fallen avatar must
    /// not change the cause the results page is about to name.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (done || !(other.tag == Tags.Enemy || other.tag == Tags.Squirm) || invincibility > 0) return;
        var enemy = other.GetComponent<IEnemyContact>();
        if (enemy == null) return;
        var damage = enemy.getDamage();
        if (damage == 0) return;
        hp -= damage;
        invincibility = maxInvincibility;
        MainSoundManager.playSound(HurtSounds[GameRandom.Range(0, HurtSounds.Length)]);
        deathText = enemy.getKillReason();
        levelManager?.AvatarHit();
        if (Trace.Enabled) Trace.Event("hurt", Trace.F("damage", damage), Trace.F("hp", hp));
    }

    /// <summary>A released single touch, else a released left button, becomes a throw at that world point.</summary>
    protected virtual void CheckInput()
    {
        // A tap on a button of the start screen is the button's, not a throw.
        if (Host.Ui.ConsumedPointerThisFrame) return;
        Vector2 screen;
        if (Input.touchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Ended) screen = Input.GetTouch(0).Position;
        else if (Input.GetMouseButtonUp(0))
        {
            var m = Input.mousePosition;
            screen = new Vector2(m.X, m.Y);
        }
        else return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        HOOK(new Vector3(world.X, world.Y, 0));
    }

    /// <summary>Throws the wheel from the avatar toward a world point; with the wheel still out, the cue says why nothing happens.</summary>
    public virtual void HOOK(Vector3 towards)
    {
        var direction = towards - transform.Position;
        direction.Z = 0;
        if (Trace.Enabled) Trace.Event("throw", Trace.F("x", direction.X), Trace.F("y", direction.Y));
        if (wheel.State != WheelState.idle) tapCue?.Show();
        wheel.Throw(direction);
    }

    /// <summary>Begins the climb: the start screen's buttons and tip go, and the music opens up.</summary>
    public virtual void LAUNCH()
    {
        if (done) return;
        launched = true;
        levelManager.Launched();
        MainSoundManager.mainSoundManager?.Launch();
        if (Host.Files.Writes.Background) EndOfRunWarmUp.Once();
        if (Trace.Enabled) Trace.Event("launch");
    }

    /// <summary>Ends the run: done, its money and best on disk first, a screenshot, a ring at the avatar's height, the money, then the results.</summary>
    protected virtual void GameOver()
    {
        done = true;
        levelManager.SaveAhead();
        try
        {
            Host.ScreenCapture.Capture(Host.Files.PathOf(ScreenshotFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("screenshot", $"could not take the end-of-run screenshot: {e.Message}");
        }
        levelManager.SetRing(transform.Position.Y, RingData.EndRounds);
        levelManager.AddMoney();
        StartCoroutine(levelManager.FinishLevel());
        if (Trace.Enabled)
        {
            // The cause as the results page will name it (GetDeathText settles it only then).
            Trace.Event("game-over", Trace.F("height", levelManager.GetLastHeight()), Trace.F("hp", hp),
                Trace.F("deathText", GetEndCause()));
        }
    }

    /// <summary>Pushes the body along a direction with a continuous force; a zero direction pushes nothing.</summary>
    public virtual void AddVelocity(Vector2 angle, float _speed)
    {
        if (angle == Vector2.Zero) return;
        rb.AddForce(Vector2.Normalize(angle) * _speed, ForceMode.Force);
    }

    /// <summary>Raises the climbing speed, with no upper limit.</summary>
    public virtual void AddSpeed(float addedSpeed) => speed += addedSpeed;

    /// <summary>Adds fuel up to the tank's size; a negative amount is not clamped here.</summary>
    public virtual void AddFuel(float amount)
    {
        fuel += amount;
        if (fuel > maxFuel) fuel = maxFuel;
    }

    /// <summary>Sets the body's spin, in degrees per second.</summary>
    public virtual void AddRotation(float rotation) => rb.angularVelocity = rotation;

    public virtual void FlipSprite(bool flip) => sr.flipX = flip;

    public virtual bool GetLaunched() => launched;
    public virtual bool GetDone() => done;

    /// <summary>Why the run ended, as the results page will name it (<see cref="GetDeathText"/> settles it only then).</summary>
    public virtual string GetEndCause() => gaveUp ? GaveUp : hp > 0 ? OutOfFuel : deathText;

    /// <summary>The run ended with fuel gone and health left, not given up.</summary>
    public virtual bool GetEndedOutOfFuel() => !gaveUp && hp > 0;
    public virtual float GetSpeed() => speed;
    public virtual float GetMaxSpeed() => maxSpeed;
    public virtual float GetFuel() => fuel;
    public virtual float GetMaxFuel() => maxFuel;
    public virtual float GetHP() => hp;
    public virtual float GetMaxHP() => maxHp;
    public virtual SpriteRenderer GetSpriteRenderer() => sr;
    public virtual bool GetSpriteFlip() => sr.flipX;

    /// <summary>The player ends the run from the pause card: a game over like any other, with the money so far.</summary>
    public virtual void GiveUp()
    {
        if (done) return;
        gaveUp = true;
        deathText = GaveUp;
        if (jpStillGoing)
        {
            jpParticles.Stop();
            jpStillGoing = false;
        }
        GameOver();
    }

    /// <summary>The cause of death: a run that ended with health left ran out of fuel, unless the player gave up.</summary>
    public virtual string GetDeathText()
    {
        if (gaveUp) deathText = GaveUp;
        else if (hp > 0) deathText = OutOfFuel;
        return deathText;
    }
}
