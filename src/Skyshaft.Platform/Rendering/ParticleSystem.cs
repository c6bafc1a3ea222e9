using System.Numerics;

namespace Skyshaft.Platform.Rendering;

/// <summary>A range of floats; a value is drawn uniformly from it, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
}

/// <summary>
/// Particles simulated in world space. They leave along the object's right axis (its local +x)
/// spread by <see cref="spreadAngle"/>; colour and size go from start to end over their life.
/// An effect that stops looping finishes its current cycle and ends by itself; with
/// <see cref="destroyWhenDone"/> its object then goes too.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] pool = new Particle[64];
    private int live;
    private float emitClock;
    private float cycleClock;
    private bool emitting;
    private bool burstDone;

    public Sprite? sprite { get; set; }
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public bool destroyWhenDone { get; set; }
    public float duration { get; set; } = 1f;
    public FloatRange startSpeed { get; set; } = new(1, 1);
    public FloatRange startLifetime { get; set; } = new(1, 1);
    public FloatRange startSize { get; set; } = new(0.2f, 0.2f);
    public FloatRange startSpin { get; set; } = new(0, 0);
    public float endSizeScale { get; set; } = 1f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;
    /// <summary>Particles emitted at once when a cycle begins.</summary>
    public int burstCount { get; set; }
    /// <summary>Full width of the emission cone in degrees.</summary>
    public float spreadAngle { get; set; } = 30f;
    public float gravity { get; set; }
    public int sortingOrder { get; set; } = 10;
    public int maxParticles { get; set; } = 256;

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
            if (!emitting && live == 0 && destroyWhenDone) Destroy(gameObject);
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
        var angle = baseAngle + GameRandom.Range(-spreadAngle * 0.5f, spreadAngle * 0.5f) * Angles.Deg2Rad;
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
