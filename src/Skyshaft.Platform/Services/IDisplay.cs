namespace Skyshaft.Platform.Services;

/// <summary>The window the game is shown in, as far as the game may change it.</summary>
public interface IDisplay
{
    /// <summary>Borderless fullscreen on or off.</summary>
    bool Fullscreen { get; set; }
}
