using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Short ways to make the usual UI objects in a scene builder. Each returns the main component;
/// place it through its rectangle (<see cref="RectTransform.Place(System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2)"/>, <see cref="RectTransform.Stretch"/>).
/// New rectangles fill their parent unless a builder says otherwise.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas laid out at <paramref name="referenceResolution"/>.</summary>
    public static Canvas Canvas(GameHost host, string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(host);
        var go = host.CreateObject(name);
        return go.AddComponent<Canvas>(c =>
        {
            c.referenceResolution = referenceResolution;
            c.sortingOrder = sortingOrder;
        });
    }

    /// <summary>An empty rectangle (a group, a layout row), filling its parent.</summary>
    public static RectTransform Rect(GameObject parent, string name)
    {
        var go = Child(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static Image Image(GameObject parent, string name, Color color, Sprite? sprite = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<Image>(i =>
        {
            i.color = color;
            i.sprite = sprite;
        });
    }

    /// <summary>A panel that stops the pointer, filling its parent.</summary>
    public static Panel Panel(GameObject parent, string name, Color color, Sprite? sprite = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<Panel>(i =>
        {
            i.color = color;
            i.sprite = sprite;
        });
    }

    public static Text Text(GameObject parent, string name, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<Text>(t => Init(t, text, fontSize, alignment, color));
    }

    public static RichText RichText(GameObject parent, string name, string text, int fontSize, string? spriteSheetPath, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<RichText>(t =>
        {
            Init(t, text, fontSize, alignment, color);
            t.spriteSheetPath = spriteSheetPath;
        });
    }

    /// <summary>A button with an image (the background it tints) and a centred child label named "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, int fontSize, Color? background = null, Sprite? sprite = null, Color? labelColor = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 24));
        go.AddComponent<Image>(i =>
        {
            i.color = background ?? Color.White;
            i.sprite = sprite;
        });
        var button = go.AddComponent<Button>();
        if (label.Length > 0 || labelColor != null) Text(go, "Text", label, fontSize, TextAnchor.MiddleCenter, labelColor ?? Color.Black);
        return button;
    }

    /// <summary>
    /// A slider: a "Background" image, a "Fill Area" holding the "Fill" image, and for an
    /// interactable one a "Handle" in a "Handle Slide Area". Not interactable, it is a plain bar.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, float min, float max, float value, Color background, Color fill, bool interactable = true, Color? handle = null)
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 12));
        Image(go, "Background", background);
        var area = Rect(go, "Fill Area");
        var fillImage = Image(area.gameObject, "Fill", fill);
        RectTransform? handleRect = null;
        if (interactable)
        {
            var slide = Rect(go, "Handle Slide Area");
            var knob = Image(slide.gameObject, "Handle", handle ?? Color.White);
            handleRect = knob.rectTransform;
            handleRect.sizeDelta = new Vector2(8, 4);
            handleRect.pivot = new Vector2(0.5f, 0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
        }
        var slider = go.AddComponent<Slider>(s =>
        {
            s.interactable = interactable;
            s.fillRect = fillImage.rectTransform;
            s.handleRect = handleRect;
        });
        fillImage.rectTransform.sizeDelta = Vector2.Zero;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.Refresh();
        return slider;
    }

    public static HorizontalLayout HorizontalLayout(GameObject parent, string name, float spacing)
    {
        var rt = Rect(parent, name);
        return rt.gameObject.AddComponent<HorizontalLayout>(l => l.spacing = spacing);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Host.CreateChild(parent, name);
    }

    private static void Init(Text t, string text, int fontSize, TextAnchor alignment, Color? color)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.White;
    }
}
