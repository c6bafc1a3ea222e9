using Skyshaft.Platform.Files;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// The "replays" folder in the data folder: the last <see cref="KeptRuns"/> runs, one file each
/// named by when it began (the oldest goes first), and a copy of the best run by height. Every file
/// is written whole to a temporary name and renamed into place.
/// </summary>
/// <param name="disk">The calls its writes go through (the data folder's).</param>
internal sealed class ReplayLibrary(string folder, Disk? disk = null)
{
    private readonly Disk disk = disk ?? Disk.Real;

    public const string FolderName = "replays";
    public const int KeptRuns = 20;
    public const string BestName = "best" + Replay.Extension;
    private const string RunPrefix = "run-";

    public string Folder { get; } = folder;

    /// <summary>How high the kept best run climbed, once known: reading it back means unpacking the whole file.</summary>
    private float? bestReached;

    public static ReplayLibrary In(DataFolder files) => new(Path.Combine(files.Home, FolderName), files.Disk);

    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>The newest run's file, or null.</summary>
    public string? LastPath
    {
        get
        {
            var runs = Runs();
            return runs.Count > 0 ? runs[^1] : null;
        }
    }

    /// <summary>
    /// The kept best is this run: it is written from the same bytes as the run that made it, so the
    /// two files are alike byte for byte (a best of another run cannot be, its start time differs).
    /// </summary>
    public bool BestIsCopyOf(string runPath)
    {
        try
        {
            var best = new FileInfo(BestPath);
            var run = new FileInfo(runPath);
            if (!best.Exists || !run.Exists || best.Length != run.Length) return false;
            return PlainFile.Read(BestPath, Replay.MaxFileBytes).AsSpan().SequenceEqual(PlainFile.Read(runPath, Replay.MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Run files, oldest first.</summary>
    public List<string> Runs()
    {
        var list = new List<string>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var f in Directory.EnumerateFiles(Folder, RunPrefix + "*" + Replay.Extension)) list.Add(f);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Keeps a run: as the newest of the last runs, and as the best when it climbed higher.</summary>
    /// <returns>The run's file.</returns>
    public string Add(Replay replay)
    {
        var bytes = replay.ToBytes();
        disk.CreateFolder(Folder);
        var stamp = replay.StartedAt.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        // Runs begun in the same millisecond (headless runs can) are told apart, in order, by a count.
        string path;
        var n = 0;
        do path = Path.Combine(Folder, $"{RunPrefix}{stamp}-{n++:D3}{Replay.Extension}");
        while (File.Exists(path));
        AtomicFile.Write(path, bytes, disk);
        var runs = Runs();
        for (var i = 0; i < runs.Count - KeptRuns; i++) disk.Delete(runs[i]);
        if (replay.Finished && BeatsBest(replay.Reached))
        {
            AtomicFile.Write(BestPath, bytes, disk);
            bestReached = replay.Reached;
        }
        return path;
    }

    /// <summary>
    /// True when no best run is kept, or the kept one climbed less or is of another gameplay version.
    /// One that is no replay (damaged, or no plain file) is set aside beside it, as an unreadable save is, and said once.
    /// </summary>
    private bool BeatsBest(float reached)
    {
        if (bestReached is { } known) return known < reached;
        if (!File.Exists(BestPath) && !Directory.Exists(BestPath)) return true;
        try
        {
            var best = Replay.Read(PlainFile.Read(BestPath, Replay.MaxFileBytes), BestName);
            if (best.GameplayVersion != GameplayVersion.Current) return true;
            bestReached = best.Reached;
            return best.Reached < reached;
        }
        catch (Exception e) when (e is ReplayException or IOException)
        {
            SetAsideBest(e.Message);
            return true;
        }
    }

    private void SetAsideBest(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = Path.Combine(Folder, $"best.unreadable-{stamp}{Replay.Extension}");
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = Path.Combine(Folder, $"best.unreadable-{stamp}-{n}{Replay.Extension}");
        if (Directory.Exists(BestPath) && !File.Exists(BestPath)) Directory.Move(BestPath, aside);
        else File.Move(BestPath, aside);
        disk.SyncFolder(Folder);
        Platform.Log.WarnOnce("best-replay", $"the best run's replay {BestPath} could not be read ({reason}): it was kept as {aside}, and this run's replay is the best now");
    }
}
