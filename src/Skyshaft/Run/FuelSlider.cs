using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The fuel bar: the share of the tank left. It finds the avatar once it exists.
/// Below <see cref="LowShare"/> of the tank, and above empty, the run is low on fuel: the bar's fill
/// blinks and a soft tick sounds every <see cref="TickSeconds"/>. That begins once ("low-fuel") and
/// ends when a kill tops the tank up again, when it runs dry (the drag takes over) or when the run ends.
/// </summary>
public sealed class FuelSlider : Component
{
    public const float LowShare = 0.2f;
    public const float TickSeconds = 0.5f;
    public const float BlinkSeconds = 0.25f;
    public const float TickVolume = 0.45f;
    public const float DimAlpha = 0.25f;

    public Slider slider = null!;
    public Image? fill;
    public Launcher? launcher;

    private bool low;
    private float lowClock;
    private float nextTick;

    public bool LowFuel => low;

    protected override void Start() => launcher = null;

    protected override void Update()
    {
        if (launcher == null)
        {
            launcher = FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
            return;
        }
        var share = launcher.GetFuel() / launcher.GetMaxFuel();
        slider.value = share;
        var shouldBeLow = share < LowShare && launcher.GetFuel() > 0 && launcher.GetLaunched() && !launcher.GetDone();
        if (shouldBeLow && !low) BeginLow(share);
        else if (!shouldBeLow && low) EndLow();
        if (!low) return;
        lowClock += Time.deltaTime;
        if (lowClock >= nextTick)
        {
            MainSoundManager.playSound(SoundNames.LowFuel, TickVolume);
            nextTick += TickSeconds;
        }
        SetFillAlpha((int)(lowClock / BlinkSeconds) % 2 == 0 ? 1f : DimAlpha);
    }

    private void BeginLow(float share)
    {
        low = true;
        lowClock = 0;
        nextTick = 0;
        if (Trace.Enabled) Trace.Event("low-fuel", Trace.F("fuel", share));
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
}
