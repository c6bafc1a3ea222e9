using System.Globalization;
using Skyshaft.Data;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// The frames-per-second readout across the top of the view: smoothed frame time in milliseconds
/// and the rate it means. Hidden at first; the key <see cref="ToggleKey"/> shows and hides it.
/// </summary>
public sealed class FPSDisplay : Component
{
    public const string ToggleKey = KeyName.FrameRate;
    /// <summary>Each frame the smoothed time covers this share of the way to the frame's own time.</summary>
    public const float Smoothing = 0.1f;
    public static readonly Color TextColor = new(1, 0, 0.5f, 1);
    /// <summary>A dark copy one font pixel down and right keeps the pink readable over a pale sky.</summary>
    public static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);
    private const int MaxCachedTexts = 512;

    public float deltaTime;

    /// <summary>Whether the readout is drawn.</summary>
    public bool visible;

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TextColor };
    private readonly GuiStyle shadowStyle = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };
    // Texts by what they show (tenths of a millisecond, whole frames per second): a steady frame
    // rate shows the same few texts over and over, so drawing them makes no new strings.
    private readonly Dictionary<long, string> texts = new();

    protected override bool HasGui => true;

    /// <summary>Shown or not as the player's settings say ("Show FPS"); the key flips the setting too.</summary>
    protected override void Start() => visible = PlayerSettings.current.showFps;

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            visible = !visible;
            PlayerControls.Set(Host, PlayerSettings.ShowFpsSwitch, visible);
        }
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * Smoothing;
    }

    protected override void OnGUI()
    {
        if (!visible || deltaTime <= 0) return;
        var w = Screen.width;
        var h = 2 * Screen.height / 100;
        style.fontSize = h;
        shadowStyle.fontSize = h;
        var text = Text(deltaTime);
        // The glyphs' tops are the top row of the font's cell: set flush at the view's edge they
        // read as cut off, so the strip starts one font pixel down (the level bar leaves room).
        var pixel = FontPixel(h);
        Gui.Label(new Rect(pixel, 2 * pixel, w, h), text, shadowStyle);
        Gui.Label(new Rect(0, pixel, w, h), text, style);
    }

    /// <summary>One pixel of the font's art at this size, in view pixels.</summary>
    private float FontPixel(int size)
    {
        var step = Host.Ui.FontPixelStep;
        return step > 0 ? Host.Ui.FontPixels(size) / step : 1;
    }

    /// <summary>"16.7 ms (60 fps)" for a frame time in seconds.</summary>
    internal string Text(float seconds)
    {
        var tenths = (long)MathF.Round(seconds * 10000, MidpointRounding.AwayFromZero);
        var fps = (long)MathF.Round(1 / seconds, MidpointRounding.AwayFromZero);
        var key = (tenths << 24) ^ fps;
        if (texts.TryGetValue(key, out var text)) return text;
        if (texts.Count >= MaxCachedTexts) texts.Clear();
        text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", tenths / 10f, (float)fps);
        texts[key] = text;
        return text;
    }
}
