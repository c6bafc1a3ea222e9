using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The burst of a new best on the results page: bits of confetti thrown out from the middle of the
/// card, falling and fading. Their directions and speeds come from their index (the golden angle
/// round the circle), not from the game's random numbers, so a celebration changes no later run.
/// The bits are the pieces of one <see cref="RectSet"/>, placed anew each frame of the burst.
/// </summary>
public sealed class ResultsBurst : Component
{
    public const float Seconds = 1.4f;
    public const float Gravity = -260f;
    public const float MinSpeed = 90f;
    public const float MaxSpeed = 190f;
    private const float GoldenAngle = 2.39996323f;

    public RectSet bits = null!;
    public int bitCount = 28;
    public Vector2 bitSize = new(3, 3);
    /// <summary>The bits' colours, taken in turn.</summary>
    public Color[] palette = [Color.White];

    private Vector2[] positions = [];
    private Vector2[] velocities = [];
    private float left;

    public bool Playing => left > 0;

    protected override void Awake()
    {
        positions = new Vector2[bitCount];
        velocities = new Vector2[bitCount];
        bits.Reserve(bitCount);
    }

    public void Play()
    {
        left = Seconds;
        for (var i = 0; i < bitCount; i++)
        {
            var angle = i * GoldenAngle;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * ((i * 7 % bitCount) / (float)Math.Max(1, bitCount - 1));
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            positions[i] = Vector2.Zero;
        }
        Place(1);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        var dt = Time.deltaTime;
        left -= dt;
        for (var i = 0; i < bitCount; i++)
        {
            var v = velocities[i] + new Vector2(0, Gravity * dt);
            velocities[i] = v;
            positions[i] += v * dt;
        }
        if (left <= 0) bits.Clear();
        else Place(Math.Clamp(left / (Seconds * 0.5f), 0f, 1f));
    }

    /// <summary>Each bit centred on its position, in its colour faded by <paramref name="fade"/>.</summary>
    private void Place(float fade)
    {
        bits.Clear();
        for (var i = 0; i < bitCount; i++)
        {
            var colour = palette[i % palette.Length];
            var at = positions[i] - bitSize * 0.5f;
            bits.Add(at.X, at.Y, bitSize.X, bitSize.Y, colour with { a = colour.a * fade });
        }
    }
}
