using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>The store's tips: an overlay with one tip panel per stat, opened from the rows and closed by a tap.</summary>
public sealed class ExplanationManager : Component
{
    public GameObject overlayPanel = null!;
    /// <summary>The tip panels, by <see cref="StatName"/>.</summary>
    public GameObject[] tips = [];

    /// <summary>Shows the overlay and the tip of <paramref name="stat"/>.</summary>
    public void Show(StatName stat)
    {
        var tip = (uint)stat < (uint)tips.Length ? tips[(int)stat] : throw new ArgumentOutOfRangeException(nameof(stat), stat, "the store has no tip for this stat");
        overlayPanel.SetActive(true);
        tip.SetActive(true);
    }

    /// <summary>The tip opener of a stat, for binding a row's button.</summary>
    public Action ShowFor(StatName stat) => () => Show(stat);

    public void Hide()
    {
        overlayPanel.SetActive(false);
        foreach (var tip in tips) tip.SetActive(false);
    }

    /// <summary>True while a tip is open (the back key closes it first).</summary>
    public bool IsShowing => overlayPanel.ActiveSelf;
}
