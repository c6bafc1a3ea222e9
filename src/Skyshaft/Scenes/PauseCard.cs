/*
 * Builds the pause card in its hidden state and returns the PauseMenu wired to it. The dimmed page
 * goes under the given root and holds the panel, title and buttons, while the menu gets an object
 * of its own and keeps references to the page and the level manager. Button clicks go straight to
 * the menu's methods.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Scenes;

/// <summary>The pause card of a run: a dimmed screen, "PAUSED", and the buttons "Resume" and "Quit run".</summary>
public static class PauseCard
{
    public static readonly Vector2 CardSize = new(180, 132);
    public static readonly Vector2 ButtonSize = new(120, 28);

    public static PauseMenu Build(GameHost host, GameObject root, LevelManager manager)
    {
        var assets = host.Assets;
        var page = UiBuilder.Panel(root, "PauseCard", assets.PaletteColor("overlay")).gameObject;
        var card = MainSceneUi.Sliced(page, "PausePanel", assets.Sprite("UI/ResultsPanel"), Color.White);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, MainSceneUi.ResultsRaise), CardSize);
        var cardGo = card.gameObject;
        var title = UiBuilder.Text(cardGo, "Title", GameTexts.Get(GameTexts.Paused), MainSceneUi.BigFont, TextAnchor.MiddleCenter, assets.PaletteColor("text"));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(160, MainSceneUi.BigFont));
        var resume = MainSceneUi.StyledButton(host, cardGo, "ResumeButton", GameTexts.Get(GameTexts.Resume), MainSceneUi.StoreTint);
        // The two button offsets differ by 58 - 22 = 36 and a button is 28 high, so a gap of 8
        // stays between them.
        resume.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 58), ButtonSize);
        var quit = MainSceneUi.StyledButton(host, cardGo, "QuitButton", GameTexts.Get(GameTexts.QuitRun), null);
        quit.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 22), ButtonSize);

        // The menu is not put on the page, so deactivating the page leaves the menu's own object
        // active.
        var menu = host.CreateObject("PauseMenu").AddComponent<PauseMenu>(m =>
        {
            m.levelManager = manager;
            m.card = page;
        });
        resume.onClick.AddListener(menu.RequestResume);
        quit.onClick.AddListener(menu.QuitRun);
        // Panel, title and buttons are all children of the page, so this one call hides the whole
        // card.
        page.SetActive(false);
        return menu;
    }
}
