using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The look the store, the settings and the adverts share with the run: the palette of the art
/// manifest, the pixel font at whole multiples of its cell, nine-slice buttons that show pressed and
/// greyed states, and the tiled backdrop.
/// </summary>
public static class StoreUi
{
    public static readonly Vector2 CanvasSize = new(270, 480);
    /// <summary>Font sizes that land on whole multiples of the pixel font's 9-pixel cell at the usual scales.</summary>
    public const int SmallFont = 9;
    public const int LargeFont = 18;

    public static Canvas Canvas(GameHost host, string name, int sortingOrder = 0) =>
        UiBuilder.Canvas(host, name, CanvasSize, sortingOrder);

    /// <summary>The backdrop tiled over the whole canvas, stopping taps that reach it.</summary>
    public static Image Backdrop(GameObject canvas)
    {
        var image = UiBuilder.Panel(canvas, "Backdrop", Color.White, canvas.Host.Assets.Sprite("UI/Backdrop"));
        image.type = ImageType.Tiled;
        return image;
    }

    /// <summary>A nine-slice button with its pressed and greyed sprites and a dark label.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = SmallFont)
    {
        var assets = parent.Host.Assets;
        var button = UiBuilder.Button(parent, name, label, fontSize, Color.White, assets.Sprite("UI/Button"), assets.PaletteColor("buttonText"));
        button.rectTransform.Place(anchor, position, size);
        button.GetComponent<Image>()!.type = ImageType.Sliced;
        button.transition = ButtonTransition.SpriteSwap;
        button.pressedSprite = assets.Sprite("UI/Button_pressed");
        button.disabledSprite = assets.Sprite("UI/Button_disabled");
        return button;
    }

    /// <summary>An icon on the left of a button, its label moved over to make room.</summary>
    public static void AddIcon(Button button, string iconPath)
    {
        var go = button.gameObject;
        var icon = UiBuilder.Image(go, "Icon", Color.White, go.Host.Assets.Sprite(iconPath));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(5, 1), new Vector2(16, 16));
        var label = button.label;
        if (label != null) label.rectTransform.sizeDelta = new Vector2(-20, 0);
        if (label != null) label.rectTransform.anchoredPosition = new Vector2(10, 1);
    }

    /// <summary>A framed box of the panel sprite.</summary>
    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool light = false)
    {
        var image = UiBuilder.Image(parent, name, Color.White, parent.Host.Assets.Sprite(light ? "UI/Panel_light" : "UI/Panel"));
        image.type = ImageType.Sliced;
        image.rectTransform.Place(anchor, position, size);
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleLeft, string colour = "text", int fontSize = SmallFont)
    {
        var t = UiBuilder.Text(parent, name, text, fontSize, alignment, parent.Host.Assets.PaletteColor(colour));
        t.rectTransform.Place(anchor, position, size);
        return t;
    }

    /// <summary>A slider on the track, fill and handle sprites; without a handle it is a level bar.</summary>
    public static Slider Slider(GameObject parent, string name, float min, float max, float value, bool interactable, string fillColour)
    {
        var assets = parent.Host.Assets;
        var slider = UiBuilder.Slider(parent, name, min, max, value, Color.White, assets.PaletteColor(fillColour), interactable);
        var track = slider.transform.Children[0].GameObject.GetComponent<Image>()!;
        track.sprite = assets.Sprite("UI/Slider_track");
        track.type = ImageType.Sliced;
        var fill = slider.fillRect!.GetComponent<Image>()!;
        fill.sprite = assets.Sprite("UI/Slider_fill");
        fill.type = ImageType.Sliced;
        if (slider.handleRect != null)
        {
            var handle = slider.handleRect.GetComponent<Image>()!;
            handle.sprite = assets.Sprite("UI/Slider_handle");
            slider.handleRect.sizeDelta = new Vector2(12, 6); // 16 units tall on a 10-unit track
            slider.handleRect.pivot = new Vector2(0.5f, 0.5f);
        }
        return slider;
    }
}
