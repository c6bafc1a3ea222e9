using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// "Why the run ended": a strip of the run from the launch (left) to where it ended (right), by
/// height, with an unbroken line for each of speed (to the run's top speed), fuel and health (to
/// full), a faint line across where the avatar was hit and a tick in the band along the bottom
/// where it killed, over the two axes; the height it ended at labels the foot's right end.
/// Everything is drawn by one <see cref="RectSet"/>, filled when the page opens: the axes, health,
/// then fuel, speed, the hit lines and the kill ticks on top. A line is one span a column, from
/// the column before's value to its own, so a steep fall stays joined.
/// </summary>
public sealed class RunChart : Component
{
    public RectSet plot = null!;
    /// <summary>Dots a series: one a column.</summary>
    public int columns;
    /// <summary>Hits, and kills, marked at most.</summary>
    public int maxMarks;
    public Vector2 size;
    public float dotSize = 2;
    /// <summary>The band along the bottom that holds the kill ticks; the values are drawn above it.</summary>
    public float valueFloor = 6;
    public Vector2 killMarkSize = new(1, 5);
    public Color speedColour = Color.White;
    public Color fuelColour = Color.White;
    public Color healthColour = Color.White;
    public Color hitColour = Color.White;
    public Color killColour = Color.White;
    public Color axisColour = Color.White;
    /// <summary>Shows the height the run ended at, under the foot's right end.</summary>
    public Text? endLabel;

    protected override void Awake() => plot.Reserve(2 + 3 * columns + 2 * maxMarks);

    public void Show(RunTrack track, float endHeight)
    {
        ArgumentNullException.ThrowIfNull(track);
        plot.Clear();
        if (endLabel != null) endLabel.text = HeightFormat.Format(endHeight);
        plot.Add(0, 0, 1, size.Y, axisColour);
        plot.Add(0, 0, size.X, 1, axisColour);
        if (track.Samples.Count == 0 || endHeight <= 0) return;
        var topSpeed = track.TopSpeed > 0 ? track.TopSpeed : 1;
        Line(track, endHeight, Series.Health, 1, healthColour);
        Line(track, endHeight, Series.Fuel, 1, fuelColour);
        Line(track, endHeight, Series.Speed, topSpeed, speedColour);
        Marks(track.Hits, endHeight, new Vector2(1, size.Y), hitColour);
        Marks(track.Kills, endHeight, killMarkSize, killColour);
    }

    private float U(int column) => (column + 0.5f) / columns;

    private enum Series { Health, Fuel, Speed }

    private void Line(RunTrack track, float endHeight, Series series, float full, Color colour)
    {
        var before = 0f;
        for (var c = 0; c < columns; c++)
        {
            var at = track.At(endHeight * U(c));
            var value = series switch { Series.Health => at.Health, Series.Fuel => at.Fuel, _ => at.Speed } / full;
            var y = Y(value);
            var from = c == 0 ? y : before;
            // At least a column wide, so neighbouring columns touch however many there are.
            var width = MathF.Max(dotSize, size.X / columns);
            var x = U(c) * size.X - width * 0.5f;
            plot.Add(x, MathF.Min(from, y), width, MathF.Abs(y - from) + dotSize, colour);
            before = y;
        }
    }

    private float Y(float value) => valueFloor + Math.Clamp(value, 0f, 1f) * (size.Y - valueFloor - dotSize);

    private void Marks(List<float> heights, float endHeight, Vector2 markSize, Color colour)
    {
        for (var i = 0; i < heights.Count && i < maxMarks; i++)
        {
            var x = Math.Clamp(heights[i] / endHeight, 0f, 1f) * size.X - markSize.X * 0.5f;
            plot.Add(x, 0, markSize.X, markSize.Y, colour);
        }
    }
}
