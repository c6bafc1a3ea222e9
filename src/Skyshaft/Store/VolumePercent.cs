/*
 * Each frame turns the slider's place within its range into a whole per cent and writes the label
 * only when that number changes, so a resting slider sets no text.
 */
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>A volume slider's value beside it, in whole per cent ("75%"), from texts made once.</summary>
public sealed class VolumePercent : Component
{
    private static readonly string[] Texts = MakeTexts();

    public Slider slider = null!;
    public Text label = null!;

    /// <summary>
    /// -1 is no percentage, so the first Update writes the label even at 0%.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        var range = slider.maxValue - slider.minValue;
        // An empty range reads as 0% instead of dividing by zero.
        var share = range > 0 ? (slider.value - slider.minValue) / range : 0;
        var percent = Math.Clamp((int)MathF.Round(share * 100), 0, 100);
        if (percent == shown) return;
        shown = percent;
        label.text = Texts[percent];
    }

    private static string[] MakeTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
