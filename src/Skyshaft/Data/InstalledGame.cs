namespace Skyshaft.Data;

/// <summary>
/// What the host last installed plays with: the front end's options, the data files in force, and
/// the word a live reload left for the next start screen. The game's entry sets them; every part
/// of the game reads them here.
/// </summary>
public static class InstalledGame
{
    /// <summary>What the front end handed the host last installed.</summary>
    public static InstallOptions Options { get; internal set; } = new();

    /// <summary>The data files in force for the host last installed: what plays, where it came from, what was refused.</summary>
    public static DataSet Data { get; internal set; } = null!;

    /// <summary>The one line a live reload leaves for the next start screen (what took effect, or why it did not); null for none.</summary>
    public static string? ReloadNotice { get; set; }

    /// <summary>The reload of <see cref="ReloadNotice"/> took effect (news, not a problem).</summary>
    public static bool ReloadTaken { get; set; }
}
