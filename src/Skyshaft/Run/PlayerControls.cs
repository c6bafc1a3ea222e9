using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// The player's switches as they work on every screen (the M, F11 and F3 keys, the Settings
/// screen's rows): each takes effect at once, is kept in the settings file, and those that say
/// something say a short word on screen.
/// </summary>
public static class PlayerControls
{
    public static void Set(GameHost host, SettingSwitch setting, bool on)
    {
        ArgumentNullException.ThrowIfNull(setting);
        setting.ApplyToHost?.Invoke(host, on);
        var settings = PlayerSettings.current;
        setting.Of(settings) = on;
        settings.Save();
        if (setting.Says is { } says) ScreenOverlay.Say(GameTexts.Get(on ? says.On : says.Off));
    }
}
