using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// "Why the run ended": a strip of the run from the launch (left) to where it ended (right), by
/// height, with one dot a column for each of speed (to the run's top speed), fuel and health (to
/// full), a faint line across where the avatar was hit and a tick in the band along the bottom
/// where it killed. The dots and marks are made with the page and only placed when it opens.
/// </summary>
public sealed class RunChart : Component
{
    public readonly List<Image> speedDots = [];
    public readonly List<Image> fuelDots = [];
    public readonly List<Image> healthDots = [];
    public readonly List<Image> hitMarks = [];
    public readonly List<Image> killMarks = [];
    public Vector2 size;
    public float dotSize = 2;
    /// <summary>The band along the bottom that holds the kill ticks; the values are drawn above it.</summary>
    public float valueFloor = 6;

    public void Show(RunTrack track, float endHeight)
    {
        ArgumentNullException.ThrowIfNull(track);
        var any = track.Samples.Count > 0 && endHeight > 0;
        var columns = speedDots.Count;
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

    private void Place(Image dot, float u, float value)
    {
        var x = u * size.X - dotSize * 0.5f;
        var y = valueFloor + Math.Clamp(value, 0f, 1f) * (size.Y - valueFloor - dotSize);
        dot.rectTransform.anchoredPosition = new Vector2(x, y);
        dot.gameObject.SetActive(true);
    }

    private void Marks(List<Image> marks, List<float>? heights, float endHeight)
    {
        for (var i = 0; i < marks.Count; i++)
        {
            var on = heights != null && i < heights.Count;
            marks[i].gameObject.SetActive(on);
            if (!on) continue;
            var rt = marks[i].rectTransform;
            rt.anchoredPosition = new Vector2(Math.Clamp(heights![i] / endHeight, 0f, 1f) * size.X - rt.sizeDelta.X * 0.5f, rt.anchoredPosition.Y);
        }
    }
}
