using System.Numerics;

namespace Skyshaft.Platform.UI;

/// <summary>
/// A control the pointer can work: it is pressed when a press lands on it (it is the topmost
/// target there) while it is interactable. One per UI object.
/// </summary>
public abstract class Selectable : Component
{
    private RectTransform? rt;

    public bool interactable { get; set; } = true;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, enabled, alive and on an active object: a press would work it.</summary>
    public bool IsInteractable() => interactable && enabled && IsAlive && gameObject.ActiveInHierarchy;

    /// <summary>Whether the control stops the pointer while not interactable (a greyed button does; a plain bar does not).</summary>
    internal abstract bool BlocksWhenNotInteractable { get; }

    internal override void OnAttached()
    {
        var r = rectTransform;
        if (r.selectable != null && r.selectable.IsAlive)
            throw new InvalidOperationException($"UI object \"{name}\" already has a {r.selectable.GetType().Name}; give the {GetType().Name} its own object.");
        r.selectable = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.selectable == this) rt.selectable = null;
        Host.Ui.TreeChanged();
    }

    /// <summary>Called once per layout pass before the control's rectangle is used.</summary>
    internal virtual void Refresh() { }

    internal abstract void PointerDown(Vector2 screen);

    /// <summary>The pointer, still down, is at <paramref name="screen"/>; <paramref name="over"/>: this control is the topmost there.</summary>
    internal abstract void PointerMove(Vector2 screen, bool over);

    internal abstract void PointerUp(Vector2 screen, bool over);

    /// <summary>The press ended without a release (the control was switched off, the finger lost).</summary>
    internal abstract void PointerCancel();

    /// <summary>Once per frame while pressed, after the pointer events, with unscaled seconds.</summary>
    internal virtual void Tick(float unscaledDelta) { }
}
