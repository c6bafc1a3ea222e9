using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// "Why the run ended": a strip of the run from the launch (left) to where it ended (right), by
/// height, with one dot a column for each of speed (to the run's top speed), fuel and health (to
/// full), a faint line across where the avatar was hit and a tick in the band along the bottom
/// where it killed. Everything is drawn by one <see cref="RectSet"/>, filled when the page opens:
/// health first, then fuel, speed, the hit lines and the kill ticks on top.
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

    protected override void Awake() => plot.Reserve(3 * columns + 2 * maxMarks);

    public void Show(RunTrack track, float endHeight)
    {
        ArgumentNullException.ThrowIfNull(track);
        plot.Clear();
        if (track.Samples.Count == 0 || endHeight <= 0) return;
        var topSpeed = track.TopSpeed > 0 ? track.TopSpeed : 1;
        for (var c = 0; c < columns; c++) Dot(c, track.At(endHeight * U(c)).Health, healthColour);
        for (var c = 0; c < columns; c++) Dot(c, track.At(endHeight * U(c)).Fuel, fuelColour);
        for (var c = 0; c < columns; c++) Dot(c, track.At(endHeight * U(c)).Speed / topSpeed, speedColour);
        Marks(track.Hits, endHeight, new Vector2(1, size.Y), hitColour);
        Marks(track.Kills, endHeight, killMarkSize, killColour);
    }

    private float U(int column) => (column + 0.5f) / columns;

    private void Dot(int column, float value, Color colour)
    {
        var x = U(column) * size.X - dotSize * 0.5f;
        var y = valueFloor + Math.Clamp(value, 0f, 1f) * (size.Y - valueFloor - dotSize);
        plot.Add(x, y, dotSize, dotSize, colour);
    }

    private void Marks(List<float> heights, float endHeight, Vector2 markSize, Color colour)
    {
        for (var i = 0; i < heights.Count && i < maxMarks; i++)
        {
            var x = Math.Clamp(heights[i] / endHeight, 0f, 1f) * size.X - markSize.X * 0.5f;
            plot.Add(x, 0, markSize.X, markSize.Y, colour);
        }
    }
}
