using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// One on/off switch of the settings screen: a button whose label reads "On" or "Off". A press
/// flips the setting; the label follows the setting, which a key (M, F11) may flip meanwhile.
/// </summary>
public sealed class SettingsSwitch : Component
{
    public static string OnText => GameTexts.Get(GameTexts.On);
    public static string OffText => GameTexts.Get(GameTexts.Off);
    /// <summary>An "On" switch is lit in the store's cyan; "Off" stays plain.</summary>
    public static readonly Color OnTint = new(0, 1, 1, 1);

    /// <summary>The setting's name in the trace ("fullscreen", "mute", ...).</summary>
    public string settingName = "";
    public Button button = null!;
    public Func<bool> read = null!;
    public Action<bool> write = null!;

    private bool shown;

    public bool isOn => read();

    protected override void Start() => Show(read());

    protected override void Update()
    {
        var on = read();
        if (on != shown) Show(on);
    }

    public void Flip()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        var on = !read();
        write(on);
        if (Trace.Enabled) Trace.Event("setting", Trace.F("name", settingName), Trace.F("on", on));
        Show(read());
    }

    private void Show(bool on)
    {
        shown = on;
        if (button.label != null) button.label.text = on ? OnText : OffText;
        var image = button.GetComponent<Image>();
        if (image != null) image.color = on ? OnTint : Color.White;
    }
}
