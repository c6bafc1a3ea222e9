using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Scenes;

/// <summary>
/// The screen furniture of a run, laid out at 270 × 480 canvas units, one unit per pixel of the UI
/// art: the level bar and height at the top, fuel and health at the bottom, the start screen's
/// buttons, tip and bobbing hint, the results page, the frames-per-second readout and the line that
/// says an old save could not be read. <see cref="Build"/> hands the run manager its labels, page and
/// buttons and binds the buttons to its scene changes.
/// </summary>
public static class MainSceneUi
{
    public static readonly Vector2 CanvasSize = new(270, 480);
    /// <summary>The pixel font's cell is 9 high: small text at 1×, big text at 2×.</summary>
    public const int SmallFont = 9;
    public const int BigFont = 18;

    // The level bar: its frame, and the coloured segments 3 units inside it.
    public static readonly Vector2 LevelBarSize = new(252, 14);
    /// <summary>Below the strip where the frame-rate readout draws when it is on.</summary>
    public const float LevelBarTop = -12;
    public const float BarInset = 3;
    public static readonly Vector2 DotSize = new(9, 9);
    public const float HeightTextTop = -32;
    /// <summary>The level's arrival: its name at three times the font across the upper view, its number under it.</summary>
    public const float BannerTop = -150;
    public const int BannerFont = 27;
    /// <summary>The banner takes its level's bar colour this far toward white, so a dark level's name still reads over its sky.</summary>
    public const float BannerLighten = 0.4f;
    // The money readout: the coin and the amount at the left under the level bar, "x2" under them.
    public const float MoneyTop = -31;
    public const float MoneyCoinX = 8;
    public static readonly Vector2 MoneyTextSize = new(76, 12);
    public const float DoubledTop = -45;
    /// <summary>Enemies marked at the view's edges at once, at most.</summary>
    public const int EdgeMarkerCount = 8;
    /// <summary>The chevrons at twice their art, so they catch the eye at the edge of sight.</summary>
    public const float EdgeMarkerScale = 2;

    // The bottom bars: icons from the tip sheet, then the framed bars.
    public const float BarsBottom = 28;
    public static readonly Vector2 IconSize = new(12, 12);
    public const float FuelIconX = 8;
    public const float FuelBarX = 24;
    public static readonly Vector2 FuelBarSize = new(110, 12);
    public const float HealthIconX = 140;
    public const float HealthBarX = 156;
    public static readonly Vector2 HealthBarSize = new(104, 12);
    public const int FuelIcon = 4;
    public const int HealthIcon = 5;

    // The start screen.
    /// <summary>The tip of a player's first start, before any run: how to begin.</summary>
    public static string FirstTip => GameTexts.Get(GameTexts.FirstTip);
    public static readonly Vector2 TipSize = new(246, 52);
    /// <summary>The tip hangs below the game's name and the save notice, above the start ring.</summary>
    public const float TipTop = -140;
    /// <summary>Padding of the tip inside its panel.</summary>
    public const int PanelBorder = 8;
    public static readonly Vector2 StartButtonSize = new(30, 28);
    // The start screen: the game's name under the level bar, the best under it, and the Store
    // button with its label and the count of upgrades the money pays for.
    public const float LogoTop = -44;
    /// <summary>The object that holds the start screen's name, best and offer (a replay's banner stands there instead).</summary>
    public const string StartTitleName = "StartTitle";
    /// <summary>The results page, and the row of its card that holds the "Watch" buttons (empty while a replay is watched).</summary>
    public const string ResultsPageName = "ResultsPage", WatchRowName = "WatchRow";
    public const float StartBestTop = -90;
    public const float StartPurchaseTop = -103;
    public static readonly Vector2 StoreButtonSize = new(78, 28);
    public const float StartButtonBottom = 56;
    /// <summary>
    /// The hint taps the start ring: its finger in the ring's lower half, "TAP HERE" just under it at
    /// every point of its bob (world units), so the missions card fits between it and the avatar.
    /// </summary>
    public static readonly Vector3 HintPosition = new(0, -0.54f, 0);
    public static readonly Vector2 HintSize = new(52, 46);
    /// <summary>One canvas unit of the hint is one pixel of the run's 48-pixel world unit.</summary>
    public const float HintUnitsPerPixel = 1f / 48f;
    /// <summary>
    /// The save notice takes up to four lines on its own dark card, from just under the level bar to
    /// the tip: the height label above the tip is empty until the climb begins, when the notice goes.
    /// </summary>
    public const float NoticeTop = -28;
    public static readonly Vector2 NoticeSize = new(258, 72);

    /// <summary>The line that says progress is not being saved: two lines of small text at the very foot, under the bars.</summary>
    public const float SaveFailureBottom = 1;
    public static readonly Vector2 SaveFailureSize = new(266, 26);
    public const int SaveFailureBorder = 3;

