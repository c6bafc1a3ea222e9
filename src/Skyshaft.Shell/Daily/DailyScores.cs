using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Shell.Daily;

/// <summary>
/// The player's daily climbs: the scores in the progress record's own section, and each day's
/// replay in the data folder's "daily/" folder. One attempt a day counts, the first run of today's
/// shaft that launches today on the game's own data: it counts from its launch (so quitting or
/// closing the window is the day's score), and its replay is kept as "daily/DATE.skyreplay". Later
/// runs of the day are practice: the best of them is noted beside the score and its replay kept
/// as "daily/DATE-practice.skyreplay". Both files go through the data folder's writer, whole, by rename.
/// </summary>
internal sealed class DailyScores(PlayerProgress progress, DataFolder files)
{
    public const string FolderName = "daily";
    public const string PracticeSuffix = "-practice";

    public ProgressRecord Record => progress.Record;

    public DailyScore? Of(DateOnly date) => Record.Daily.GetValueOrDefault(DailyClimb.DateText(date));

    /// <summary>Today's attempt has launched already: runs of today's shaft are practice.</summary>
    public bool AttemptUsed(DateOnly date) => Of(date) != null;

    /// <summary>The highest day, else null.</summary>
    public (DateOnly Date, DailyScore Score)? Best()
    {
        (DateOnly, DailyScore)? best = null;
        foreach (var (key, score) in Record.Daily)
        {
            if (best == null || score.Height > best.Value.Item2.Height) best = (DailyClimb.ParseDate(key)!.Value, score);
        }
        return best;
    }

    /// <summary>The days played, the newest first.</summary>
    public List<(DateOnly Date, DailyScore Score)> Days()
    {
        var days = new List<(DateOnly, DailyScore)>(Record.Daily.Count);
        foreach (var (key, score) in Record.Daily) days.Add((DailyClimb.ParseDate(key)!.Value, score));
        days.Reverse();
        return days;
    }

    /// <summary>The day's attempt has launched: it is the day's, whatever comes of it.</summary>
    public void Launched(DateOnly date)
    {
        var daily = Record.Daily;
        daily[DailyClimb.DateText(date)] = new DailyScore(0, "", ended: false);
        while (daily.Count > ProgressRecord.MaxDailyDays) daily.Remove(daily.Keys.First());
        progress.Save();
    }

    /// <summary>A run of <paramref name="date"/>'s shaft was kept: the attempt's gives the day its score, a practice run its best.</summary>
    public void Kept(DateOnly date, bool attempt, Replay replay, string cause)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Of(date) is not { } score) return; // a day whose attempt was not played here keeps no practice
        var name = DailyClimb.DateText(date);
        if (attempt)
        {
            score.Height = replay.Reached;
            score.Cause = cause;
            score.Ended = replay.Finished;
        }
        else if (replay.Reached > score.PracticeBest)
        {
            score.PracticeBest = replay.Reached;
            name += PracticeSuffix;
            replay = AsPractice(replay);
        }
        else return;
        progress.Save();
        var folder = Path.Combine(files.Home, FolderName);
        var path = Path.Combine(folder, name + Replay.Extension);
        var bytes = replay.ToBytes();
        files.Writes.Add(
            () =>
            {
                files.Disk.CreateFolder(folder);
                AtomicFile.Write(path, bytes, files.Disk);
            },
            failed: e => Log.Warn($"the daily climb's replay could not be kept in {folder}: {files.Describe(e, folder)}"));
    }

    /// <summary>The replay with its climb marked as practice, so what plays it back and checks it says so too.</summary>
    private static Replay AsPractice(Replay replay)
    {
        var files = new List<ReplayDataFile>(replay.DataFiles.Count);
        foreach (var f in replay.DataFiles)
        {
            if (f.Name != DailyClimb.ReplayFileName) files.Add(f);
            else
            {
                var (date, loadout, _) = DailyClimb.ReadReplayFile(f.Bytes);
                files.Add(new ReplayDataFile(f.Name, DailyClimb.ReplayFile(date, loadout, practice: true)));
            }
        }
        return replay.WithDataFiles(files);
    }

    /// <summary>The path of a day's kept replay (the attempt's).</summary>
    public string ReplayPath(DateOnly date) => Path.Combine(files.Home, FolderName, DailyClimb.DateText(date) + Replay.Extension);
}
