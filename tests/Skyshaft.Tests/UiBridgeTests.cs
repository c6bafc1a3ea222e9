/*
 * Checks the links between the UI and the shell: finding buttons for scripted input, reporting
 * changed texts, and the pixel font. HostWithButtons builds a small canvas whose clicks are
 * written to a list, and the tests step the host by hand at 60 frames a second. The font tests
 * need no canvas: they load the font from an asset manifest or apply one directly to the host's
 * UI.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

public class UiBridgeTests
{
    private static (GameHost Host, Button Store, Button Icon, Text Title, List<string> Clicks) HostWithButtons(string script = "")
    {
        // The input is made first with no script, because the host needs the input while the
        // script's button finder needs the host. The script is therefore set only once both exist.
        var input = new ShellInput(null);
        var host = new GameHost(new HostOptions { Input = input, DataDirectory = Path.GetTempPath() });
        input.Script = new ScriptInputSource(InputScript.Parse(script), new UiButtonFinder(host));
        // The screen is twice the 270 by 480 given to the canvas in both directions.
        Screen.SetSize(540, 960);
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas(host, "HUD", new Vector2(270, 480));
        var title = UiBuilder.Text(canvas.gameObject, "Title", "Store", 12); // a text, not a button, with the same words
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(100, 20));
        var store = UiBuilder.Button(canvas.gameObject, "StoreButton", "Store", 16);
        store.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(80, 28));
        // Each click is noted with the frame it came in, so a test can check when it happened as
        // well as how often.
        store.onClick.AddListener(() => clicks.Add($"{Time.frameCount} store"));
        var icon = UiBuilder.Button(canvas.gameObject, "SettingsButton", "", 16);
        icon.rectTransform.Place(new Vector2(0, 0), new Vector2(8, 8), new Vector2(28, 28));
        icon.onClick.AddListener(() => clicks.Add($"{Time.frameCount} settings"));
        return (host, store, icon, title, clicks);
    }

    [Fact]
    public void Finds_a_button_by_its_label_then_by_its_name()
    {
        var (host, store, icon, _, _) = HostWithButtons();
        host.Frame(1f / 60);
        var finder = new UiButtonFinder(host);

        Assert.True(finder.TryFindButton("Store", out var p));
        Assert.Equal(store.rectTransform.ScreenCenter, p);
        Assert.True(finder.TryFindButton("STORE", out p)); // labels drawn in capitals still match
        Assert.Equal(store.rectTransform.ScreenCenter, p);
        // The icon's label is empty, so only its object name can match.
        Assert.True(finder.TryFindButton("SettingsButton", out p));
        Assert.Equal(icon.rectTransform.ScreenCenter, p);
        Assert.False(finder.TryFindButton("Title", out _)); // a name, but not of a button
        Assert.False(finder.TryFindButton("Upgrades", out _));
    }

    [Fact]
    public void A_scripted_press_and_release_on_a_label_clicks_its_button_once()
    {
        // The clicks are expected in frames 4 and 7, those of the releases; a press alone adds
        // nothing to the list.
        var (host, _, _, _, clicks) = HostWithButtons("3 press ui \"Store\"\n4 release ui \"Store\"\n6 press ui SettingsButton\n7 release ui SettingsButton\n");
        for (var i = 0; i < 8; i++) host.Frame(1f / 60);
        Assert.Equal(["4 store", "7 settings"], clicks);
    }

    [Fact]
    public void A_hidden_button_is_not_found()
    {
        var (host, store, _, _, _) = HostWithButtons();
        store.gameObject.SetActive(false);
        host.Frame(1f / 60);
        Assert.False(new UiButtonFinder(host).TryFindButton("Store", out _));
    }

    [Fact]
    public void The_text_watcher_reports_changes_only()
    {
        var (host, store, _, title, _) = HostWithButtons();
        var watcher = new UiTextWatcher();
        host.Frame(1f / 60);
        // The first call counts as a change because the watcher has seen no texts yet. Each later
        // call compares with the one before, and no frame has to pass in between.
        Assert.True(watcher.Changed(host));
        // These are the title and the store button's label, in the order they were made; the
        // icon's empty label is not listed.
        Assert.Equal(["Store", "Store"], watcher.Texts);
        Assert.False(watcher.Changed(host));
        title.text = "Upgrades";
        Assert.True(watcher.Changed(host));
        Assert.Equal(["Upgrades", "Store"], watcher.Texts);
        // Hiding the button takes its label out of the list, and that counts as a change too.
        store.gameObject.SetActive(false);
        Assert.True(watcher.Changed(host));
        Assert.Equal(["Upgrades"], watcher.Texts);
    }

    [Fact]
    public void The_pixel_font_comes_from_the_art_manifest_and_measures_whole_cells()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var font = PixelFont.From(host.Assets);
        Assert.NotNull(font);
        var sprite = host.Assets.Sprite(font.SpritePath);
        Assert.True(File.Exists(sprite.TexturePath));
        // At a size of one cell height, each character advances exactly one cell.
        Assert.Equal(3f * font.CellWidth, font.Measurer.Width("abc", font.CellHeight), 4);
    }

    [Fact]
    public void A_manifest_without_a_font_gives_no_font_rather_than_failing()
    {
        // The random name gives each run a folder of its own, so the delete at the end cannot
        // touch another run's files.
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-nofont-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // This manifest is valid JSON with a sprites entry but no font, so the null comes from
            // the missing font and not from a parse error.
            File.WriteAllText(Path.Combine(dir, AssetStore.ManifestFile), "{\"sprites\":{}}");
            Assert.Null(PixelFont.From(new AssetStore(dir)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The size asked for is divided by the 9-pixel cell height, rounded to the nearest whole
    /// number and held to at least 1: 16.3 / 9 = 1.81 gives 2 cells or 18, 31 / 9 = 3.44 gives 3 or
    /// 27, and 4 / 9 = 0.44 is raised to 1 or 9.
    /// </summary>
    [Theory]
    [InlineData(20f, 18f)] // a 10-unit label at 2x: two cells, not 2.2
    [InlineData(16.3f, 18f)]
    [InlineData(31f, 27f)]
    [InlineData(4f, 9f)] // never below one cell
    public void The_pixel_font_draws_at_whole_multiples_of_its_cell_height(float asked, float drawn)
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        new PixelFont("UI/Font", 6, 9, 32).Apply(host.Ui);
        Assert.Equal(drawn, host.Ui.FontPixels(asked));
        // The width follows the rounded height and not the one asked for: at 18 pixels the 6-pixel
        // cell doubles to 12, so three characters take 36.
        Assert.Equal(drawn / 9 * 6 * 3, host.Ui.TextMeasurer.Width("abc", host.Ui.FontPixels(asked)), 3);
    }
}
