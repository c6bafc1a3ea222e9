using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// Over every screen: a crossed speaker in the bottom left corner while the sound is off, and a
/// short word near the top when one of the player's switches flips ("Sound off", "Fullscreen"),
/// over the screen's name (the logo, "Results", "Settings", the store's "Suits") where the climb has
/// open sky: clear of the start screen's tip, the climb's readouts and every button. Neither takes a tap. The word stays for <see cref="SaySeconds"/> of real time, paused or not.
/// </summary>
public sealed class ScreenOverlay : Component
{
    public const float SaySeconds = 1.2f;
    public static readonly Vector2 IconSize = new(16, 16);
    public static readonly Vector2 IconCorner = new(6, 6);
    public static readonly Vector2 WordSize = new(120, 24);
    /// <summary>Under the climb's height and money (down to 57 units from the top), over the screen's name.</summary>
    public const float WordTop = -52;

    private static readonly ClassWide<ScreenOverlay?> shown = new(static () => null);

    private static ScreenOverlay? current
    {
        get => shown.Value;
        set => shown.Value = value;
    }

    public GameObject muteIcon = null!;
    public GameObject wordCard = null!;
    public Text word = null!;

    private bool iconShown;
    private float wordLeft;

    /// <summary>Shows the word on the screen's overlay; a screen without one (a bare test scene) shows nothing.</summary>
    public static void Say(string text)
    {
        if (current == null || !current.IsAlive) return;
        current.word.text = text;
        current.wordCard.SetActive(true);
        current.wordLeft = SaySeconds;
    }

    /// <summary>The word on screen now, or null.</summary>
    public static string? Saying => current != null && current.IsAlive && current.wordLeft > 0 ? current.word.text : null;

    protected override void Awake() => current = this;

    protected override void Start()
    {
        iconShown = Host.Audio.Muted;
        muteIcon.SetActive(iconShown);
        wordCard.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Update()
    {
        var muted = Host.Audio.Muted;
        if (muted != iconShown)
        {
            iconShown = muted;
            muteIcon.SetActive(muted);
        }
        if (wordLeft <= 0) return;
        wordLeft -= Time.unscaledDeltaTime;
        if (wordLeft <= 0) wordCard.SetActive(false);
    }

    /// <summary>The overlay of a screen, on its own canvas above everything else, its word's top edge <paramref name="wordTop"/> under the screen's.</summary>
    public static ScreenOverlay Build(GameHost host, float wordTop = WordTop)
    {
        var assets = host.Assets;
        var canvas = UiBuilder.Canvas(host, "Overlay", new Vector2(270, 480), DrawOrder.OverlayCanvas);
        var root = canvas.gameObject;
        var icon = UiBuilder.Image(root, "MuteIcon", Color.White, assets.Sprite("UI/MuteIcon"));
        icon.rectTransform.Place(Vector2.Zero, IconCorner, IconSize);
        icon.raycastTarget = false;
        var card = UiBuilder.Image(root, "Word", Color.White, assets.Sprite("UI/Panel"));
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        card.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, wordTop), WordSize);
        var text = UiBuilder.Text(card.gameObject, "WordText", "", 9, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        text.rectTransform.Stretch(0);
        text.wrap = false;
        text.raycastTarget = false;
        return root.AddComponent<ScreenOverlay>(o =>
        {
            o.muteIcon = icon.gameObject;
            o.wordCard = card.gameObject;
            o.word = text;
        });
    }
}
