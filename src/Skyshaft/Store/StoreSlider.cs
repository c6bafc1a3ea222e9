using System.Globalization;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// One upgrade row of the store: a bar that shows the stat's level, a buy button with the next
/// level's price (or "Max") and a label with the stat's value.
/// Start:
/// 1. the level from the save record, the price of the next level, the bar at the level;
/// 2. at the top level the button is greyed with "Max", otherwise it reads the price as money ("$1,000");
/// 3. the value label;
/// 4. not held, the first repeat one second away.
/// Each frame: a price the money cannot pay greys the button; while the press that bought goes on
/// (any pointer down), the row buys again a second after the press (60 frames: the frame of the
/// press does not count, the UI hears it before the updates) and then every tenth of a second. The
/// countdown carries what is left over from one repeat to the next and forgives the float's
/// rounding, so at 60 frames a second the repeats come exactly six frames apart.
/// The value label reads the stat in the player's units, with what the next level gives after an
/// arrow (<see cref="NextText"/>), from the same formulas that set the prices.
/// <see cref="PressButton"/> is bound to the press of the button, greyed or not, so a refused
/// press is heard.
/// </summary>
public sealed class StoreSlider : Component
{
    /// <summary>Seconds before the first repeat of a held press, then between repeats.</summary>
    public const float FirstRepeat = 1f;
    public const float RepeatInterval = 0.1f;
    public static string MaxLabel => GameTexts.Get(GameTexts.Max);
    public const float GreyedAlpha = 0.5f;
    /// <summary>A countdown this close to zero has run out: sums of frame times land a hair above it.</summary>
    public const float RepeatTolerance = 1e-4f;

    public StatName stat;
    public Slider slider = null!;
    public Button button = null!;
    public Text CountText = null!;
    /// <summary>The next level's value, beside an arrow; both hide at the top level.</summary>
    public Text? NextText;
    public GameObject? NextArrow;
    /// <summary>The row's level out of its top one, "4 / 25".</summary>
    public Text? LevelText;
    public short sliderAmnt;
    public int price;
    public bool hold;
    public float holdDelay;

    private Text? label;
    /// <summary>The frame of the last press of the button, whose own time is not part of the wait.</summary>
    private int pressedAt = -1;

    protected override void Start()
    {
        label = button.label;
        GetSliderAmount();
        price = priceCalc();
        slider.value = sliderAmnt;
        ShowPrice();
        ShowValues();
        hold = false;
        holdDelay = FirstRepeat;
    }

    protected override void Update()
    {
        var save = SaveData.saveData!;
        if (save.money < price && button.interactable)
        {
            // Nothing in the store gives money back, so the button stays greyed.
            button.interactable = false;
            Fade();
        }
        if (!hold || pressedAt == Time.frameCount) return;
        if (Input.GetMouseButton(0) || Input.touchCount > 0)
        {
            holdDelay -= Time.deltaTime;
            if (holdDelay <= RepeatTolerance)
            {
                PressButton();
                // What this frame overshot comes off the next wait, so repeats keep their pace.
                holdDelay = Math.Max(holdDelay + RepeatInterval, 0);
            }
        }
        else
        {
            hold = false;
            holdDelay = FirstRepeat;
        }
    }

    /// <summary>Buys the next level when the money pays for it; otherwise the refusal sound.</summary>
    public void PressButton()
    {
        hold = true;
        pressedAt = Time.frameCount;
        var save = SaveData.saveData!;
        if (save.money < price || !button.interactable)
        {
            StoreSoundManager.playSound(SoundNames.ButtonDeny);
            return;
        }
        save.money -= price;
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        RunHistory.NotePurchase(StatTable.Of(stat).Key, sliderAmnt + 1, price);
        var paid = price;
        IncreaseSlider();
        ApplyValueToSaveData(Calc());
        Host.FindComponent<AchievementToast>()?.Show(Achievements.AfterPurchase(Host, paid));
        price = priceCalc();
        ShowPrice();
        ShowValues();
    }

    /// <summary>The row's level, copied from the save record.</summary>
    public void GetSliderAmount() => sliderAmnt = SaveData.saveData!.StatLevel(stat);

    /// <summary>One level up, on the bar and in the save record.</summary>
    public void IncreaseSlider()
    {
        sliderAmnt++;
        slider.value += 1;
        SaveData.saveData!.StatLevel(stat) = sliderAmnt;
    }

    /// <summary>Writes the stat's new value into the save record and saves it to its file.</summary>
    public void ApplyValueToSaveData(float value)
    {
        var save = SaveData.saveData!;
        save.StatValue(stat) = value;
        save.Save();
    }

    /// <summary>The stat's value at the row's level.</summary>
    public float Calc() => StatFormulas.Value(stat, sliderAmnt);

    /// <summary>The price of the row's next level.</summary>
    public int priceCalc() => StatFormulas.Price(stat, sliderAmnt);

    /// <summary>The value now and, below the top level, the value the next level brings.</summary>
    private void ShowValues()
    {
        CountText.text = StatFormulas.Describe(stat, Calc());
        var top = slider.maxValue <= sliderAmnt;
        NextArrow?.SetActive(!top);
        if (NextText != null) NextText.text = top ? "" : StatFormulas.Describe(stat, StatFormulas.Value(stat, sliderAmnt + 1));
        // A level bought before the store's tuning may stand past today's top: the row is full at it ("2 / 2"), never "2 / 1".
        if (LevelText != null) LevelText.text = string.Create(CultureInfo.InvariantCulture, $"{sliderAmnt} / {MathF.Max(slider.maxValue, sliderAmnt):0}");
    }

    private void ShowPrice()
    {
        if (slider.maxValue <= sliderAmnt)
        {
            button.interactable = false;
            if (label != null) label.text = MaxLabel;
            Fade();
            return;
        }
        if (label != null) label.text = MoneyFormat.Format(priceCalc());
    }

    private void Fade()
    {
        if (label == null) return;
        var c = label.color;
        label.color = c with { a = GreyedAlpha };
    }
}
