using System.Collections.Concurrent;
using Skyshaft.Data;

namespace Skyshaft.Shell;

/// <summary>
/// With <c>--watch</c>: notes every data file, picture or sound saved under the assets folder or the
/// mods folder while the game runs. The session takes the notes at the next run's start and reloads
/// then, never mid-run. The system's watchers call in on their own threads.
/// </summary>
internal sealed class DataWatcher : IDisposable
{
    private static readonly string[] Watched = [".json", ".png", ".wav"];

    private readonly List<FileSystemWatcher> watchers = [];
    private readonly ConcurrentDictionary<string, byte> changed = new(StringComparer.Ordinal);

    public DataWatcher(string assetRoot, string modsFolder)
    {
        Watch(assetRoot, "");
        // The mods folder may come later: watch the folder it is in, for what lands in it.
        var parent = Path.GetDirectoryName(Path.GetFullPath(modsFolder));
        if (parent != null) Watch(parent, "", under: Path.GetFileName(modsFolder));
    }

    private void Watch(string folder, string shownAs, string? under = null)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            var w = new FileSystemWatcher(folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size };
            void Note(string path)
            {
            var relative = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
                if (under != null && !relative.StartsWith(under + "/", StringComparison.Ordinal) && relative != under) return;
                // A new folder counts too: the files saved into it at once can come before its own watch does.
                if (relative != under && !Watched.Contains(Path.GetExtension(relative).ToLowerInvariant()) && !Directory.Exists(path)) return;
                if (relative.EndsWith(".schema.json", StringComparison.Ordinal)) return;
                changed[shownAs + relative] = 0;
            }
            w.Changed += (_, e) => Note(e.FullPath);
            w.Created += (_, e) => Note(e.FullPath);
            w.Deleted += (_, e) => Note(e.FullPath);
            w.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
            w.EnableRaisingEvents = true;
            watchers.Add(w);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Platform.Log.Warn($"--watch cannot watch {folder}: {e.Message}");
        }
    }

    /// <summary>Something was saved that the next run's start will take.</summary>
    public bool HasChanges => !changed.IsEmpty;

    /// <summary>What was saved since the last call, in order; empty when nothing was.</summary>
    public IReadOnlyList<string> TakeChanges()
    {
        if (changed.IsEmpty) return [];
        var taken = new List<string>();
        foreach (var key in changed.Keys)
        {
            if (changed.TryRemove(key, out _)) taken.Add(key);
        }
        taken.Sort(StringComparer.Ordinal);
        return taken;
    }

    /// <summary>
    /// Loads the data again after a change: the fresh set when it checks whole, else the last good
    /// one stays. The line says which, for the log and the next start screen.
    /// </summary>
    /// <returns>The fresh set, or null when the last good one stays (also when nothing in force changed).</returns>
    public static (DataSet? Fresh, string? Notice) Reload(DataSet current, string assetRoot, string modsFolder)
    {
        var fresh = DataLoader.Load(assetRoot, modsFolder);
        if (fresh.Problems.Count > 0)
            return (null, $"Not reloaded, still the last good data: {fresh.Problems[0]}");
        var files = DataLoader.Changed(current, fresh);
        if (files.Count == 0) return (null, null);
        return (fresh, "Reloaded " + string.Join(", ", files.Take(3)) + (files.Count > 3 ? $" and {files.Count - 3} more" : ""));
    }

    public void Dispose()
    {
        foreach (var w in watchers) w.Dispose();
        watchers.Clear();
    }
}
