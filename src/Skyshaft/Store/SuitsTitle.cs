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
    public static string Plain => GameTexts.Get(GameTexts.SuitsTitle);
    public static string UpgradesDone => GameTexts.Get(GameTexts.SuitsUpgradesDone);

    public Text text = null!;

    private bool? saying;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var save = SaveData.saveData!;
        var say = save.StatsAllAtTop(GameData.Current) && SuitForSale(save);
        if (say == saying) return;
        saying = say;
        text.text = say ? UpgradesDone : Plain;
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
