/*
 * Builds two pages over the store's canvas, hidden until opened, and returns each one's panel so
 * the caller can open and close it. Both builders follow the same path: Page makes the overlay,
 * box and closing button, empty texts and images are laid out in arrays by row, the panel receives
 * those arrays, and last the button is wired and the overlay hidden. Only titles and fixed words
 * are written here; the row texts start empty, and AchievementsPanel fills its own each time it
 * opens. Positions are canvas units from the box's anchor, with y negative downwards.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Store;

namespace Skyshaft.Scenes;

/// <summary>The store's pages of the lifetime statistics and the achievements, opened from the run history.</summary>
public static class StoreGoalsUi
{
    /// <summary>
    /// The run history's box in StoreScene uses this size too, so a change here resizes that page
    /// and can upset its layout.
    /// </summary>
    public static readonly Vector2 BoxSize = new(250, 376);
    public const int StatRows = 12;
    public const float RowHeight = 11;
    public const float ChartRow = 10;
    public const float ChartWidth = 120;
    /// <summary>
    /// The panel takes its row count from the arrays built with this. With more achievements than
    /// rows, the last row tells how many are left over. Row 20 stands at -52 - 20 * 14 = -332,
    /// which leaves the foot of the 376 box for the closing words.
    /// </summary>
    public const int AchievementRows = 21;
    public const float AchievementRow = 14;
    /// <summary>A row's words: a locked one's condition takes all of it, an unlocked one's title leaves room for its date.</summary>
    public const float AchievementLine = 206;

    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    public static StatsPanel Stats(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var (overlay, box, close) = Page(canvas, "StatsOverlay", "Stats", GameTexts.Get(GameTexts.StatsTitle));
        var names = new Text[StatRows];
        var values = new Text[StatRows];
        for (var i = 0; i < StatRows; i++)
        {
            var y = -38 - i * RowHeight;
            // The name spans 12 to 142 and the value 128 to 238 of the 250 wide box. They share 14
            // units, so a long name and a long value can meet there.
            names[i] = StoreUi.Label(box, "StatName" + i, "", TopLeft, new Vector2(12, y), new Vector2(130, RowHeight), TextAnchor.MiddleLeft, "textDim");
            values[i] = StoreUi.Label(box, "StatValue" + i, "", TopRight, new Vector2(-12, y), new Vector2(110, RowHeight), TextAnchor.MiddleRight, "text");
            // With the pivot on a top corner, y is the row's top edge and the margin is measured
            // to the text's outer edge.
            names[i].rectTransform.pivot = new Vector2(0, 1);
            values[i].rectTransform.pivot = new Vector2(1, 1);
        }
        // Twelve rows of 11 end at -170, and 8 units of air put the first chart at -178.
        var killsTop = -38 - StatRows * RowHeight - 8;
        var (kills, killLabels) = Chart(box, "Kills", GameTexts.Get(GameTexts.StatKills), killsTop, EnemyKinds.Names.Length);
        // Skips the first chart's title and bars, then leaves air. With k enemy kinds and n levels
        // the second chart ends at -216 - 10 * (k + n), so the two need fewer than 16 rows
        // together to stay inside the box.
        var levelsTop = killsTop - 16 - EnemyKinds.Names.Length * ChartRow - 8;
        var levelCount = GameData.Current.Levels.Levels.Count;
        var (levels, levelLabels) = Chart(box, "Levels", GameTexts.Get(GameTexts.StatLevels), levelsTop, levelCount);
        var panel = box.AddComponent<StatsPanel>(p =>
        {
            p.overlay = overlay;
            p.names = names;
            p.values = values;
            p.kills = kills;
            p.killLabels = killLabels;
            p.levels = levels;
            p.levelLabels = levelLabels;
            p.chartWidth = ChartWidth;
            p.rowHeight = ChartRow;
            p.killColour = assets.PaletteColor("bad");
            p.levelColour = assets.PaletteColor("accent");
        });
        // Wired here and not in Page, because the handler belongs to the panel, which needs the
        // page's box first.
        close.onClick.AddListener(panel.Close);
        overlay.SetActive(false);
        return panel;
    }

    public static AchievementsPanel Achievements(GameObject canvas)
    {
        var assets = canvas.Host.Assets;
        var (overlay, box, close) = Page(canvas, "AchievementsOverlay", "Achievements", GameTexts.Get(GameTexts.AchievementsTitle));
        var count = StoreUi.Label(box, "AchievementsCount", "", Top, new Vector2(0, -36), new Vector2(226, 12), TextAnchor.MiddleCenter, "money");
        var icons = new Image[AchievementRows];
        var titles = new Text[AchievementRows];
        var dates = new Text[AchievementRows];
        for (var i = 0; i < AchievementRows; i++)
        {
            var y = -52 - i * AchievementRow;
            icons[i] = UiBuilder.Image(box, "AchievementIcon" + i, Color.White, assets.Sprite("UI/Trophy_locked"));
            icons[i].rectTransform.Place(TopLeft, new Vector2(10, y), new Vector2(14, 14));
            // An unlocked row's title has about 146 units, from 28 to the date's left edge at 174.
            // It does not wrap, so a longer one runs into the date.
            titles[i] = StoreUi.Label(box, "Achievement" + i, "", TopLeft, new Vector2(28, y - 1), new Vector2(AchievementLine, 12), TextAnchor.MiddleLeft);
            titles[i].wrap = false;
            dates[i] = StoreUi.Label(box, "AchievementDate" + i, "", TopRight, new Vector2(-10, y - 1), new Vector2(66, 12), TextAnchor.MiddleRight);
            dates[i].wrap = false;
        }
        var panel = box.AddComponent<AchievementsPanel>(p =>
        {
            p.overlay = overlay;
            p.count = count;
            p.icons = icons;
            p.titles = titles;
            p.dates = dates;
            p.unlockedIcon = assets.Sprite("UI/Trophy");
            p.lockedIcon = assets.Sprite("UI/Trophy_locked");
            p.unlockedColour = assets.PaletteColor("text");
            p.lockedColour = assets.PaletteColor("textDim");
        });
        close.onClick.AddListener(panel.Close);
        overlay.SetActive(false);
        return panel;
    }

    /// <summary>A page over the store as the run history is one: a dimmed overlay that closes at a tap, a box with a title and "Tap to close".</summary>
    private static (GameObject Overlay, GameObject Box, Button Close) Page(GameObject canvas, string name, string boxName, string title)
    {
        var assets = canvas.Host.Assets;
        var overlay = UiBuilder.Panel(canvas, name, assets.PaletteColor("overlay"));
        // The button covers the whole overlay, so it has no pressed look; otherwise the page would
        // change colour at each tap.
        var close = overlay.gameObject.AddComponent<Button>(b => b.transition = ButtonTransition.None);
        var box = StoreUi.Box(overlay.gameObject, boxName, Centre, new Vector2(0, 10), BoxSize, light: true).gameObject;
        StoreUi.Label(box, "Title", title, Top, new Vector2(0, -14), new Vector2(220, 18), TextAnchor.MiddleCenter, "text", StoreUi.LargeFont);
        StoreUi.Label(box, "Close", GameTexts.Get(GameTexts.TapToClose), Bottom, new Vector2(0, 8), new Vector2(200, 12), TextAnchor.MiddleCenter, "textDim");
        return (overlay.gameObject, box, close);
    }

    /// <summary>A chart of horizontal bars under its title, each row's label on the left and its bar to the right of it.</summary>
    private static (RectSet Bars, Text[] Labels) Chart(GameObject box, string name, string title, float top, int rows)
    {
        StoreUi.Label(box, name + "Title", title, TopLeft, new Vector2(12, top), new Vector2(226, 12), TextAnchor.MiddleLeft, "textDim").rectTransform.pivot = new Vector2(0, 1);
        var labels = new Text[rows];
        for (var i = 0; i < rows; i++)
        {
            // Labels end at 112 and the bars' area starts at 118, so a wider chart must take its
            // room from the labels.
            labels[i] = StoreUi.Label(box, name + "Label" + i, "", TopLeft, new Vector2(12, top - 14 - i * ChartRow), new Vector2(100, ChartRow), TextAnchor.MiddleLeft);
            labels[i].rectTransform.pivot = new Vector2(0, 1);
            labels[i].wrap = false;
        }
        var plot = UiBuilder.Rect(box, name + "Bars");
        // Starts level with the first label and is as tall as all the rows, so bar i lies beside
        // label i only while the panel's row height is ChartRow too.
        plot.Place(TopRight, new Vector2(-12, top - 14), new Vector2(ChartWidth, rows * ChartRow));
        plot.pivot = new Vector2(1, 1);
        var bars = plot.gameObject.AddComponent<RectSet>();
        bars.Reserve(rows);
        return (bars, labels);
    }
}
