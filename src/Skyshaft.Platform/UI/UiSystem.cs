namespace Skyshaft.Platform.UI;

/// <summary>Lays out the canvases and routes pointer input to their controls.</summary>
public sealed partial class UiSystem
{
    private readonly GameHost host;

    internal UiSystem(GameHost host) => this.host = host;

    internal GameHost Host => host;
}
