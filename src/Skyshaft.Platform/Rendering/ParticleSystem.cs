using System.Numerics;

namespace Skyshaft.Platform.Rendering;

/// <summary>
/// Particles simulated in world space. They leave along the object's right axis (its local +x)
/// spread by <see cref="spreadAngle"/>; colour and size go from start to end over their life.
/// An effect that stops looping finishes its current cycle and ends by itself; with
/// <see cref="destroyWhenDone"/> its object then goes too (to the spares, when its prefab is reusable).
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] pool = new Particle[64];
    private int live;
    private float emitClock;
    private float cycleClock;
    private bool emitting;
    private bool burstDone;

    /// <summary>How the effect looks and plays; kept whole so a reused effect can go back to it as built.</summary>
    private struct Settings
    {
        public Sprite? Sprite;
        public bool Loop;
        public bool PlayOnAwake;
        public bool DestroyWhenDone;
        public float Duration;
        public FloatRange StartSpeed;
        public FloatRange StartLifetime;
        public FloatRange StartSize;
        public FloatRange StartSpin;
        public float EndSizeScale;
        public Color StartColor;
        public Color EndColor;
        public float RateOverTime;
        public int BurstCount;
        public float SpreadAngle;
        public float Gravity;
        public int SortingOrder;
        public int MaxParticles;
    }

    private Settings settings = new()
    {
        Loop = true,
        PlayOnAwake = true,
        Duration = 1f,
        StartSpeed = new(1, 1),
        StartLifetime = new(1, 1),
        StartSize = new(0.2f, 0.2f),
        StartSpin = new(0, 0),
        EndSizeScale = 1f,
        StartColor = Color.White,
        EndColor = Color.White,
        RateOverTime = 10f,
        SpreadAngle = 30f,
        SortingOrder = 10,
        MaxParticles = 256,
    };
    private Settings asBuilt;

    public Sprite? sprite { get => settings.Sprite; set => settings.Sprite = value; }
    public bool loop { get => settings.Loop; set => settings.Loop = value; }
    public bool playOnAwake { get => settings.PlayOnAwake; set => settings.PlayOnAwake = value; }
    /// <summary>When it has ended, its object goes: back to the spares if its prefab is reusable, else destroyed.</summary>
    public bool destroyWhenDone { get => settings.DestroyWhenDone; set => settings.DestroyWhenDone = value; }
    public float duration { get => settings.Duration; set => settings.Duration = value; }
    public FloatRange startSpeed { get => settings.StartSpeed; set => settings.StartSpeed = value; }
    public FloatRange startLifetime { get => settings.StartLifetime; set => settings.StartLifetime = value; }
    public FloatRange startSize { get => settings.StartSize; set => settings.StartSize = value; }
    public FloatRange startSpin { get => settings.StartSpin; set => settings.StartSpin = value; }
    public float endSizeScale { get => settings.EndSizeScale; set => settings.EndSizeScale = value; }
    public Color startColor { get => settings.StartColor; set => settings.StartColor = value; }
    public Color endColor { get => settings.EndColor; set => settings.EndColor = value; }
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get => settings.RateOverTime; set => settings.RateOverTime = value; }
    /// <summary>Particles emitted at once when a cycle begins.</summary>
    public int burstCount { get => settings.BurstCount; set => settings.BurstCount = value; }
    /// <summary>Full width of the emission cone in degrees.</summary>
    public float spreadAngle { get => settings.SpreadAngle; set => settings.SpreadAngle = value; }
    public float gravity { get => settings.Gravity; set => settings.Gravity = value; }
    public int sortingOrder { get => settings.SortingOrder; set => settings.SortingOrder = value; }
    public int maxParticles { get => settings.MaxParticles; set => settings.MaxParticles = value; }

    public bool isPlaying => emitting || live > 0;
    public bool isEmitting => emitting;
    public int particleCount => live;
    public ReadOnlySpan<Particle> Live => pool.AsSpan(0, live);

    public void Play()
    {
        emitting = true;
        cycleClock = 0;
        burstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    public void Clear() => live = 0;

    protected internal override void Awake()
    {
        asBuilt = settings;
        if (playOnAwake) Play();
    }

    /// <summary>Back to its settings as built, with no particles, playing from the start if it plays on waking.</summary>
    protected internal override void OnReuse()
    {
        settings = asBuilt;
        live = 0;
        emitClock = 0;
        cycleClock = 0;
        emitting = false;
        burstDone = false;
        if (playOnAwake) Play();
    }

    internal void Simulate(float dt)
    {
        if (!IsAlive || !gameObject.ActiveInHierarchy) return;
        for (var i = 0; i < live; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--live];
                i--;
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!emitting || dt <= 0)
        {
            if (!emitting && live == 0 && destroyWhenDone) Host.Recycle(gameObject);
            return;
        }
        if (!burstDone)
        {
            for (var i = 0; i < burstCount; i++) Emit();
            burstDone = true;
        }
        emitClock += dt * rateOverTime;
        while (emitClock >= 1f)
        {
            emitClock -= 1f;
            Emit();
        }
        cycleClock += dt;
        if (cycleClock >= duration)
        {
            if (loop)
            {
                cycleClock -= duration;
                burstDone = false;
            }
            else emitting = false;
        }
    }

    private void Emit()
    {
        if (live >= maxParticles) return;
        if (live == pool.Length) Array.Resize(ref pool, Math.Min(pool.Length * 2, maxParticles));
        var right = transform.Right;
        var baseAngle = MathF.Atan2(right.Y, right.X);
        var angle = baseAngle + LooksRandom.Range(-spreadAngle * 0.5f, spreadAngle * 0.5f) * Angles.Deg2Rad;
        var speed = startSpeed.Pick();
        var pos = transform.Position;
        pool[live++] = new Particle
        {
            Position = new Vector2(pos.X, pos.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(startLifetime.Pick(), 1e-3f),
            Size = startSize.Pick(),
            Spin = startSpin.Pick(),
        };
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Age / p.Lifetime);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (endSizeScale - 1f) * (p.Age / p.Lifetime));

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}
