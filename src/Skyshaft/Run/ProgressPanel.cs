using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The level bar across the top: one rectangle per level, stacked from the left, where every passed
/// and every coming level gets a thin slice and the current level the wide one, and a dot for the
/// height within the current level. Widths and the dot ease toward their targets each frame.
/// </summary>
public sealed class ProgressPanel : Component
{
    /// <summary>Share of the bar the current level takes.</summary>
    public const float CurrentLevelShare = 0.9f;
    /// <summary>Each frame a width or the dot covers this share of the way to its target.</summary>
    public const float Ease = 0.3f;

    public LevelManager levelManager = null!;
    public List<RectTransform> rectangles = new();
    public RectTransform pointer = null!;
    public float width;
    public int recCount;
    public float bigBarRatio;

    protected override void Start()
    {
        width = GetComponent<RectTransform>()!.width;
        recCount = rectangles.Count;
        bigBarRatio = CurrentLevelShare;
    }

    protected override void Update()
    {
        var level = levelManager.getLevelCount();
        var w = width;
        var big = w * bigBarRatio;
        var slice = SliceWidth(w, bigBarRatio, recCount);
        for (var i = 0; i < recCount; i++)
        {
            var r = rectangles[i];
            var present = r.width;
            r.width = present + (TargetWidth(i, level, w, bigBarRatio, recCount) - present) * Ease;
        }

        var begin = levelManager.GetLevelHeight();
        var end = levelManager.GetNextLevelHeight();
        var p = (levelManager.GetLastHeight() - begin) / (end - begin);
        if (p > 1) p = 1;
        var at = pointer.anchoredPosition;
        var target = p * big + slice * level;
        pointer.anchoredPosition = new Vector2(at.X + (target - at.X) * Ease, at.Y);
    }

    /// <summary>The slice of a level that is not the current one.</summary>
    public static float SliceWidth(float width, float ratio, int count) => width * (1 - ratio) / (count - 1);

    /// <summary>
    /// Where rectangle <paramref name="index"/> ends when level <paramref name="level"/> is current:
    /// the rectangles overlap from the left edge, so each one's width is the right end of its slice.
    /// </summary>
    public static float TargetWidth(int index, int level, float width, float ratio, int count)
    {
        var s = SliceWidth(width, ratio, count);
        if (index < level) return s * (index + 1);
        if (index == level) return width * ratio + s * level;
        return width * ratio + s * index;
    }
}
