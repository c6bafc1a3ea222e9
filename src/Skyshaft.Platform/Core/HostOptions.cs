using Skyshaft.Platform.Files;
using Skyshaft.Platform.Services;

namespace Skyshaft.Platform;

/// <summary>Everything a host is made with; the defaults make a silent headless host.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; }
    /// <summary>The program's name for messages and where its data folder is found.</summary>
    public AppIdentity App { get; init; } = AppIdentity.Unnamed;
    /// <summary>The persistent data folder; null picks the player's default (see <see cref="DataFolder.Resolve"/>).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The folder of asset files; null finds the assets shipped with the program.</summary>
    public string? AssetRoot { get; init; }
    public IInputSource? Input { get; init; }
    public IScreenCapture? ScreenCapture { get; init; }
    /// <summary>The window, for its fullscreen switch; null: no window.</summary>
    public IDisplay? Display { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IAdvertisingService? Advertising { get; init; }
    /// <summary>True when a sound device pulls the mixer; otherwise each frame advances it by frame time.</summary>
    public bool AudioDevicePulls { get; init; }
    /// <summary>True when the data folder's writes run on a worker (see <see cref="Files.WriteQueue"/>); otherwise at once, as tools and tests need.</summary>
    public bool BackgroundWrites { get; init; }
    /// <summary>The calls the data folder's writes go through; null: the real disk (a test's power cut hands in its own).</summary>
    public Disk? Disk { get; init; }
}
