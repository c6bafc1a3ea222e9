using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>Draws the keyboard's aim cursor where the keys have moved it, while it shows.</summary>
public sealed class AimMarker : Component
{
    public Image image = null!;
    public Canvas canvas = null!;

    private bool shown;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        var at = Input.aimCursor;
        if (at is { } p) image.rectTransform.anchoredPosition = p / canvas.scaleFactor;
        if (at.HasValue != shown) Show(at.HasValue);
    }

    private void Show(bool on)
    {
        shown = on;
        image.enabled = on;
    }
}
