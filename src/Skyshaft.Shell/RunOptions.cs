using System.Globalization;
using Skyshaft.Names;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;

    public string? DataDir { get; init; }
    /// <summary>The calls the data folder's writes go through; null: the real disk (tests play a power cut with their own).</summary>
    public Platform.Files.Disk? Disk { get; init; }
    public int? Seed { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string Scene { get; init; } = SceneNames.Main;
    public string? Script { get; init; }
    public string? Trace { get; init; }
    public bool TraceUi { get; init; }
    public int? Frames { get; init; }
    public IReadOnlyList<CaptureRequest> Captures { get; init; } = [];
    /// <summary>Window runs: the CSV file of each frame's step, draw and interval times.</summary>
    public string? FrameLog { get; init; }
    /// <summary>Window runs: the CSV file of where the time to the first frame went.</summary>
    public string? StartupLog { get; init; }
    public bool Headless { get; init; }
    public string? AudioOut { get; init; }
    public string? AdsGameId { get; init; }
    /// <summary>The folder of asset files; null finds the shipped ones (tests point it at altered art).</summary>
    public string? AssetRoot { get; init; }
    /// <summary>The mods folder; null: the data folder's "mods" (a watched replay, in its scratch folder, reads the player's).</summary>
    public string? ModsDir { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Reload the data saved while the game runs, at each run's start.</summary>
    public bool Watch { get; init; }

    /// <summary>The mods folder this start reads: <see cref="ModsDir"/>, else "mods" in the data folder.</summary>
    public string ResolveModsDir() =>
        ModsDir ?? Path.Combine(Platform.Files.DataFolder.Resolve(DataDir, Product.Identity), Data.DataLoader.ModsFolder);
    /// <summary>Autoplay: how it plays and shops (null: as <c>--autoplay</c> does).</summary>
    public Autoplay.AutoplayStyle? Style { get; init; }
    /// <summary>Keep each run as a replay in the data folder.</summary>
    public bool Record { get; init; } = true;
    /// <summary>A replay file to play instead of playing.</summary>
    public string? Replay { get; init; }
    /// <summary>The day whose daily climb this plays (UTC), else null.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>Autoplay: stop after this many runs (null: play on).</summary>
    public int? Runs { get; init; }

    /// <summary>The command line as given, for crash reports.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Testing aid (SKYSHAFT_CRASH_AT_FRAME): the game throws in this frame.</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>Seconds without input on the start screen before the demo plays; 0 never (null: the default).</summary>
    public float? AttractAfter { get; init; }

    /// <summary>The given delay, else 30 s when a person plays in the window; headless, scripted and autoplayed runs have no demo.</summary>
    public float ResolveAttractAfter() =>
        AttractAfter ?? (Headless || Autoplay || Script != null ? 0 : Shell.Autoplay.AttractMode.DefaultIdleSeconds);

    /// <summary>The given seed; otherwise 0 for headless runs (so they replay) and a fresh one for play.</summary>
    public int ResolveSeed() => Seed ?? (Headless ? 0 : Environment.TickCount & int.MaxValue);

    /// <summary>"WxH", e.g. "540x960"; null and a reason when it is not a usable window size.</summary>
    public static (int Width, int Height)? ParseWindowSize(string text, out string? error)
    {
        error = null;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w < MinimumWidth || h < MinimumHeight || w > 16384 || h > 16384)
            {
                error = $"--window {CommandLine.Quote(text)}: the size must be from {MinimumWidth}x{MinimumHeight} to 16384x16384";
                return null;
            }
            return (w, h);
        }
        error = $"--window expects WIDTHxHEIGHT, as in 540x960, got {CommandLine.Quote(text)}";
        return null;
    }

    /// <summary>"FRAME:FILE.png", e.g. "120:shot.png".</summary>
    public static CaptureRequest? ParseCapture(string text, out string? error)
    {
        error = null;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1 ||
            !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            error = $"--capture-at expects FRAME:FILE.png with a frame from 1, as in 120:shot.png, got {CommandLine.Quote(text)}";
            return null;
        }
        var path = text[(colon + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--capture-at {CommandLine.Quote(text)}: the file must end in .png";
            return null;
        }
        return new CaptureRequest(frame, path);
    }
}
