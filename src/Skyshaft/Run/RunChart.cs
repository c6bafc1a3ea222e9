using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// "Why the run ended": a strip of the run from the launch (left) to where it ended (right), by
/// height, with one dot a column for each of speed (to the run's top speed), fuel and health (to
/// full), a faint line across where the avatar was hit and a tick in the band along the bottom
/// where it killed. The dots and marks are all made when the page first opens, so a run carries
/// none of them while it is played and every results page holds the same objects.
/// </summary>
public sealed class RunChart : Component
{
    public readonly List<Image> speedDots = [];
    public readonly List<Image> fuelDots = [];
    public readonly List<Image> healthDots = [];
    public readonly List<Image> hitMarks = [];
    public readonly List<Image> killMarks = [];
    public Vector2 size;
    public int columns = 100;
    /// <summary>Hits and kills past this count go unmarked; the chart would be a solid bar by then.</summary>
    public int maxMarks = 48;
    public float dotSize = 2;
    /// <summary>The band along the bottom that holds the kill ticks; the values are drawn above it.</summary>
    public float valueFloor = 6;
    public Vector2 killMarkSize = new(1, 5);
    public Color speedColour = Color.White, fuelColour = Color.White, healthColour = Color.White;
    public Color hitColour = Color.White, killColour = Color.White;

    public void Show(RunTrack track, float endHeight)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (speedDots.Count == 0)
        {
            // All of them at once, whatever this run needs: every results page holds the same objects.
            Dots(healthDots, healthColour);
            Dots(fuelDots, fuelColour);
            Dots(speedDots, speedColour);
            MakeMarks(hitMarks, hitColour, new Vector2(1, size.Y));
            MakeMarks(killMarks, killColour, killMarkSize);
        }
        var any = track.Samples.Count > 0 && endHeight > 0;
        var topSpeed = track.TopSpeed > 0 ? track.TopSpeed : 1;
        for (var c = 0; c < columns; c++)
        {
            if (!any)
            {
                speedDots[c].gameObject.SetActive(false);
                fuelDots[c].gameObject.SetActive(false);
                healthDots[c].gameObject.SetActive(false);
                continue;
            }
            var u = (c + 0.5f) / columns;
            var s = track.At(endHeight * u);
            Place(speedDots[c], u, s.Speed / topSpeed);
            Place(fuelDots[c], u, s.Fuel);
            Place(healthDots[c], u, s.Health);
        }
        Marks(hitMarks, any ? track.Hits : null, endHeight);
        Marks(killMarks, any ? track.Kills : null, endHeight);
    }

    private void Dots(List<Image> into, Color colour)
    {
        for (var i = 0; i < columns; i++)
        {
            var dot = UiBuilder.Image(gameObject, "Dot", colour);
            dot.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(dotSize, dotSize));
            into.Add(dot);
        }
    }

    private void Place(Image dot, float u, float value)
    {
        var x = u * size.X - dotSize * 0.5f;
        var y = valueFloor + Math.Clamp(value, 0f, 1f) * (size.Y - valueFloor - dotSize);
        dot.rectTransform.anchoredPosition = new Vector2(x, y);
        dot.gameObject.SetActive(true);
    }

    private void MakeMarks(List<Image> into, Color colour, Vector2 markSize)
    {
        for (var i = 0; i < maxMarks; i++)
        {
            var mark = UiBuilder.Image(gameObject, "Mark", colour);
            mark.rectTransform.Place(Vector2.Zero, Vector2.Zero, markSize);
            into.Add(mark);
        }
    }

    private void Marks(List<Image> marks, List<float>? heights, float endHeight)
    {
        var needed = Math.Min(heights?.Count ?? 0, marks.Count);
        for (var i = 0; i < marks.Count; i++)
        {
            var on = i < needed;
            marks[i].gameObject.SetActive(on);
            if (!on) continue;
            var rt = marks[i].rectTransform;
            rt.anchoredPosition = new Vector2(Math.Clamp(heights![i] / endHeight, 0f, 1f) * size.X - rt.sizeDelta.X * 0.5f, 0);
        }
    }
}
