using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.Autoplay;

/// <summary>"DEMO" across the view while the start screen's demo plays, and how to play instead.</summary>
internal sealed class DemoBanner : Component
{
    private const string Title = "DEMO";
    private const string Hint = "TAP TO PLAY";
    private static readonly Color TitleColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TitleColor };
    private readonly GuiStyle shadow = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };

    protected override bool HasGui => true;

    protected override void OnGUI()
    {
        var w = Screen.width;
        var size = 4 * Screen.height / 100;
        // Under the height readout, clear of the tip card on the start screen.
        var top = 11 * Screen.height / 100;
        Label(new Rect(0, top, w, size), Title, size);
        // The hint blinks, once a second.
        if (Time.unscaledTime % 1f < 0.6f) Label(new Rect(0, top + size * 1.4f, w, size * 0.6f), Hint, size * 6 / 10);
    }

    private void Label(Rect r, string text, int size)
    {
        style.fontSize = shadow.fontSize = size;
        var step = Host.Ui.FontPixelStep;
        var pixel = step > 0 ? Host.Ui.FontPixels(size) / step : 1;
        Gui.Label(new Rect(r.x + pixel, r.y + pixel, r.width, r.height), text, shadow);
        Gui.Label(r, text, style);
    }
}
