using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// The player's switches that work on every screen (the M and F11 keys, the Settings screen):
/// each takes effect at once, is kept in the settings file, and says a short word on screen.
/// </summary>
public static class PlayerControls
{
    public static string SoundOff => GameTexts.Get(GameTexts.SoundOff);
    public static string SoundOn => GameTexts.Get(GameTexts.SoundOn);
    public static string FullscreenOn => GameTexts.Get(GameTexts.Fullscreen);
    public static string FullscreenOff => GameTexts.Get(GameTexts.Windowed);

    public static void SetMute(GameHost host, bool on)
    {
        host.Audio.Muted = on;
        var settings = PlayerSettings.current;
        settings.mute = on;
        settings.Save();
        ScreenOverlay.Say(on ? SoundOff : SoundOn);
    }

    public static void SetFullscreen(GameHost host, bool on)
    {
        host.Display.Fullscreen = on;
        var settings = PlayerSettings.current;
        settings.fullscreen = on;
        settings.Save();
        ScreenOverlay.Say(on ? FullscreenOn : FullscreenOff);
    }

    public static void SetShowFps(bool on)
    {
        var settings = PlayerSettings.current;
        settings.showFps = on;
        settings.Save();
    }
}
