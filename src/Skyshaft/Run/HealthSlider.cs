using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The health bar, split by divider marks into one segment per health point. It finds the avatar
/// once it exists and then makes the marks, counted from the right edge of the fill area.
/// </summary>
public sealed class HealthSlider : Component
{
    public Slider slider = null!;
    public GameObject fillArea = null!;
    /// <summary>Resource path of one divider mark, anchored at the fill area's right edge.</summary>
    public string dividerPrefab = "";
    public Launcher? launcher;
    public float width;

    /// <summary>Marks closer than this (canvas units) would merge into a solid block, so none are made.</summary>
    private const float MinSegmentWidth = 2f;

    protected override void Start()
    {
        launcher = null;
        width = GetComponent<RectTransform>()!.width;
    }

    protected override void Update()
    {
        if (launcher == null)
        {
            launcher = FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
            if (launcher != null) CreateDividers();
            return;
        }
        slider.value = launcher.GetHP() / launcher.GetMaxHP();
    }

    /// <summary>
    /// m − 1 marks for m health points, at −width ÷ m × i from the right edge. A health too large
    /// for the bar to show its segments (only a tampered save gets there) leaves the bar plain,
    /// rather than making millions of marks.
    /// </summary>
    private void CreateDividers()
    {
        var m = launcher!.GetMaxHP();
        if (!(width / m >= MinSegmentWidth)) return;
        for (var i = 1; i < m; i++)
        {
            var mark = Instantiate(dividerPrefab, fillArea.Transform, false).GetComponent<RectTransform>()!;
            mark.anchoredPosition = new System.Numerics.Vector2(-(width / m * i), mark.anchoredPosition.Y);
        }
    }
}