    // The results page: the cause and the money, how far the run got, the chart, and the ways on.
    public static readonly Vector2 ResultsSize = new(230, 390);
    public const float ResultsRaise = 17;
    /// <summary>The coin's centre, left of the card's middle, so coin and a four-digit amount sit centred.</summary>
    public const float ResultsCoinX = -40;
    public const float ResultsMoneyWidth = 150;
    public static readonly Vector2 ResultsButtonSize = new(64, 28);
    public static readonly Vector2 PlayAgainSize = new(76, 28);
    /// <summary>Store left, Play again in the middle, Settings right.</summary>
    public const float ResultsButtonGap = 74;
    public const float ResultsButtonBottom = 14;
    /// <summary>The "Watch" row sits in the card, over the ways on.</summary>
    public static readonly Vector2 WatchButtonSize = new(100, 24);
    public const float WatchButtonGap = 54;
    public const float WatchRowTop = -322;
    /// <summary>The reward's "x2" beside the money as it counts up.</summary>
    public const float ResultsDoubledX = 84;
    /// <summary>The money row's coin, and the height reached under it.</summary>
    public const float ResultsMoneyTop = -90;
    public const float ResultsHeightTop = -112;
    public const float NextLevelTop = -147;
    public const float ResultsBestTop = -160;
    /// <summary>The chart's heights along its foot, and what the next purchase needs.</summary>
    public const float ChartAxisLabelTop = -272;
    public const float ChartKeyTop = -288;
    public const float PurchaseLineTop = -302;
    public static readonly Color StoreTint = new(0, 1, 1, 1);
    public const float NewBestTop = -177;
    public static readonly Vector2 ChartSize = new(200, 48);
    public const float ChartTop = -217;
    public const int ChartColumns = 100;
    /// <summary>Hits and kills past these counts go unmarked; the chart would be a solid bar by then.</summary>
    public const int ChartMarks = 48;
    public static readonly Vector2 ChartMarkSize = new(1, 5);
    /// <summary>A hit's line crosses the whole chart, faint enough to read the dots through.</summary>
    public const float HitLineAlpha = 0.55f;
    public const int BurstBits = 28;
    public static readonly Vector2 BurstBitSize = new(3, 3);

    public static MainSceneControls Build(GameHost host, LevelManager manager)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(manager);
        var assets = host.Assets;
        var canvas = UiBuilder.Canvas(host, "HUD", CanvasSize);
        var root = canvas.gameObject;

