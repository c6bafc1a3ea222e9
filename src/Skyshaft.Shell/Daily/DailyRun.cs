using Skyshaft.Data;
using Skyshaft.Platform.Files;
using Skyshaft.Run;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Daily;

/// <summary>
/// One daily climb being played: a scratch data folder holding only the save record made from
/// the day's loadout, and the session options that play it there from the day's seed. Whatever
/// the run writes (its money, best height, history, rings, missions, statistics) lands in that
/// folder and goes with it; the player's own folder is not touched.
/// </summary>
internal sealed class DailyRun : IDisposable
{
    private DailyRun(DateOnly date, DataSet data, string folder, RunOptions options)
    {
        Date = date;
        Data = data;
        Folder = folder;
        Options = options;
    }

    public DateOnly Date { get; }
    /// <summary>The data the climb plays on: the shipped files and the player's mods, as a career run would.</summary>
    public DataSet Data { get; }
    public string Folder { get; }
    /// <summary>The session's options: the day's seed, the climb's folder, the player's mods.</summary>
    public RunOptions Options { get; }

    /// <summary>The daily climb of <paramref name="date"/> with the options the player gave.</summary>
    public static DailyRun Open(DateOnly date, RunOptions given)
    {
        ArgumentNullException.ThrowIfNull(given);
        var mods = given.ResolveModsDir();
        var data = DataLoader.Load(given.AssetRoot ?? Platform.Rendering.AssetStore.FindDefaultRoot(), mods);
        string? folder = null;
        try
        {
            folder = DataFolder.NewScratchFolder(Product.Identity);
            new DataFolder(folder).WriteAtomic(SaveData.FileName, DailyClimb.RecordBytes(data.Data.Daily, data.Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (folder != null) TryDelete(folder);
            throw new StartupException($"cannot set up a folder to play the daily climb in: {e.Message}");
        }
        var options = given with
        {
            DataDir = folder,
            Seed = DailyClimb.SeedOf(date),
            Scene = SkyshaftGame.MainScene,
            ModsDir = mods,
            AttractAfter = 0,
            Daily = date,
            Disk = null,
        };
        return new DailyRun(date, data, folder, options);
    }

    public void Dispose() => TryDelete(Folder);

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the daily climb's folder {dir} could not be removed: {e.Message}");
        }
    }
}
