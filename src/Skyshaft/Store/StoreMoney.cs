using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>The store's money label: the save record's money ("$12,345"), kept current every frame.</summary>
public sealed class StoreMoney : Component
{
    public Text text = null!;

    // The text is rebuilt only when the money changes, so a still store makes no garbage.
    private long shown = long.MinValue;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var money = SaveData.saveData!.money;
        if (money == shown) return;
        shown = money;
        text.text = MoneyFormat.Format(money);
    }
}
