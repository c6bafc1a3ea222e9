namespace Skyshaft.Platform.UI;

/// <summary>Clips what its children draw (and where they can be tapped) to this object's rectangle.</summary>
public sealed class RectMask : Component
{
    private RectTransform? rt;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        rectTransform.mask = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.mask == this) rt.mask = null;
        Host.Ui.TreeChanged();
    }

    // What its children's clip is is worked out when they are laid out.
    internal override void OnEnabledChanged() => Host.Ui.TreeChanged();
}
