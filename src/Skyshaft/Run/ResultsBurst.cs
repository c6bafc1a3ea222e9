using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The burst of a new best on the results page: bits of confetti thrown out from the middle of the
/// card, falling and fading. Their directions and speeds come from their index (the golden angle
/// round the circle), not from the game's random numbers, so a celebration changes no later run.
/// The bits are made at the first burst, so a run carries none of them while it is played.
/// </summary>
public sealed class ResultsBurst : Component
{
    public const float Seconds = 1.4f;
    public const float Gravity = -260f;
    public const float MinSpeed = 90f;
    public const float MaxSpeed = 190f;
    private const float GoldenAngle = 2.39996323f;

    public readonly List<Image> bits = [];
    public int bitCount = 28;
    public Vector2 bitSize = new(3, 3);
    /// <summary>The bits' colours, taken in turn.</summary>
    public Color[] palette = [Color.White];

    private readonly List<Vector2> velocities = [];
    private readonly List<Color> colours = [];
    private float left;

    public bool Playing => left > 0;

    /// <summary>Makes the bits (hidden) if they are not there yet; the results page does so whether or not it bursts.</summary>
    public void MakeBits()
    {
        if (bits.Count > 0) return;
        for (var i = 0; i < bitCount; i++)
        {
            var colour = palette[i % palette.Length];
            var bit = UiBuilder.Image(gameObject, "Bit", colour);
            bit.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, bitSize);
            bit.gameObject.SetActive(false);
            bits.Add(bit);
            colours.Add(colour);
            velocities.Add(Vector2.Zero);
        }
    }

    public void Play()
    {
        MakeBits();
        left = Seconds;
        for (var i = 0; i < bits.Count; i++)
        {
            var angle = i * GoldenAngle;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * ((i * 7 % bits.Count) / (float)Math.Max(1, bits.Count - 1));
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            bits[i].rectTransform.anchoredPosition = Vector2.Zero;
            bits[i].color = colours[i];
            bits[i].gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (left <= 0) return;
        var dt = Time.deltaTime;
        left -= dt;
        var fade = Math.Clamp(left / (Seconds * 0.5f), 0f, 1f);
        for (var i = 0; i < bits.Count; i++)
        {
            var v = velocities[i] + new Vector2(0, Gravity * dt);
            velocities[i] = v;
            var rt = bits[i].rectTransform;
            rt.anchoredPosition += v * dt;
            bits[i].color = colours[i] with { a = colours[i].a * fade };
            if (left <= 0) bits[i].gameObject.SetActive(false);
        }
    }
}
