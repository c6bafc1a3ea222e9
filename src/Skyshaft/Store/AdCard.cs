using System.Globalization;
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// One advert of the embedded service on screen: a suit's card that slides up and bobs over a dark
/// page, a countdown, and a button. It keeps across a scene load (an interstitial opens as the store
/// does) and counts real time, so a frozen game does not hold it.
/// 1. Counting down: the button (or Esc) closes it early, a skip.
/// 2. At zero: a rewarded card reports finished and waits on "Continue"; an interstitial reports
///    finished and goes.
/// </summary>
public sealed class AdCard : Component
{
    public const string EscapeKey = KeyName.Escape;
    private const float SlideSeconds = 0.3f;
    private const float SlideFrom = -360f;
    private const float BobHeight = 3f;
    private const float BobSpeed = 3f;
    private static readonly Vector2 CardSize = new(240, 336);
    private static readonly Vector2 CardAt = new(0, 8);
    // The banner's two lines stand under the store's top row (Back, Runs, the money, 32 units deep)
    // and over the card at the top of its bob, so neither hides the other.
    private static readonly Vector2 TagAt = new(0, -36), TagSize = new(120, 12);
    private static readonly Vector2 CountdownAt = new(0, -48), CountdownSize = new(250, 12);

    public string placement = "";
    public bool rewarded;
    public float seconds;
    public RectTransform card = null!;
    public Text countdown = null!;
    public Button button = null!;

    private EmbeddedAdvertising? service;
    private string[] counts = [];
    private float elapsed;
    private int shownCount = -1;
    private bool done;
    private bool closed;

    /// <summary>The seconds left, or 0 once the countdown is over.</summary>
    public float Remaining => MathF.Max(0, seconds - elapsed);

    /// <summary>Builds the card's own canvas over everything and starts it.</summary>
    internal static AdCard Create(GameHost host, EmbeddedAdvertising service, string placement, string suit, float seconds, bool rewarded) =>
        host.Build(() =>
        {
            var assets = host.Assets;
            var canvas = StoreUi.Canvas(host, "Advert", DrawOrder.AdvertCanvas).gameObject;
            host.DontDestroyOnLoad(canvas);
            var shade = assets.PaletteColor("overlay");
            UiBuilder.Panel(canvas, "Shade", shade with { a = 0.92f });
            StoreUi.Label(canvas, "Tag", GameTexts.Get(GameTexts.AdvertTag), new Vector2(0.5f, 1), TagAt, TagSize, TextAnchor.MiddleCenter, "textDim");
            var image = rewarded ? RewardCard(canvas, suit) : SuitCard(canvas, suit);
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), CardAt + new Vector2(0, SlideFrom), CardSize);
            var count = StoreUi.Label(canvas, "Countdown", "", new Vector2(0.5f, 1), CountdownAt, CountdownSize, TextAnchor.MiddleCenter, "money");
            var close = StoreUi.Button(canvas, "AdvertButton", GameTexts.Get(rewarded ? GameTexts.AdvertClose : GameTexts.AdvertSkip), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(110, 26));
            var ad = canvas.AddComponent<AdCard>(a =>
            {
                a.placement = placement;
                a.rewarded = rewarded;
                a.seconds = seconds;
                a.card = image.rectTransform;
                a.countdown = count;
                a.button = close;
                a.service = service;
                a.counts = Counts(GameTexts.Get(rewarded ? GameTexts.AdvertRewardIn : GameTexts.AdvertEndsIn), seconds);
            });
            close.onClick.AddListener(ad.Press);
            return ad;
        });

    /// <summary>The rewarded video's card: the suit under the promise of double money.</summary>
    private static Image RewardCard(GameObject canvas, string suit) =>
        UiBuilder.Image(canvas, "Card", Platform.Rendering.Color.White, canvas.Host.Assets.Sprite("UI/AdCard_" + suit));

    /// <summary>The interstitial's card promises nothing: it shows off a suit of the store.</summary>
    private static Image SuitCard(GameObject canvas, string suit)
    {
        var box = StoreUi.Box(canvas, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, light: true);
        var go = box.gameObject;
        StoreUi.Label(go, "Title", GameTexts.Get(GameTexts.AdvertNewLook), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(220, 18), TextAnchor.MiddleCenter, "text", StoreUi.LargeFont);
        var portrait = UiBuilder.Image(go, "Portrait", Platform.Rendering.Color.White, canvas.Host.Assets.Sprite(Suits.Picture(suit) + "_portrait"));
        portrait.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(168, 168)); // three texels a unit, crisp
        StoreUi.Label(go, "Suit", GameTexts.Format(GameTexts.AdvertSuit, suit), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(220, 18), TextAnchor.MiddleCenter, "money", StoreUi.LargeFont);
        StoreUi.Label(go, "Where", GameTexts.Get(GameTexts.AdvertWhere), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(220, 12), TextAnchor.MiddleCenter, "textDim");
        return box;
    }

    protected override void Start() => ShowCount();

    protected override void Update()
    {
        if (closed) return;
        elapsed += Time.unscaledDeltaTime;
        var slide = MathF.Min(elapsed / SlideSeconds, 1f);
        var eased = 1 - (1 - slide) * (1 - slide);
        card.anchoredPosition = CardAt + new Vector2(0, SlideFrom * (1 - eased) + BobHeight * MathF.Sin(elapsed * BobSpeed));
        if (Input.GetKeyDown(EscapeKey))
        {
            Press();
            return;
        }
        if (done) return;
        if (elapsed >= seconds)
        {
            done = true;
            service?.Finished(this, ShowResult.Finished);
            if (!rewarded)
            {
                Close();
                return;
            }
            countdown.text = GameTexts.Get(GameTexts.AdvertRewardEarned);
            var label = button.label;
            if (label != null) label.text = GameTexts.Get(GameTexts.AdvertContinue);
            return;
        }
        ShowCount();
    }

    /// <summary>The button: early it skips, after a finished reward it only closes.</summary>
    public void Press()
    {
        if (closed) return;
        if (!done)
        {
            done = true;
            service?.Finished(this, ShowResult.Skipped);
        }
        Close();
    }

    private void Close()
    {
        closed = true;
        Destroy(gameObject);
        service?.Closed(this);
    }

    private void ShowCount()
    {
        var whole = Math.Clamp((int)MathF.Ceiling(seconds - elapsed), 0, counts.Length - 1);
        if (whole == shownCount) return;
        shownCount = whole;
        countdown.text = counts[whole];
    }

    // Made once per card, so the countdown makes no strings while it runs.
    private static string[] Counts(string prefix, float seconds)
    {
        var n = Math.Max(0, (int)MathF.Ceiling(seconds));
        var texts = new string[n + 1];
        for (var i = 0; i <= n; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
