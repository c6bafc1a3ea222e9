using Skyshaft.Platform;

namespace Skyshaft.Data;

/// <summary>
/// What the host last installed plays with: the front end's options, the data files in force, and
/// the word a live reload left for the next start screen. The game's entry sets them; every part
/// of the game reads them here.
/// </summary>
public static class InstalledGame
{
    /// <summary>What the front end handed the host last installed.</summary>
    public static InstallOptions Options
    {
        get => options.Value;
        internal set => options.Value = value;
    }

    private static readonly ClassWide<InstallOptions> options = new(static () => new());

    /// <summary>The data files in force for the host last installed: what plays, where it came from, what was refused.</summary>
    public static DataSet Data
    {
        get => data.Value;
        internal set => data.Value = value;
    }

    private static readonly ClassWide<DataSet> data = new(static () => null!);

    /// <summary>The one line a live reload leaves for the next start screen (what took effect, or why it did not); null for none.</summary>
    public static string? ReloadNotice
    {
        get => reloadNotice.Value;
        set => reloadNotice.Value = value;
    }

    private static readonly ClassWide<string?> reloadNotice = new(static () => null);

    /// <summary>The reload of <see cref="ReloadNotice"/> took effect (news, not a problem).</summary>
    public static bool ReloadTaken
    {
        get => reloadTaken.Value;
        set => reloadTaken.Value = value;
    }

    private static readonly ClassWide<bool> reloadTaken = new(static () => false);
}
