using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>The store's tips: an overlay with one tip panel per stat, opened from the rows and closed by a tap.</summary>
public sealed class ExplanationManager : Component
{
    public GameObject overlayPanel = null!;
    public GameObject healthTip = null!;
    public GameObject damageTip = null!;
    public GameObject speedTip = null!;
    public GameObject fuelTip = null!;
    public GameObject throwTip = null!;
    public GameObject pullTip = null!;

    public void ShowHealth() => Show(healthTip);
    public void ShowDamage() => Show(damageTip);
    public void ShowSpeed() => Show(speedTip);
    public void ShowFuel() => Show(fuelTip);
    public void ShowThrow() => Show(throwTip);
    public void ShowPull() => Show(pullTip);

    /// <summary>The tip opener of a stat, for binding a row's button.</summary>
    public Action ShowFor(StatName stat) => stat switch
    {
        StatName.Health => ShowHealth,
        StatName.Damage => ShowDamage,
        StatName.Speed => ShowSpeed,
        StatName.Fuel => ShowFuel,
        StatName.Throw => ShowThrow,
        _ => ShowPull,
    };

    public void Hide()
    {
        overlayPanel.SetActive(false);
        healthTip.SetActive(false);
        damageTip.SetActive(false);
        speedTip.SetActive(false);
        fuelTip.SetActive(false);
        throwTip.SetActive(false);
        pullTip.SetActive(false);
    }

    /// <summary>True while a tip is open (the back key closes it first).</summary>
    public bool IsShowing => overlayPanel.ActiveSelf;

    private void Show(GameObject tip)
    {
        overlayPanel.SetActive(true);
        tip.SetActive(true);
    }
}
