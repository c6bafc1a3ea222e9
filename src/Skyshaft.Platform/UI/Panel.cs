namespace Skyshaft.Platform.UI;

/// <summary>An image that stops the pointer: a page or a dialog behind its own controls.</summary>
public sealed class Panel : Image
{
    public Panel() => raycastTarget = true;
}
