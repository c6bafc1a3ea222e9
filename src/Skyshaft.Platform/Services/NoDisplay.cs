namespace Skyshaft.Platform.Services;

/// <summary>A host with no window: the setting is only remembered.</summary>
public sealed class NoDisplay : IDisplay
{
    public bool Fullscreen { get; set; }
}
