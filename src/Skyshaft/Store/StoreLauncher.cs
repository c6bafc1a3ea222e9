using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// One suit's button in the carousel. Start shows what the suit's status allows: a price for a
/// suit for sale, nothing for an owned one, "(locked)" and a greyed button for a suit the record
/// does not know. Each frame the equipped suit turns green and reads "Equipped"; another owned suit
/// reads "Equip". <see cref="ButtonPress"/> is bound to the button's click.
/// </summary>
public sealed class StoreLauncher : Component
{
    public static string LockedText => GameTexts.Get(GameTexts.Locked);
    public static string EquipText => GameTexts.Get(GameTexts.Equip);
    public static string EquippedText => GameTexts.Get(GameTexts.Equipped);

    public string launcherName = "";
    public int price;
    public Text priceText = null!;
    public Color normalColour;
    public Color equippedColour;

    private Button? button;
    private Image? background;

    protected override void Start()
    {
        normalColour = new Color(0, 1, 1, 1);
        equippedColour = new Color(0, 1, 0, 1);
        button = GetComponent<Button>();
        background = GetComponent<Image>();
        switch (SaveData.saveData!.CheckLauncherUnlockStatus(launcherName))
        {
            case UnlockStatus.unlocked:
                SetInteractable(true);
                priceText.text = MoneyFormat.Format(price);
                break;
            case UnlockStatus.purchased:
                SetInteractable(true);
                priceText.text = "";
                break;
            default:
                SetInteractable(false);
                priceText.text = LockedText;
                break;
        }
    }

    protected override void Update()
    {
        var save = SaveData.saveData!;
        if (save.launcher == launcherName)
        {
            if (background != null) background.color = equippedColour;
            priceText.text = EquippedText;
            return;
        }
        if (save.CheckLauncherUnlockStatus(launcherName) == UnlockStatus.purchased) priceText.text = EquipText;
        if (background != null) background.color = normalColour;
    }

    /// <summary>Buys a suit for sale, equips an owned one; a locked suit does nothing.</summary>
    public void ButtonPress()
    {
        switch (SaveData.saveData!.CheckLauncherUnlockStatus(launcherName))
        {
            case UnlockStatus.unlocked: Purchase(); break;
            case UnlockStatus.purchased: Equip(); break;
        }
    }

    public void Purchase()
    {
        var save = SaveData.saveData!;
        if (save.money < price)
        {
            StoreSoundManager.playSound(SoundNames.ButtonDeny);
            return;
        }
        save.SetLauncherUnlock(launcherName, UnlockStatus.purchased);
        save.money -= price;
        RunHistory.NotePurchase(launcherName, 0, price);
        Host.FindComponent<AchievementToast>()?.Show(Achievements.AfterPurchase(Host, price));
        priceText.text = "";
        Equip();
        StoreSoundManager.playSound(SoundNames.SuitPurchase);
    }

    /// <summary>Makes this the suit of the next run and saves at once.</summary>
    public void Equip()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        var save = SaveData.saveData!;
        save.launcher = launcherName;
        save.Save();
    }

    private void SetInteractable(bool on)
    {
        if (button != null) button.interactable = on;
    }
}
