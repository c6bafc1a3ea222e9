using Skyshaft.Data;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;
using Skyshaft.Store;

namespace Skyshaft.Run;

/// <summary>
/// What the start screen says before the launch: the best height so far under the game's name,
/// how far the next purchase is (or how many the money pays for), and that count on the Store
/// button. All of it goes at the launch with the rest of the start screen.
/// </summary>
public sealed class StartScreen : Component
{
    public Text best = null!;
    public Text purchase = null!;
    public Text storeBadge = null!;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        best.text = save.maxHeight > 0 ? Data.GameTexts.Get(Data.GameTexts.StartBest) + HeightFormat.Format(save.maxHeight) : "";
        purchase.text = UpgradeOffer.Line(save);
        var ready = UpgradeOffer.Affordable(save);
        storeBadge.text = ready > 0 ? ready.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
