using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Something a UI object shows: an image or a text. One per object; adding one gives the object a
/// <see cref="RectTransform"/> if it has none. A graphic with <see cref="raycastTarget"/> stops the
/// pointer (the controls under it and the game behind it do not get the tap).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rt;

    public Color color { get; set; } = Color.White;
    public bool raycastTarget { get; set; }

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        var r = rectTransform;
        if (r.graphic != null && r.graphic.IsAlive)
            throw new InvalidOperationException($"UI object \"{name}\" already shows a {r.graphic.GetType().Name}; give the {GetType().Name} its own child object.");
        r.graphic = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.graphic == this) rt.graphic = null;
        Host.Ui.TreeChanged();
    }

    /// <summary>Adds this graphic's draw commands for its rectangle <paramref name="view"/> (view pixels) at <paramref name="scale"/> view pixels per canvas unit.</summary>
    internal abstract void Emit(UiDrawList list, Rect view, float scale, UiSystem ui);

    /// <summary>Whole-pixel edges, so pixel art and thin bars stay crisp.</summary>
    internal static Rect Snap(Rect r)
    {
        var x0 = MathF.Round(r.x);
        var y0 = MathF.Round(r.y);
        return new Rect(x0, y0, MathF.Round(r.x + r.width) - x0, MathF.Round(r.y + r.height) - y0);
    }
}