        var progress = LevelBar(host, root, manager);
        var height = UiBuilder.Text(root, "HeightText", "", BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("height"));
        height.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, HeightTextTop), new Vector2(200, BigFont));
        height.wrap = false;
        height.outlineColor = assets.PaletteColor("outline"); // reads over every level's sky and every enemy
        if (InstalledGame.Options.Daily == null) RunMoney(host, root, manager); // a daily climb pays nothing, so it shows no money

        var fuelBar = Bar(host, root, "Fuel", FuelIconX, FuelIcon, FuelBarX, FuelBarSize, "UI/FuelBar", out _);
        var fuel = fuelBar.gameObject.AddComponent<FuelSlider>(f => f.fill = fuelBar.fillRect!.GetComponent<Image>());
        var healthSlider = Bar(host, root, "Health", HealthIconX, HealthIcon, HealthBarX, HealthBarSize, "UI/HealthBar", out var healthFillArea);
        var health = healthSlider.gameObject.AddComponent<HealthSlider>(h =>
        {
            h.fillArea = healthFillArea;
            h.fill = healthSlider.fillRect!.GetComponent<Image>();
            h.dividerPrefab = HudPrefabs.HealthDivider;
        });
        fuel.slider = fuel.GetComponent<Slider>()!;
        health.slider = healthSlider;

        var settings = IconButton(host, root, "SettingsButton", "UI/SettingsIcon", new Vector2(0, 0), new Vector2(8, StartButtonBottom));
        var shop = StoreButton(host, root, out var storeBadge);
        var tip = Tip(host, root);
        var start = StartScreen(host, root, storeBadge);
        var hint = Hint(host);

        var noticeCard = Sliced(root, "SaveNotice", assets.Sprite("UI/Panel"), Color.White);
        noticeCard.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, NoticeTop), NoticeSize);
        var notice = UiBuilder.Text(noticeCard.gameObject, "SaveNoticeText", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("health"));
        notice.rectTransform.Stretch(PanelBorder);
        noticeCard.gameObject.AddComponent<SaveNotice>(n => n.label = notice);

        var bannerText = UiBuilder.Text(root, "LevelBanner", "", BannerFont, TextAnchor.MiddleCenter, assets.PaletteColor("accent"));
        bannerText.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, BannerTop), new Vector2(CanvasSize.X, BannerFont));
        bannerText.wrap = false;
        bannerText.outlineColor = assets.PaletteColor("outline");
        var bannerNumber = UiBuilder.Text(root, "LevelBannerNumber", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        bannerNumber.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, BannerTop - BannerFont / 2 - 10), new Vector2(CanvasSize.X, 12));
        bannerNumber.wrap = false;
        bannerNumber.outlineColor = assets.PaletteColor("outline");
        var banner = bannerText.gameObject.AddComponent<LevelBanner>(b =>
        {
            b.levelManager = manager;
            b.text = bannerText;
            b.number = bannerNumber;
            foreach (var name in LevelNames()) b.colours[name] = Lighter(Data.GameData.Current.LevelColour(assets, name, "bar"), BannerLighten);
        });

        var missionBanner = GoalsUi.Banner(host, root);
        GoalsUi.StartCard(host, start);

        EdgeMarkers(host, canvas, manager);
        var page = ResultsPage(host, root, out var money, out var cause, out var pageShop, out var pageSettings, out var resultsDoubled);
        // After the results page, so the line stands over its dimmed backdrop.
        SaveFailure(host, root);
        var story = ResultsStory(host, page.Transform.Children[0].GameObject);
        WatchRow(host, page.Transform.Children[0].GameObject, manager);
        var resultsMissions = GoalsUi.ResultsCard(host, page);
        var tracker = manager.GetComponent<MissionTracker>()!;
        tracker.banner = missionBanner;
        tracker.toast = AchievementToast.Build(host, root, GoalsUi.ToastTop, GoalsUi.ToastSize);
        manager.resultsMissions = resultsMissions;

        var fps = host.CreateObject("FPSDisplay").AddComponent<FPSDisplay>();
        var pause = PauseCard.Build(host, root, manager);
        AimCursor(host, canvas);

        manager.heightText = height;
        manager.heightResultsText = money;
        manager.deathText = cause;
        manager.panel = page;
        manager.SettingsButton = settings.gameObject;
        manager.ShopButton = shop.gameObject;
        manager.toolTip = tip.gameObject;
        manager.startScreen = start;
        settings.onClick.AddListener(manager.LoadSettings);
        shop.onClick.AddListener(manager.LoadStore);
        pageSettings.onClick.AddListener(manager.LoadSettings);
        pageShop.onClick.AddListener(manager.LoadStore);
        story.PlayAgain.onClick.AddListener(manager.PlayAgain);
        manager.resultsHeightText = story.Height;
        manager.resultsLevelText = story.Level;
        manager.resultsBestText = story.Best;
        manager.resultsNextLevelText = story.NextLevel;
        manager.resultsPurchaseText = story.Purchase;
        manager.resultsDoubled = resultsDoubled;
        manager.newBestBadge = story.Badge;
        manager.runChart = story.Chart;
        manager.burst = story.Burst;

        if (InstalledGame.Options.Daily != null)
        {
            DailyPages(host, root, start, tip, storeBadge, [shop, pageShop], [settings.gameObject, pageSettings.gameObject]);
            DailyResults(page.Transform.Children[0].GameObject, pageShop, story.PlayAgain, story.Purchase);
        }

        return new MainSceneControls(canvas, progress, height, fuel, health, tip, hint, fps, settings, shop,
            page, money, cause, pageShop, pageSettings, notice, pause, banner, story.PlayAgain, story.Height, story.Level,
            story.Best, story.Badge, story.Chart, story.Burst);
    }

    /// <summary>The level bar: one segment per level in the level's colour, the first drawn on top, and the dot.</summary>
    private static ProgressPanel LevelBar(GameHost host, GameObject root, LevelManager manager)
    {
        var assets = host.Assets;
        var frame = Sliced(root, "LevelBar", assets.Sprite("UI/LevelBar"), Color.White);
        frame.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, LevelBarTop), LevelBarSize);
        var bar = UiBuilder.Rect(frame.gameObject, "ProgressPanel");
        bar.Stretch(BarInset);
        var names = LevelNames();
        var segment = assets.Sprite("UI/LevelBar_segment");
        var count = names.Length;
        var width = LevelBarSize.X - 2 * BarInset;
        var segments = new RectTransform[count];
        // Every segment starts at the left edge and ends where its level's slice ends, so a later
        // (wider) one is drawn first and the earlier ones over it.
        for (var i = count - 1; i >= 0; i--)
        {
            var image = Sliced(bar.gameObject, "Level " + names[i], segment, Data.GameData.Current.LevelColour(assets, names[i], "bar"));
            image.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(
                ProgressPanel.TargetWidth(i, 0, width, ProgressPanel.CurrentLevelShare, count), LevelBarSize.Y - 2 * BarInset));
            segments[i] = image.rectTransform;
        }
        var dot = UiBuilder.Image(bar.gameObject, "Dot", Color.White, assets.Sprite("UI/LevelBar_dot"));
        dot.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, DotSize);
        dot.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        return bar.gameObject.AddComponent<ProgressPanel>(p =>
        {
            p.levelManager = manager;
            p.rectangles.AddRange(segments);
            p.pointer = dot.rectTransform;
        });
    }

    /// <summary>The coin and what the run has earned (the player's money before the launch), with "x2" while the reward doubles it.</summary>
    private static void RunMoney(GameHost host, GameObject root, LevelManager manager)
    {
        var assets = host.Assets;
        var topLeft = new Vector2(0, 1);
        var coin = UiBuilder.Image(root, "RunMoneyIcon", Color.White, assets.Sprite("UI/Money"));
        coin.rectTransform.Place(topLeft, new Vector2(MoneyCoinX, MoneyTop), IconSize);
        coin.rectTransform.pivot = new Vector2(0, 1);
        var text = UiBuilder.Text(root, "RunMoneyText", "", SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("money"));
        text.rectTransform.Place(topLeft, new Vector2(MoneyCoinX + IconSize.X + 3, MoneyTop), MoneyTextSize);
        text.rectTransform.pivot = new Vector2(0, 1);
        text.wrap = false;
        text.outlineColor = assets.PaletteColor("outline");
        var doubled = UiBuilder.Text(root, "RunMoneyDoubled", GameTexts.Get(GameTexts.MoneyDoubled), SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("good"));
        doubled.rectTransform.Place(topLeft, new Vector2(MoneyCoinX + 2, DoubledTop), new Vector2(40, 12));
        doubled.rectTransform.pivot = new Vector2(0, 1);
        doubled.wrap = false;
        doubled.outlineColor = assets.PaletteColor("outline");
        manager.runMoney = root.AddComponent<RunMoney>(m =>
        {
            m.text = text;
            m.doubled = doubled.gameObject;
            m.levelManager = manager;
        });
    }

    /// <summary>An icon and a framed bar whose fill spans the frame's inside; returns the bar control.</summary>
    private static Slider Bar(GameHost host, GameObject root, string name, float iconX, int icon, float barX, Vector2 size, string frameSprite, out GameObject fillArea)
    {
        var assets = host.Assets;
        var iconImage = UiBuilder.Image(root, name + "Icon", Color.White, assets.Sprite("UI/TipIcons", icon));
        iconImage.rectTransform.Place(Vector2.Zero, new Vector2(iconX, BarsBottom), IconSize);
        var frame = Sliced(root, name + "Bar", assets.Sprite(frameSprite), Color.White);
        frame.rectTransform.Place(Vector2.Zero, new Vector2(barX, BarsBottom), size);
        var slider = UiBuilder.Slider(frame.gameObject, name + "Slider", 0, 1, 1, Color.Clear, Color.White, interactable: false);
        slider.rectTransform.Stretch(BarInset);
        var fill = slider.fillRect!.GetComponent<Image>()!;
        fill.sprite = assets.Sprite(frameSprite + "_fill");
        fill.type = ImageType.Sliced;
        fillArea = slider.fillRect.parent!.gameObject;
        return slider;
    }

    private static Button IconButton(GameHost host, GameObject root, string name, string iconSprite, Vector2 corner, Vector2 position)
    {
        var button = StyledButton(host, root, name, "", null);
        button.rectTransform.Place(corner, position, StartButtonSize);
        var icon = UiBuilder.Image(button.gameObject, "Icon", Color.White, host.Assets.Sprite(iconSprite));
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(16, 16));
        return button;
    }

    /// <summary>The start screen's Store button: the garage, the word, and the count of upgrades ready to buy on its corner.</summary>
    private static Button StoreButton(GameHost host, GameObject root, out Text badge)
    {
        var assets = host.Assets;
        var button = StyledButton(host, root, "ShopButton", GameTexts.Get(GameTexts.StoreButton), StoreTint);
        button.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, StartButtonBottom), StoreButtonSize);
        button.rectTransform.pivot = new Vector2(1, 0);
        var label = button.label!.rectTransform;
        label.anchoredPosition += new Vector2(8, 0);
        var icon = UiBuilder.Image(button.gameObject, "Icon", Color.White, assets.Sprite("UI/StoreIcon"));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 1), new Vector2(16, 16));
        badge = UiBuilder.Text(button.gameObject, "StoreBadge", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(0, 2), new Vector2(14, 12));
        badge.outlineColor = assets.PaletteColor("outline");
        badge.wrap = false;
        return button;
    }

    /// <summary>The game's name, the best so far and how far the next purchase is, shown until the launch.</summary>
    private static GameObject StartScreen(GameHost host, GameObject root, Text storeBadge)
    {
        var assets = host.Assets;
        var top = new Vector2(0.5f, 1);
        var holder = UiBuilder.Rect(root, StartTitleName);
        holder.Stretch();
        var logoSprite = assets.Sprite("UI/Logo");
        var logo = UiBuilder.Image(holder.gameObject, "Logo", Color.White, logoSprite);
        logo.rectTransform.Place(top, new Vector2(0, LogoTop), new Vector2(logoSprite.Width, logoSprite.Height));
        logo.rectTransform.pivot = new Vector2(0.5f, 1);
        var best = UiBuilder.Text(holder.gameObject, "StartBest", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        best.rectTransform.Place(top, new Vector2(0, StartBestTop), new Vector2(200, 12));
        best.outlineColor = assets.PaletteColor("outline");
        best.wrap = false;
        var purchase = UiBuilder.Text(holder.gameObject, "StartPurchase", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        purchase.rectTransform.Place(top, new Vector2(0, StartPurchaseTop), new Vector2(250, 12));
        purchase.outlineColor = assets.PaletteColor("outline");
        purchase.wrap = false;
        DailyRow(host, holder.gameObject);
        holder.gameObject.AddComponent<StartScreen>(s =>
        {
            s.best = best;
            s.purchase = purchase;
            s.storeBadge = storeBadge;
        });
        return holder.gameObject;
    }

    /// <summary>"Daily climb" and the line on today's attempt, between the offer and the tip.</summary>
    private static void DailyRow(GameHost host, GameObject holder)
    {
        var assets = host.Assets;
        var top = new Vector2(0.5f, 1);
        // The button and the line beside it are centred as one row, so the longest line keeps off the wall.
        var rowLeft = -(DailyButtonSize.X + DailyRowSpacing + DailyTodayWidth) / 2;
        var button = StyledButton(host, holder, "DailyButton", GameTexts.Get(GameTexts.DailyClimb), null);
        button.rectTransform.Place(top, new Vector2(rowLeft + DailyButtonSize.X / 2, DailyRowTop), DailyButtonSize);
        var today = UiBuilder.Text(holder, "DailyToday", "", SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("text"));
        today.rectTransform.Place(top, new Vector2(rowLeft + DailyButtonSize.X + DailyRowSpacing + DailyTodayWidth / 2, DailyRowTop),
            new Vector2(DailyTodayWidth, DailyButtonSize.Y));
        today.outlineColor = assets.PaletteColor("outline");
        today.wrap = false;
        holder.AddComponent<DailyButton>(d =>
        {
            d.button = button;
            d.today = today;
        });
    }

    /// <summary>A daily climb's own pieces (only its scene has them): the days card where the missions' stands, and what the start screen and the results page say.</summary>
    private static void DailyPages(GameHost host, GameObject root, GameObject start, TooltipText tip, Text storeBadge, Button[] back, GameObject[] careerOnly)
    {
        var assets = host.Assets;
        var card = Sliced(start, "DailyDays", assets.Sprite("UI/Panel"), Color.White);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, GoalsUi.StartCardBottom), DaysCardSize);
        card.rectTransform.pivot = new Vector2(0.5f, 0);
        var top = new Vector2(0.5f, 1);
        var width = DaysCardSize.X - 2 * GoalsUi.Border;
        var heading = UiBuilder.Text(card.gameObject, "DailyDaysHeading", "", SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("accent"));
        heading.rectTransform.Place(top, new Vector2(0, -GoalsUi.Border), new Vector2(width, GoalsUi.LineHeight + 2));
        heading.wrap = false;
        var lines = new Text[DaysShown];
        var causes = new Text[DaysShown];
        for (var i = 0; i < DaysShown; i++)
        {
            var y = -GoalsUi.Border - DailyStart.LineHeight - 4 - DailyStart.LineHeight * i;
            lines[i] = UiBuilder.Text(card.gameObject, "DailyDay" + i, "", SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("text"));
            lines[i].rectTransform.Place(top, new Vector2(0, y), new Vector2(width, GoalsUi.LineHeight));
            lines[i].wrap = false;
            causes[i] = UiBuilder.Text(card.gameObject, "DailyDayCause" + i, "", SmallFont, TextAnchor.MiddleRight, assets.PaletteColor("health"));
            causes[i].rectTransform.Place(top, new Vector2(0, y), new Vector2(width, GoalsUi.LineHeight));
            causes[i].wrap = false;
        }
        var best = start.Transform.Children;
        Text? title = null, status = null;
        foreach (var child in best)
        {
            if (child.GameObject.Name == "StartBest") title = child.GameObject.GetComponent<Text>();
            if (child.GameObject.Name == "StartPurchase") status = child.GameObject.GetComponent<Text>();
        }
        root.AddComponent<DailyStart>(d =>
        {
            d.title = title!;
            d.status = status!;
            d.storeBadge = storeBadge;
            d.tip = tip.text;
            d.daysHeading = heading;
            d.daysCard = card.rectTransform;
            d.dayLines = lines;
            d.dayCauses = causes;
            d.backButtons = back;
            d.careerOnly = careerOnly;
        });
    }

    /// <summary>
    /// A daily climb's results page has no settings button: "Back" and "Play again" stand as a pair
    /// in the middle, and the day's line may take two lines ("Daily climb, 2 Jan: 4,489 m" over
    /// "(practice)") in the room the "Watch" row leaves. It pays nothing, so it has no money row:
    /// what stands under it moves up into its place and the card ends that much sooner, one block.
    /// </summary>
    private static void DailyResults(GameObject card, Button back, Button playAgain, Text result)
    {
        const float moneyRow = ResultsMoneyTop - ResultsHeightTop;
        foreach (var child in card.Transform.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is { anchorMin.Y: 1 } rect && rect.anchoredPosition.Y <= ResultsHeightTop)
                rect.anchoredPosition += new Vector2(0, moneyRow);
        }
        var frame = card.GetComponent<RectTransform>()!;
        frame.sizeDelta -= new Vector2(0, moneyRow);
        frame.anchoredPosition += new Vector2(0, moneyRow / 2); // its top stays where the career's page has it

        var half = (ResultsButtonSize.X + DailyResultsSpacing + PlayAgainSize.X) / 2;
        back.rectTransform.anchoredPosition = new Vector2(-half + ResultsButtonSize.X / 2, ResultsButtonBottom);
        playAgain.rectTransform.anchoredPosition = new Vector2(half - PlayAgainSize.X / 2, ResultsButtonBottom);
        result.wrap = true;
        var box = result.rectTransform;
        box.sizeDelta = new Vector2(box.sizeDelta.X, 2 * box.sizeDelta.Y);
        box.anchoredPosition -= new Vector2(0, box.sizeDelta.Y / 4);
    }

    public const float DailyResultsSpacing = 12;

    public static readonly Vector2 DaysCardSize = new(258, DailyStart.CardPadding + DailyStart.LineHeight * (DaysShown + 1));
    /// <summary>The newest days: the card stays between the start hint and the avatar.</summary>
    public const int DaysShown = 3;

    public const float DailyRowTop = -122;
    public const float DailyRowSpacing = 6;
    public static readonly Vector2 DailyButtonSize = new(76, 18);
    /// <summary>Room for the longest line on today's attempt, "Today: 12,345 m (left)".</summary>
    public const float DailyTodayWidth = 132;

    /// <summary>A button on the UI art: stretched by its corners, swapped to its pressed look while held.</summary>
    internal static Button StyledButton(GameHost host, GameObject parent, string name, string label, Color? tint)
    {
        var assets = host.Assets;
        var button = UiBuilder.Button(parent, name, label, SmallFont, tint ?? Color.White, assets.Sprite("UI/Button"), assets.PaletteColor("buttonText"));
        var image = button.GetComponent<Image>()!;
        image.type = ImageType.Sliced;
        button.transition = ButtonTransition.SpriteSwap;
        button.pressedSprite = assets.Sprite("UI/Button_pressed");
        button.disabledSprite = assets.Sprite("UI/Button_disabled");
        return button;
    }

    private static TooltipText Tip(GameHost host, GameObject root)
    {
        var assets = host.Assets;
        var back = Sliced(root, "ToolTip", assets.Sprite("UI/Panel"), Color.White);
        back.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, TipTop), TipSize);
        var text = UiBuilder.RichText(back.gameObject, "TipText", FirstTip, SmallFont, "UI/TipIcons", TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        text.rectTransform.Stretch(PanelBorder);
        return back.gameObject.AddComponent<TooltipText>(t => t.text = text);
    }

    /// <summary>The bobbing hint stands in the world, under the start ring, on its own small canvas.</summary>
    private static TapHereText Hint(GameHost host)
    {
        var canvas = host.CreateObject("TapHere").AddComponent<Canvas>(c =>
        {
            c.renderMode = CanvasRenderMode.WorldSpace;
            c.worldUnitsPerUnit = HintUnitsPerPixel;
        });
        canvas.transform.Position = HintPosition;
        canvas.rectTransform.sizeDelta = HintSize;
        UiBuilder.Image(canvas.gameObject, "Hand", Color.White, host.Assets.Sprite("UI/TapHere"));
        return canvas.gameObject.AddComponent<TapHereText>();
    }

    private static GameObject ResultsPage(GameHost host, GameObject root, out Text money, out Text cause, out Button shop, out Button settings, out GameObject resultsDoubled)
    {
        var assets = host.Assets;
        var page = UiBuilder.Panel(root, ResultsPageName, assets.PaletteColor("overlay"));
        var card = Sliced(page.gameObject, "ResultsPanel", assets.Sprite("UI/ResultsPanel"), Color.White);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, ResultsRaise), ResultsSize);
        var cardGo = card.gameObject;

        var title = UiBuilder.Text(cardGo, "Title", GameTexts.Get(GameTexts.ResultsTitle), BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, BigFont));
        cause = UiBuilder.Text(cardGo, "DeathText", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("health"));
        cause.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(206, 2 * SmallFont + 4));
        // The coin leads the amount, which grows to its right as it counts up.
        var coin = UiBuilder.Image(cardGo, LevelManager.MoneyIconName, Color.White, assets.Sprite("UI/Money"));
        coin.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(ResultsCoinX, ResultsMoneyTop), IconSize);
        money = UiBuilder.Text(cardGo, "HeightResultsText", "", BigFont, TextAnchor.MiddleLeft, assets.PaletteColor("money"));
        money.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(ResultsCoinX + IconSize.X, -88), new Vector2(ResultsMoneyWidth, BigFont));
        money.rectTransform.pivot = new Vector2(0, 1);
        money.wrap = false;
        var doubled = UiBuilder.Text(cardGo, "ResultsDoubled", GameTexts.Get(GameTexts.MoneyDoubled), BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("good"));
        doubled.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(ResultsDoubledX, -88), new Vector2(40, BigFont));
        doubled.rectTransform.pivot = new Vector2(0.5f, 1);
        doubled.outlineColor = assets.PaletteColor("outline");
        doubled.gameObject.SetActive(false);
        resultsDoubled = doubled.gameObject;

        shop = StyledButton(host, cardGo, "StoreButton", GameTexts.Get(GameTexts.StoreButton), StoreTint);
        shop.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-ResultsButtonGap, ResultsButtonBottom), ResultsButtonSize);
        shop.rectTransform.pivot = new Vector2(0.5f, 0);
        settings = StyledButton(host, cardGo, "SettingsButton", GameTexts.Get(GameTexts.SettingsButton), null);
        settings.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(ResultsButtonGap, ResultsButtonBottom), ResultsButtonSize);
        settings.rectTransform.pivot = new Vector2(0.5f, 0);

        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    /// <summary>"Watch" for this run and for the best one, in the card over the ways on; each only while the host keeps it.</summary>
    private static WatchButtons WatchRow(GameHost host, GameObject card, LevelManager manager)
    {
        var row = UiBuilder.Rect(card, WatchRowName);
        row.Place(new Vector2(0.5f, 1), new Vector2(0, WatchRowTop), new Vector2(2 * WatchButtonGap + WatchButtonSize.X, WatchButtonSize.Y));
        var last = StyledButton(host, row.gameObject, "WatchLastButton", GameTexts.Get(GameTexts.WatchRun), null);
        last.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-WatchButtonGap, 0), WatchButtonSize);
        var best = StyledButton(host, row.gameObject, "WatchBestButton", GameTexts.Get(GameTexts.WatchBest), null);
        best.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(WatchButtonGap, 0), WatchButtonSize);
        return row.gameObject.AddComponent<WatchButtons>(w =>
        {
            w.last = last;
            w.best = best;
            w.levelManager = manager;
        });
    }

    private sealed record StoryControls(Text Height, Text Level, Text Best, GameObject Badge, RunChart Chart, ResultsBurst Burst, Button PlayAgain,
        Text NextLevel, Text Purchase);

    /// <summary>
    /// Under the money: the height reached, the level by name, the best before the run and the badge
    /// of a new one with its burst, the chart of why the run ended with its key, and "Play again"
    /// between the store and the settings. Built after the cause, so the cause stays the first text
    /// after the title.
    /// </summary>
    private static StoryControls ResultsStory(GameHost host, GameObject card)
    {
        var assets = host.Assets;
        var top = new Vector2(0.5f, 1);
        var height = UiBuilder.Text(card, "ResultsHeight", "", BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("height"));
        height.rectTransform.Place(top, new Vector2(0, ResultsHeightTop), new Vector2(206, BigFont));
        height.wrap = false;
        var level = UiBuilder.Text(card, "ResultsLevel", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("accent"));
        level.rectTransform.Place(top, new Vector2(0, -134), new Vector2(206, 12));
        var next = UiBuilder.Text(card, "ResultsNextLevel", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        next.rectTransform.Place(top, new Vector2(0, NextLevelTop), new Vector2(206, 12));
        next.wrap = false;
        var best = UiBuilder.Text(card, "ResultsBest", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("textDim"));
        best.rectTransform.Place(top, new Vector2(0, ResultsBestTop), new Vector2(206, 12));

        var badge = UiBuilder.Rect(card, "NewBest");
        badge.Place(top, new Vector2(0, NewBestTop), new Vector2(206, BigFont));
        var badgeText = UiBuilder.Text(badge.gameObject, "NewBestText", GameTexts.Get(GameTexts.NewBest), BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        badgeText.wrap = false;
        badgeText.shadowColor = assets.PaletteColor("outline");
        var burstRoot = UiBuilder.Rect(badge.gameObject, "Burst");
        burstRoot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bits = burstRoot.gameObject.AddComponent<RectSet>();
        var burst = burstRoot.gameObject.AddComponent<ResultsBurst>(b =>
        {
            b.bits = bits;
            b.bitCount = BurstBits;
            b.bitSize = BurstBitSize;
            b.palette = [assets.PaletteColor("money"), assets.PaletteColor("accent"), assets.PaletteColor("health"),
                assets.PaletteColor("good"), assets.PaletteColor("fuel")];
        });
        badge.gameObject.SetActive(false);

        var title = UiBuilder.Text(card, "ChartTitle", GameTexts.Get(GameTexts.ChartTitle), SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("textDim"));
        title.rectTransform.Place(top, new Vector2(0, ChartTop + 20), new Vector2(206, 12));
        var back = Sliced(card, "ChartBack", assets.Sprite("UI/Panel"), Color.White);
        back.rectTransform.Place(top, new Vector2(0, ChartTop + 6), ChartSize + new Vector2(12, 12));
        var area = UiBuilder.Rect(card, "Chart");
        area.Place(top, new Vector2(0, ChartTop), ChartSize);
        var plot = area.gameObject.AddComponent<RectSet>();
        var chart = area.gameObject.AddComponent<RunChart>(c =>
        {
            c.plot = plot;
            c.size = ChartSize;
            c.columns = ChartColumns;
            c.maxMarks = ChartMarks;
            c.killMarkSize = ChartMarkSize;
            c.healthColour = assets.PaletteColor("health");
            c.fuelColour = assets.PaletteColor("fuel");
            c.speedColour = assets.PaletteColor("accent");
            c.hitColour = assets.PaletteColor("bad") with { a = HitLineAlpha };
            c.killColour = assets.PaletteColor("good");
            c.axisColour = assets.PaletteColor("textDim");
        });

        // Along the foot: where the run began and where it ended, by height.
        var axisStart = UiBuilder.Text(card, "ChartFrom", GameTexts.Get(GameTexts.ChartFrom), SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("textDim"));
        axisStart.rectTransform.Place(top, new Vector2(0, ChartAxisLabelTop), new Vector2(ChartSize.X, 12));
        var axisName = UiBuilder.Text(card, "ChartAxis", GameTexts.Get(GameTexts.ChartAxis), SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("textDim"));
        axisName.rectTransform.Place(top, new Vector2(0, ChartAxisLabelTop), new Vector2(ChartSize.X, 12));
        var axisEnd = UiBuilder.Text(card, "ChartTo", "", SmallFont, TextAnchor.MiddleRight, assets.PaletteColor("textDim"));
        axisEnd.rectTransform.Place(top, new Vector2(0, ChartAxisLabelTop), new Vector2(ChartSize.X, 12));
        chart.endLabel = axisEnd;

        // The key: each word in its series' colour.
        (string Word, string Colour)[] key = [
            (GameTexts.Get(GameTexts.ChartKeySpeed), "accent"), (GameTexts.Get(GameTexts.ChartKeyFuel), "fuel"), (GameTexts.Get(GameTexts.ChartKeyHealth), "health"),
            (GameTexts.Get(GameTexts.ChartKeyHit), "bad"), (GameTexts.Get(GameTexts.ChartKeyKill), "good"),
        ];
        var x = -100f;
        foreach (var (word, colour) in key)
        {
            var w = word.Length * 6 + 6;
            var label = UiBuilder.Text(card, "Key " + word, word, SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor(colour));
            label.rectTransform.Place(top, new Vector2(x + w * 0.5f, ChartKeyTop), new Vector2(w, 12));
            label.wrap = false;
            x += w + 4;
        }

        var purchase = UiBuilder.Text(card, "ResultsPurchase", "", SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        purchase.rectTransform.Place(top, new Vector2(0, PurchaseLineTop), new Vector2(206, 12));
        purchase.wrap = false;

        var again = StyledButton(host, card, "PlayAgainButton", GameTexts.Get(GameTexts.PlayAgain), assets.PaletteColor("good"));
        again.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, ResultsButtonBottom), PlayAgainSize);
        again.rectTransform.pivot = new Vector2(0.5f, 0);
        return new StoryControls(height, level, best, badge.gameObject, chart, burst, again, next, purchase);
    }

    /// <summary>The chevrons for enemies about to come into view, under the HUD's cards.</summary>
    private static void EdgeMarkers(GameHost host, Canvas canvas, LevelManager manager)
    {
        var frames = host.Assets.SpriteFrames("UI/EdgeMarker");
        var holder = UiBuilder.Rect(canvas.gameObject, "EdgeMarkers");
        holder.Stretch();
        var markers = new Image[EdgeMarkerCount];
        for (var i = 0; i < markers.Length; i++)
        {
            var image = UiBuilder.Image(holder.gameObject, "EdgeMarker", Color.White, frames[0]);
            image.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(frames[0].Width, frames[0].Height) * EdgeMarkerScale);
            image.raycastTarget = false;
            markers[i] = image;
        }
        holder.gameObject.AddComponent<EdgeMarkers>(m =>
        {
            m.markers = markers;
            m.pointing = frames;
            m.canvas = canvas;
            m.levelManager = manager;
        });
    }

    /// <summary>The keyboard's aim cursor, over everything else of the run; it takes no tap.</summary>
    private static void AimCursor(GameHost host, Canvas canvas)
    {
        var sprite = host.Assets.Sprite("UI/AimCursor");
        var image = UiBuilder.Image(canvas.gameObject, "AimCursor", Color.White, sprite);
        image.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(sprite.Width, sprite.Height));
        image.raycastTarget = false;
        image.gameObject.AddComponent<AimMarker>(m =>
        {
            m.image = image;
            m.canvas = canvas;
        });
    }

    private static Color Lighter(Color c, float toWhite) =>
        new(c.r + (1 - c.r) * toWhite, c.g + (1 - c.g) * toWhite, c.b + (1 - c.b) * toWhite, c.a);

    /// <summary>The level table's names, bottom first; the data check has seen that the art has colours for each.</summary>
    private static string[] LevelNames() => [.. Data.GameData.Current.Levels.Levels.Select(l => l.Name)];

    /// <summary>The line that says progress is not being saved, at the foot of the screen on a dark card of its own.</summary>
    private static void SaveFailure(GameHost host, GameObject root)
    {
        // The holder stays active, so the line can come back; only the card is shown and hidden.
        var holder = UiBuilder.Rect(root, "SaveFailure");
        var card = Sliced(holder.gameObject, "SaveFailureCard", host.Assets.Sprite("UI/Panel"), Color.White);
        card.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, SaveFailureBottom), SaveFailureSize);
        var text = UiBuilder.Text(card.gameObject, "SaveFailureText", "", SmallFont, TextAnchor.MiddleCenter, host.Assets.PaletteColor("health"));
        text.rectTransform.Stretch(SaveFailureBorder);
        // The crossed speaker of a muted game sits in the bottom left corner, over the card's left end: the words keep clear of it.
        var iconRoom = ScreenOverlay.IconCorner.X + ScreenOverlay.IconSize.X + SaveFailureBorder - (CanvasSize.X - SaveFailureSize.X) / 2;
        text.rectTransform.sizeDelta -= new Vector2(iconRoom, 0);
        text.rectTransform.anchoredPosition = new Vector2(iconRoom / 2, 0);
        card.gameObject.SetActive(false);
        holder.gameObject.AddComponent<SaveFailureLine>(l =>
        {
            l.label = text;
            l.card = card.gameObject;
        });
    }

    /// <summary>An image stretched by its corners, as the art manifest gives the sprite's border.</summary>
    internal static Image Sliced(GameObject parent, string name, Sprite sprite, Color tint)
    {
        var image = UiBuilder.Image(parent, name, tint, sprite);
        image.type = ImageType.Sliced;
        return image;
    }
}
