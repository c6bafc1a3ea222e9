using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The health bar, split by divider marks into one segment per health point. It finds the avatar
/// once it exists and then makes the marks, counted from the right edge of the fill area.
/// With one point left in a run that goes on, the avatar is a hit from the end: the fill blinks
/// and a low heartbeat sounds every <see cref="BeatSeconds"/>. That begins once ("low-health")
/// and ends when the run does. It only shows and sounds: nothing of the run changes.
/// </summary>
public sealed class HealthSlider : Component
{
    public const float BeatSeconds = 1f;
    public const float BlinkSeconds = 0.25f;
    public const float BeatVolume = 0.7f;
    public const float DimAlpha = 0.3f;

    public Slider slider = null!;
    public GameObject fillArea = null!;
    /// <summary>Resource path of one divider mark, anchored at the fill area's right edge.</summary>
    public string dividerPrefab = "";
    public Launcher? launcher;
    public float width;
    public Image? fill;

    private bool low;
    private float lowClock;
    private float nextBeat;

    public bool LowHealth => low;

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
        var hp = launcher.GetHP();
        slider.value = hp / launcher.GetMaxHP();
        var shouldBeLow = hp > 0 && hp <= 1 && launcher.GetMaxHP() > 1 && launcher.GetLaunched() && !launcher.GetDone();
        if (shouldBeLow && !low) BeginLow();
        else if (!shouldBeLow && low) EndLow();
        if (!low) return;
        lowClock += Time.deltaTime;
        if (lowClock >= nextBeat)
        {
            Audio.MainSoundManager.playSound(Audio.SoundNames.LowHealth, BeatVolume);
            nextBeat += BeatSeconds;
        }
        SetFillAlpha((int)(lowClock / BlinkSeconds) % 2 == 0 ? 1f : DimAlpha);
    }

    private void BeginLow()
    {
        low = true;
        lowClock = 0;
        nextBeat = 0;
        if (Trace.Enabled) Trace.Event("low-health", Trace.F("hp", launcher!.GetHP()));
    }

    private void EndLow()
    {
        low = false;
        SetFillAlpha(1f);
    }

    private void SetFillAlpha(float a)
    {
        if (fill != null) fill.color = fill.color with { a = a };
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
