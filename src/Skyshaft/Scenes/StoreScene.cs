using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Store;

namespace Skyshaft.Scenes;

/// <summary>
/// The scene "Store": the money and the way back at the top, the suit carousel, the upgrade
/// rows with their tips, and the floating offer of the rewarded video at the bottom.
/// Canvas units of the 270 x 480 reference screen, y up.
/// </summary>
public static class StoreScene
{
    public const float CarouselSpacing = UIScrollRectSnap.Spacing;
    /// <summary>
    /// The upgrade rows stand from under their heading down to 50 units above the foot of the shortest
    /// view, clear of the offer's bob: six rows 42 apart fill it, more share it in thinner rows.
    /// </summary>
    public const float FirstRowTop = -182f;
    public const float RowsFoot = -430f;
    public const float MaxRowStep = 42f;
    public const float RowGap = 4f;
    public static readonly float RowStep = MathF.Min(MaxRowStep, (FirstRowTop - RowsFoot + RowGap) / StatTable.All.Length);
    public static readonly float RowHeight = RowStep - RowGap;
    public const float RowWidth = 262f;
    /// <summary>
    /// Room for the longest price a button can show, "$100,000,000" and a little air: prices are
    /// whole 32-bit numbers, and from a billion money is written short ("$2.14B").
    /// </summary>
    public static readonly Vector2 BuyButtonSize = new(78, 26);
    /// <summary>A switch's word stands over the "Suits" heading, between the top row and the suit card.</summary>
    public const float SaidWordTop = -32f;
    /// <summary>The offer's bob: it swings about 3 units either side of its rest height.</summary>
    public const float AdButtonSpeed = 0.15f;

    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1);
    private static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    public static void Build(GameHost host)
    {
        var assets = host.Assets;
        host.CreateObject("SaveData").AddComponent<SaveData>();
        AdsManager.Create(host);
        host.CreateObject("Main Camera", Tags.MainCamera).AddComponent<Camera>(c => c.backgroundColor = assets.PaletteColor("outline"));
        StoreSoundManager.Create(host, SoundNames.StoreMusic);

        var canvas = StoreUi.Canvas(host, "Canvas").gameObject;
        StoreUi.Backdrop(canvas);
        var manager = canvas.AddComponent<StoreManager>();

        var back = StoreUi.Button(canvas, "BackButton", GameTexts.Get(GameTexts.Back), TopLeft, new Vector2(8, -8), new Vector2(70, 24));
        StoreUi.AddIcon(back, "UI/BackIcon");
        back.onClick.AddListener(manager.LoadLaunch);

        var moneyBox = StoreUi.Box(canvas, "Money", TopRight, new Vector2(-8, -8), new Vector2(110, 24));
        var coin = UiBuilder.Image(moneyBox.gameObject, "Coin", Color.White, assets.Sprite("UI/Money"));
        coin.rectTransform.Place(Left, new Vector2(7, 0), new Vector2(12, 12));
        var money = StoreUi.Label(moneyBox.gameObject, "MoneyText", "", Right, new Vector2(-7, 0), new Vector2(84, 12), TextAnchor.MiddleRight, "money");
        money.gameObject.AddComponent<StoreMoney>(m => m.text = money);

        var historyButton = StoreUi.Button(canvas, "HistoryButton", GameTexts.Get(GameTexts.Runs), TopLeft, new Vector2(84, -8), new Vector2(62, 24));
        StoreUi.AddIcon(historyButton, "UI/HistoryIcon");

        var suitsTitle = StoreUi.Label(canvas, "SuitsTitle", SuitsTitle.Plain, Top, new Vector2(0, -40), new Vector2(300, 12), TextAnchor.MiddleCenter, "textDim");
        suitsTitle.gameObject.AddComponent<SuitsTitle>(t => t.text = suitsTitle);
        BuildCarousel(canvas);

        var info = BuildRows(canvas);

        var offer = StoreUi.Button(canvas, "WatchAdButton", GameTexts.Get(GameTexts.WatchAdvert), Bottom, new Vector2(0, 14), new Vector2(150, 26));
        StoreUi.AddIcon(offer, "UI/AdIcon");
        offer.gameObject.AddComponent<WatchAdButton>(w => w.speed = AdButtonSpeed);

        // Built last, so the tips lie over everything else of the store.
        var explanation = BuildTips(canvas);
        for (var i = 0; i < info.Length; i++) info[i].onClick.AddListener(explanation.ShowFor(StatTable.All[i].Stat));
        var history = BuildHistory(canvas);
        historyButton.onClick.AddListener(history.Open);
        // Beside the run history, opened from it: the lifetime numbers and the achievements.
        var stats = StoreGoalsUi.Stats(canvas);
        var achievements = StoreGoalsUi.Achievements(canvas);
        var historyBox = history.gameObject;
        var statsButton = StoreUi.Button(historyBox, "StatsButton", Data.GameTexts.Get(Data.GameTexts.StatsTitle), Top, new Vector2(-56, -328), new Vector2(100, 24));
        var achievementsButton = StoreUi.Button(historyBox, "AchievementsButton", Data.GameTexts.Get(Data.GameTexts.AchievementsTitle), Top, new Vector2(56, -328), new Vector2(100, 24));
        statsButton.onClick.AddListener(() => { history.Close(); stats.Open(); });
        achievementsButton.onClick.AddListener(() => { history.Close(); achievements.Open(); });
        AchievementToast.Build(host, canvas, -36, GoalsUi.ToastSize);

        canvas.AddComponent<BackKey>(k => k.onBack = () =>
        {
            if (stats.IsShowing) stats.Close();
            else if (achievements.IsShowing) achievements.Close();
            else if (history.IsShowing) history.Close();
            else if (explanation.IsShowing) explanation.Hide();
            else manager.LoadLaunch();
        });
        ScreenOverlay.Build(host, SaidWordTop);
    }

    private static void BuildCarousel(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var view = UiBuilder.Rect(canvas, "Carousel");
        view.Place(Top, new Vector2(0, -58), new Vector2(UIScrollRectSnap.SuitWidth, 96));
        view.gameObject.AddComponent<RectMask>();
        var row = UiBuilder.HorizontalLayout(view.gameObject, "Suits", CarouselSpacing);
        var content = row.rectTransform;
        var count = Suits.All.Length;
        content.Place(Left, Vector2.Zero, new Vector2(count * UIScrollRectSnap.SuitWidth + (count - 1) * CarouselSpacing, 96));
        view.gameObject.AddComponent<ScrollRect>(s => s.content = content);

        foreach (var (name, price) in Suits.All)
        {
            var suit = StoreUi.Button(row.gameObject, name, "", Left, Vector2.Zero, new Vector2(UIScrollRectSnap.SuitWidth, 96));
            // The suit's colour (cyan, or green when equipped) tints the lighter panel, in keeping with the palette.
            suit.GetComponent<Image>()!.sprite = assets.Sprite("UI/Panel_light");
            suit.transition = ButtonTransition.ColorTint;
            var portrait = UiBuilder.Image(suit.gameObject, "Portrait", Color.White, assets.Sprite(Suits.Picture(name) + "_portrait"));
            portrait.rectTransform.Place(Left, new Vector2(14, 2), new Vector2(56, 56));
            StoreUi.Label(suit.gameObject, "Name", name, Left, new Vector2(80, 14), new Vector2(124, 18), TextAnchor.MiddleLeft, "text", StoreUi.LargeFont);
            var priceText = StoreUi.Label(suit.gameObject, "PriceText", "", Left, new Vector2(80, -14), new Vector2(124, 14), TextAnchor.MiddleLeft, "money");
            priceText.wrap = false;
            var launcher = suit.gameObject.AddComponent<StoreLauncher>(l =>
            {
                l.launcherName = name;
                l.price = price;
                l.priceText = priceText;
            });
            suit.onClick.AddListener(launcher.ButtonPress);
        }

        var snap = view.gameObject.AddComponent<UIScrollRectSnap>(s =>
        {
            s.layout = row;
            s.rect = content;
        });
        Arrow(canvas, "ArrowLeft", TopLeft, new Vector2(2, -92), snap.MoveLeft);
        Arrow(canvas, "ArrowRight", TopRight, new Vector2(-2, -92), snap.MoveRight);
    }

    /// <summary>
    /// The sprite argument does double duty: it names the object and picks the two images, so
    /// "ArrowLeft" needs both UI/ArrowLeft and UI/ArrowLeft_pressed.
    /// </summary>
    private static void Arrow(GameObject canvas, string sprite, Vector2 anchor, Vector2 at, Action move)
    {
        var assets = canvas.Host.Assets;
        var arrow = UiBuilder.Button(canvas, sprite, "", 0, Color.White, assets.Sprite("UI/" + sprite));
        arrow.rectTransform.Place(anchor, at, new Vector2(24, 28));
        arrow.transition = ButtonTransition.SpriteSwap;
        arrow.pressedSprite = assets.Sprite("UI/" + sprite + "_pressed");
        arrow.onClick.AddListener(move);
    }

    /// <summary>The sheet of the stats' icons: one picture for each stat, in the stat table's order.</summary>
    public const string StatIconSheet = "UI/StatIcons";

    /// <summary>The stats' icons by stat; a sheet that lacks one for a stat is an error naming the sheet and the stat.</summary>
    public static Sprite[] StatIcons(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var icons = assets.SpriteFrames(StatIconSheet);
        if (icons.Length < StatTable.All.Length)
            throw new AssetException(StatIconSheet, $"has {icons.Length} pictures, so the stat {StatTable.All[icons.Length].Key} has no icon");
        return icons;
    }

    /// <summary>A row for each stat; their info buttons, by stat, open the tips.</summary>
    private static Button[] BuildRows(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var icons = StatIcons(assets);
        StoreUi.Label(canvas, "UpgradesTitle", GameTexts.Get(GameTexts.UpgradesTitle), Top, new Vector2(0, -160), new Vector2(120, 12), TextAnchor.MiddleCenter, "textDim");
        Decoration(canvas, new Vector2(-74, -154));
        Decoration(canvas, new Vector2(74, -154));

        var infos = new Button[StatTable.All.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            var stat = StatTable.All[i];
            var row = StoreUi.Box(canvas, stat.Key + "Row", Top, new Vector2(0, FirstRowTop - i * RowStep), new Vector2(RowWidth, RowHeight));
            var go = row.gameObject;

            var info = UiBuilder.Button(go, "Info", "", 0, Color.White, icons[i]);
            info.rectTransform.Place(Left, new Vector2(6, 0), new Vector2(16, 16));
            infos[i] = info;
            // The "?" on the icon's corner says the icon opens the stat's tip.
            var ask = StoreUi.Label(info.gameObject, "Ask", Data.GameTexts.Get(Data.GameTexts.TipMark), new Vector2(1, 0), new Vector2(4, -2), new Vector2(8, 10), TextAnchor.MiddleCenter, "money");
            ask.outlineColor = assets.PaletteColor("outline");
            ask.raycastTarget = false;

            StoreUi.Label(go, "Name", GameTexts.Get(stat.TitleKey), Left, new Vector2(30, 8), new Vector2(90, 12));
            // The value now, an arrow, and what the next level gives: "4220 m/s > 4360 m/s" at the widest.
            var count = StoreUi.Label(go, "CountText", "", Left, new Vector2(62, 8), new Vector2(50, 12), TextAnchor.MiddleRight, "accent");
            count.wrap = false;
            var arrow = UiBuilder.Image(go, "NextArrow", Color.White, assets.Sprite("UI/NextArrow"));
            arrow.rectTransform.Place(Left, new Vector2(114, 8), new Vector2(7, 7));
            var next = StoreUi.Label(go, "NextText", "", Left, new Vector2(123, 8), new Vector2(50, 12), TextAnchor.MiddleLeft, "good");
            next.wrap = false;
            // The bar runs from level 1 to the top; a stat whose first level is its top shows it full.
            var top = stat.TopLevel(GameData.Current);
            var bar = StoreUi.Slider(go, "Slider", Math.Min(1, top - 1), top, 1, interactable: false, "accent");
            bar.rectTransform.Place(Left, new Vector2(30, -8), new Vector2(94, 8));
            bar.wholeNumbers = true;
            var level = StoreUi.Label(go, "LevelText", "", Left, new Vector2(128, -8), new Vector2(44, 12), TextAnchor.MiddleRight, "textDim");
            level.wrap = false;

            var buy = StoreUi.Button(go, "BuyButton", "", Right, new Vector2(-6, 0), BuyButtonSize);
            buy.label!.wrap = false; // a price broken over two lines reads as two numbers
            var slider = go.AddComponent<StoreSlider>(s =>
            {
                s.stat = stat.Stat;
                s.slider = bar;
                s.button = buy;
                s.CountText = count;
                s.NextText = next;
                s.NextArrow = arrow.gameObject;
                s.LevelText = level;
            });
            // The press itself buys, greyed or not, so a refusal is heard and a hold keeps buying.
            buy.gameObject.AddComponent<PointerTrigger>().onPointerDown.AddListener(slider.PressButton);
        }
        return infos;
    }

    private static void Decoration(GameObject canvas, Vector2 at)
    {
        var assets = canvas.Host.Assets;
        var frames = assets.SpriteFrames("UI/UpgradeAnim");
        var image = UiBuilder.Image(canvas, "UpgradeAnim", Color.White, frames[0]);
        image.rectTransform.Place(Top, at, new Vector2(24, 24));
        var animator = image.gameObject.AddComponent<Animator>();
        // A single frame at rate 0 stands still. The second state plays the whole sheet at the
        // sheet's own rate and is tied to the parameter that UpgradeAnim names; PlayToEnd is set
        // on that state alone.
        animator.AddState("Idle", [frames[0]], 0);
        animator.AddState(new AnimatorState("Anim", frames, assets.SpriteFps("UI/UpgradeAnim"), [UpgradeAnim.AnimParameter]) { PlayToEnd = true });
        image.gameObject.AddComponent<UpgradeAnim>(u => u.animator = animator);
    }

    /// <summary>
    /// The size of the plot itself. The backing is 8 larger each way and starts 4 higher, which
    /// gives a border of 4 on every side.
    /// </summary>
    public static readonly Vector2 HistoryChartSize = new(226, 150);

    /// <summary>The run history over the store: a bar per run, marks for what was bought after it.</summary>
    private static HistoryPanel BuildHistory(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var overlay = UiBuilder.Panel(canvas, "HistoryOverlay", assets.PaletteColor("overlay"));
        var close = overlay.gameObject.AddComponent<Button>(b => b.transition = ButtonTransition.None);
        var box = StoreUi.Box(overlay.gameObject, "History", Centre, new Vector2(0, 10), StoreGoalsUi.BoxSize, light: true).gameObject;
        StoreUi.Label(box, "Title", GameTexts.Get(GameTexts.HistoryTitle), Top, new Vector2(0, -14), new Vector2(220, 18), TextAnchor.MiddleCenter, "text", StoreUi.LargeFont);
        var summary = StoreUi.Label(box, "Summary", "", Top, new Vector2(0, -40), new Vector2(226, 12), TextAnchor.MiddleCenter, "money");
        var topLabel = StoreUi.Label(box, "TopLabel", "", TopLeft, new Vector2(12, -56), new Vector2(120, 12), TextAnchor.MiddleLeft, "textDim");
        StoreUi.Box(box, "ChartBack", Top, new Vector2(0, -68), HistoryChartSize + new Vector2(8, 8));
        var chart = UiBuilder.Rect(box, "Chart");
        chart.Place(Top, new Vector2(0, -72), HistoryChartSize);
        var plot = UiBuilder.Rect(chart.gameObject, "Plot");
        plot.Place(Vector2.Zero, Vector2.Zero, HistoryChartSize);
        var last = StoreUi.Label(box, "LastRun", "", Top, new Vector2(0, -240), new Vector2(226, 24), TextAnchor.UpperCenter, "textDim");
        last.wrap = true;
        var bars = plot.gameObject.AddComponent<RectSet>();
        // The marks hang from a line 6 units under the chart.
        var marksRow = UiBuilder.Rect(box, "Marks");
        marksRow.Place(Top, new Vector2(0, -72 - HistoryChartSize.Y - 6), new Vector2(HistoryChartSize.X, 0));
        var marks = marksRow.gameObject.AddComponent<RectSet>();
        bars.Reserve(RunHistory.MaxRuns);
        marks.Reserve(RunHistory.MaxRuns);
        var panel = box.AddComponent<HistoryPanel>(h =>
        {
            h.overlay = overlay.gameObject;
            h.chartSize = HistoryChartSize;
            h.bars = bars;
            h.marks = marks;
            h.barColour = assets.PaletteColor("accent");
            h.bestColour = assets.PaletteColor("money");
            h.markColour = assets.PaletteColor("good");
        });
        panel.summary = summary;
        panel.lastRun = last;
        panel.topLabel = topLabel;
        StoreUi.Label(box, "Key", GameTexts.Get(GameTexts.HistoryKey), Top, new Vector2(0, -268), new Vector2(226, 12), TextAnchor.MiddleCenter, "good");
        // "Watch" for the last and the best kept run, under the chart's key.
        var watchLast = StoreUi.Button(box, "WatchLastButton", GameTexts.Get(GameTexts.HistoryWatchLast), Top, new Vector2(-56, -300), new Vector2(100, 24));
        var watchBest = StoreUi.Button(box, "WatchBestButton", GameTexts.Get(GameTexts.HistoryWatchBest), Top, new Vector2(56, -300), new Vector2(100, 24));
        box.AddComponent<WatchButtons>(w =>
        {
            w.last = watchLast;
            w.best = watchBest;
        });
        StoreUi.Label(box, "Close", GameTexts.Get(GameTexts.TapToClose), Bottom, new Vector2(0, 8), new Vector2(200, 12), TextAnchor.MiddleCenter, "textDim");
        close.onClick.AddListener(panel.Close);
        overlay.gameObject.SetActive(false);
        return panel;
    }

    private static ExplanationManager BuildTips(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var icons = StatIcons(assets);
        var overlay = UiBuilder.Panel(canvas, "TipOverlay", assets.PaletteColor("overlay"));
        var close = overlay.gameObject.AddComponent<Button>(b => b.transition = ButtonTransition.None);
        var tips = new GameObject[StatTable.All.Length];
        for (var i = 0; i < tips.Length; i++)
        {
            var stat = StatTable.All[i];
            var box = StoreUi.Box(overlay.gameObject, stat.Key + "Tip", Centre, new Vector2(0, 20), new Vector2(236, 150), light: true);
            var go = box.gameObject;
            var icon = UiBuilder.Image(go, "Icon", Color.White, icons[i]);
            icon.rectTransform.Place(TopLeft, new Vector2(12, -12), new Vector2(32, 32));
            StoreUi.Label(go, "Title", GameTexts.Get(stat.TitleKey), TopLeft, new Vector2(54, -18), new Vector2(170, 18), TextAnchor.MiddleLeft, "text", StoreUi.LargeFont);
            var text = StoreUi.Label(go, "Text", GameTexts.Get(stat.TipKey), Top, new Vector2(0, -54), new Vector2(212, 70), TextAnchor.UpperLeft);
            text.wrap = true;
            StoreUi.Label(go, "Close", GameTexts.Get(GameTexts.TapToClose), Bottom, new Vector2(0, 8), new Vector2(200, 12), TextAnchor.MiddleCenter, "textDim");
            go.SetActive(false);
            tips[i] = go;
        }
        var explanation = overlay.gameObject.AddComponent<ExplanationManager>(e =>
        {
            e.overlayPanel = overlay.gameObject;
            e.tips = tips;
        });
        close.onClick.AddListener(explanation.Hide);
        overlay.gameObject.SetActive(false);
        return explanation;
    }
}
