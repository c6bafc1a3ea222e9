namespace Skyshaft.Platform.UI;

/// <summary>
/// Pointer events of its object, whatever the state of a control on it: a press that lands on the
/// object (or on a child of it) calls <see cref="onPointerDown"/> even when its button is greyed, so
/// the game can answer a press it refuses (a deny sound). The calls, in order:
/// 1. <see cref="onPointerDown"/> when the press lands;
/// 2. <see cref="onPointerUp"/> when it ends, wherever (also when a drag of a scroll view takes it over);
/// 3. <see cref="onPointerClick"/> after <see cref="onPointerUp"/>, when released over the object.
/// </summary>
public sealed class PointerTrigger : Component
{
    private RectTransform? rt;

    public UiEvent onPointerDown { get; } = new();
    public UiEvent onPointerUp { get; } = new();
    public UiEvent onPointerClick { get; } = new();

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        rectTransform.trigger = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.trigger == this) rt.trigger = null;
        Host.Ui.TreeChanged();
    }
}
