using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Shell.Daily;

/// <summary>
/// One daily climb being played: a scratch data folder holding only the save record made from
/// the day's loadout, and the session options that play it there from the day's seed. Whatever
/// the run writes (its money, best height, history, rings, missions, statistics) lands in that
/// folder and goes with it; the player's own folder is not touched.
/// </summary>
internal sealed class DailyRun : IDisposable
{
    private DailyRun(DateOnly date, DataSet data, string folder, RunOptions options, RunOptions given)
    {
        Given = given;
        Date = date;
        Data = data;
        Folder = folder;
        Options = options;
    }

    public DateOnly Date { get; }
    /// <summary>The options the player gave (the player's own data folder among them).</summary>
    public RunOptions Given { get; }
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
            Scene = SceneNames.Main,
            ModsDir = mods,
            AttractAfter = 0,
            Daily = date,
            Disk = null,
        };
        return new DailyRun(date, data, folder, options, given);
    }

    /// <summary>The climb is on the game's own data: only then is it a score.</summary>
    public bool Counts => Data.Hash == DataLoader.OwnDataHash;

    /// <summary>
    /// Keeps the session's runs in the player's <paramref name="scores"/>: the first run of today's
    /// shaft that launches today, while today's attempt is unused, is the day's attempt from its
    /// launch on; every other run is practice. On modded data nothing is kept.
    /// </summary>
    public void Follow(GameSession session, DailyScores scores)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(scores);
        var page = InstalledGame.Options.Daily;
        ShowDays(page, scores);
        page?.Practice = !Counts || DailyClimb.Today() != Date || scores.AttemptUsed(Date);
        var recorder = session.Recorder;
        if (recorder == null || !Counts) return;
        var attempt = false;
        recorder.Launched = () =>
        {
            attempt = DailyClimb.Today() == Date && !scores.AttemptUsed(Date);
            if (attempt) scores.Launched(Date);
            page?.Practice = !attempt;
        };
        recorder.Kept = (replay, cause) =>
        {
            scores.Kept(Date, attempt, replay, cause);
            attempt = false;
            ShowDays(page, scores);
        };
    }

    /// <summary>Puts the player's days on the pages.</summary>
    private static void ShowDays(Data.DailyPage? page, DailyScores scores)
    {
        if (page == null) return;
        if (scores.Best() is var (date, score))
        {
            page.BestDate = DailyClimb.ShortDate(date);
            page.BestHeight = score.Height;
        }
        var days = scores.Days();
        var lines = new DailyDayLine[days.Count];
        for (var i = 0; i < days.Count; i++)
        {
            var (day, played) = days[i];
            lines[i] = new DailyDayLine(GameTexts.Format(GameTexts.DailyDayLine, DailyClimb.ShortDate(day), HeightFormat.Format(played.Height)),
                played.Ended ? played.Cause : GameTexts.Get(GameTexts.DailyLeftEarly));
        }
        page.Days = lines;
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
