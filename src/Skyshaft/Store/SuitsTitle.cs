using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The heading over the suits. Once every upgrade is at its top, money has nothing left to buy but
/// suits, and the heading says so while one is still for sale.
/// </summary>
public sealed class SuitsTitle : Component
{
    public const string Plain = "Suits";
    public const string UpgradesDone = "Upgrades all done: money buys suits now";

    public Text text = null!;

    private bool? saying;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var say = UpgradesAllDone(SaveData.saveData!) && SuitForSale(SaveData.saveData!);
        if (say == saying) return;
        saying = say;
        text.text = say ? UpgradesDone : Plain;
    }

    /// <summary>Whether every stat stands at its top level.</summary>
    public static bool UpgradesAllDone(SaveData save)
    {
        var top = StatFormulas.TopLevel;
        return save.sliderHealth >= top[(int)StatName.Health] && save.sliderDamage >= top[(int)StatName.Damage] &&
            save.sliderSpeed >= top[(int)StatName.Speed] && save.sliderFuel >= top[(int)StatName.Fuel] &&
            save.sliderThrow >= top[(int)StatName.Throw] && save.sliderPull >= top[(int)StatName.Pull];
    }

    private static bool SuitForSale(SaveData save)
    {
        foreach (var (name, _) in GameData.Current.Suits)
        {
            if (save.CheckLauncherUnlockStatus(name) == UnlockStatus.unlocked) return true;
        }
        return false;
    }
}
