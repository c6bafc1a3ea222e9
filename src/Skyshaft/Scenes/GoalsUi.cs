using System.Numerics;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Scenes;

/// <summary>
/// The run scene's pieces of the missions: the banner of a mission done, under the level's, and the
/// card of the three missions with the rank's badge, on the start screen and under the results page.
/// </summary>
public static class GoalsUi
{
    /// <summary>Under the height and over the level banner: the avatar rests at the middle, so the middle stays clear.</summary>
    public const float BannerTop = -70;
    public static readonly Vector2 CardSize = new(258, 56);
    /// <summary>
    /// The start screen's card stands under the start hint and over the avatar's head, measured from
    /// the view's middle (the world's origin), so it keeps clear of both in every view's shape.
    /// </summary>
    public const float StartCardBottom = -115;
    public const float ResultsCardBottom = 4;
    /// <summary>Under the results page the card keeps clear of the crossed speaker in the corner.</summary>
    public static readonly Vector2 ResultsCardSize = new(238, 56);
    public const float ResultsCardX = 10;
    public const int LineHeight = 10;
    /// <summary>The achievements' toast, over the level bar (the results page leaves it showing).</summary>
    public const float ToastTop = -2;
    public static readonly Vector2 ToastSize = new(250, 22);
    public const int Border = 5;
    public static readonly Vector2 BadgeSize = new(16, 16);
    /// <summary>UI/RankBadge0 to UI/RankBadge6, as the art makes them.</summary>
    public const int RankBadges = 7;

    public static MissionBanner Banner(GameHost host, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(host);
        var assets = host.Assets;
        var title = UiBuilder.Text(root, "MissionBanner", "", MainSceneUi.BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, BannerTop), new Vector2(MainSceneUi.CanvasSize.X, MainSceneUi.BigFont));
        title.wrap = false;
        title.outlineColor = assets.PaletteColor("outline");
        var line = UiBuilder.Text(root, "MissionBannerLine", "", MainSceneUi.SmallFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        line.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, BannerTop - MainSceneUi.BigFont - 2), new Vector2(MainSceneUi.CanvasSize.X, 12));
        line.wrap = false;
        line.outlineColor = assets.PaletteColor("outline");
        return title.gameObject.AddComponent<MissionBanner>(b =>
        {
            b.title = title;
            b.line = line;
        });
    }

    /// <summary>The card of the three missions: the rank and its badge on top, a line each under it, its progress on the right.</summary>
    public static MissionList StartCard(GameHost host, GameObject parent) =>
        Card(host, parent, "StartMissions", new Vector2(0.5f, 0.5f), new Vector2(0, StartCardBottom), CardSize, showAtStart: true);

    public static MissionList ResultsCard(GameHost host, GameObject parent) =>
        Card(host, parent, "ResultsMissions", new Vector2(0.5f, 0), new Vector2(ResultsCardX, ResultsCardBottom), ResultsCardSize, showAtStart: false);

    private static MissionList Card(GameHost host, GameObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, bool showAtStart)
    {
        ArgumentNullException.ThrowIfNull(host);
        var assets = host.Assets;
        var card = MainSceneUi.Sliced(parent, name, assets.Sprite("UI/Panel"), Color.White);
        card.rectTransform.Place(anchor, at, size);
        card.rectTransform.pivot = new Vector2(0.5f, 0);
        var go = card.gameObject;
        var top = new Vector2(0.5f, 1);
        var width = size.X - 2 * Border;
        var badge = UiBuilder.Image(go, "RankBadge", Color.White, assets.Sprite("UI/RankBadge0"));
        badge.rectTransform.Place(new Vector2(0, 1), new Vector2(Border, -Border), BadgeSize);
        var heading = UiBuilder.Text(go, "MissionRank", "", MainSceneUi.SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("accent"));
        heading.rectTransform.Place(top, new Vector2(BadgeSize.X / 2 + 2, -Border), new Vector2(width - BadgeSize.X - 4, BadgeSize.Y));
        heading.wrap = false;
        var lines = new Text[ProgressRecord.ActiveMissions];
        var counts = new Text[ProgressRecord.ActiveMissions];
        for (var i = 0; i < lines.Length; i++)
        {
            var y = -Border - BadgeSize.Y - LineHeight * i;
            lines[i] = UiBuilder.Text(go, "Mission" + i, "", MainSceneUi.SmallFont, TextAnchor.MiddleLeft, assets.PaletteColor("text"));
            lines[i].rectTransform.Place(top, new Vector2(0, y), new Vector2(width, LineHeight));
            lines[i].wrap = false;
            counts[i] = UiBuilder.Text(go, "MissionCount" + i, "", MainSceneUi.SmallFont, TextAnchor.MiddleRight, assets.PaletteColor("text"));
            counts[i].rectTransform.Place(top, new Vector2(0, y), new Vector2(width, LineHeight));
            counts[i].wrap = false;
        }
        var badges = new Sprite[RankBadges];
        for (var rank = 0; rank < badges.Length; rank++) badges[rank] = assets.Sprite("UI/RankBadge" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return go.AddComponent<MissionList>(l =>
        {
            l.heading = heading;
            l.lines = lines;
            l.counts = counts;
            l.badge = badge;
            l.badges = badges;
            l.doneColour = assets.PaletteColor("good");
            l.openColour = assets.PaletteColor("text");
            l.showAtStart = showAtStart;
        });
    }
}
