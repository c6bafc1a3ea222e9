using Skyshaft.Data;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// The money readout under the level bar: before the launch the player's money, during the climb
/// what the run has earned so far ("+$607", the height times the multiplier, as the run's end
/// pays it), with "x2" beside it while the advert's reward doubles it. It is rewritten only when
/// the amount changes, in its own characters, so the climb makes no strings.
/// </summary>
public sealed class RunMoney : Component
{
    public Text text = null!;
    public GameObject doubled = null!;
    public LevelManager levelManager = null!;

    private readonly char[] chars = new char[MoneyFormat.MaxChars];
    private long shown = -1;
    private bool shownLaunched;

    protected override void Start()
    {
        doubled.SetActive(SaveData.saveData!.moneyMultiplier > 1);
        Show();
    }

    protected override void Update() => Show();

    /// <summary>Shows the amount now; the run manager calls it as the height readout changes, so both show the same frame's climb.</summary>
    public void Show()
    {
        var save = SaveData.saveData!;
        var launcher = levelManager.launcher;
        var launched = launcher != null && launcher.GetLaunched();
        if (launched && launcher!.GetDone() && shownLaunched) return; // paid: the results page spends the multiplier
        var amount = launched ? (long)(int)(levelManager.GetLastHeight() * save.moneyMultiplier) : save.money;
        if (amount == shown && launched == shownLaunched) return;
        shown = amount;
        shownLaunched = launched;
        text.SetText(chars.AsSpan(0, MoneyFormat.Write(chars, amount, launched ? Data.GameTexts.Get(Data.GameTexts.EarnedPrefix) : default)));
    }
}
