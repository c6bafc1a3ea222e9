namespace Skyshaft.Platform.Files;

/// <summary>
/// The game's persistent data folder. Paths are given the game's way, as "/saveData.dix": a single
/// file name inside the folder; anything that would leave the folder is refused. Writes go to a
/// temporary file that replaces the target in one rename, so a crash leaves the old file or the new one.
/// For a while everything can go to a scratch folder instead (<see cref="BeginScratch"/>), so play
/// that is only for show leaves the player's own files as they were.
/// The game's own writes go through <see cref="Writes"/>; every other call here waits for the
/// writes queued before it, so it sees the folder as they leave it.
/// </summary>
/// <param name="backgroundWrites">Whether <see cref="Writes"/> runs them on a worker (the window's way).</param>
/// <param name="disk">The calls that write (a test's power cut hands in its own); null: the real disk.</param>
public sealed class DataFolder(string root, AppIdentity? app = null, bool backgroundWrites = false, Disk? disk = null)
{
    private readonly AppIdentity app = app ?? AppIdentity.Unnamed;

    /// <summary>Every write of the folder's goes through these calls.</summary>
    public Disk Disk { get; } = disk ?? Disk.Real;
    private string? scratch;
    private IDisposable? killCleanUp;

    /// <summary>The game's writes into the folder, in order (see <see cref="WriteQueue"/>).</summary>
    public WriteQueue Writes { get; } = new(backgroundWrites);

    /// <summary>The player's own folder.</summary>
    public string Home { get; } = Path.GetFullPath(root);

    /// <summary>Where files are read and written now: the scratch folder while there is one, else <see cref="Home"/>.</summary>
    public string Root => scratch ?? Home;

    public bool InScratch => scratch != null;

    /// <summary>
    /// Sends every read and write to a new, empty folder of its own in the temp folder until
    /// <see cref="EndScratch"/>. The folder goes when the program ends too, and one that a killed
    /// program left (its name carries the process id) is swept by the next <see cref="SweepLeftovers"/>.
    /// </summary>
    public void BeginScratch()
    {
        if (scratch != null) throw new InvalidOperationException("The data folder is already in scratch.");
        Writes.Settle(); // what was queued before goes to the player's folder
        scratch = NewScratchFolder(app);
        AppDomain.CurrentDomain.ProcessExit += EndScratchAtExit;
        // A program ended by a signal (a closed terminal, a kill) skips ProcessExit.
        killCleanUp = StopSignals.Process.AtKill(() => DeleteFolder(scratch ?? ""));
    }

    /// <summary>Back to <see cref="Home"/>; the scratch folder and all that was written there are deleted.</summary>
    public void EndScratch()
    {
        var folder = scratch;
        if (folder == null) return;
        Writes.Settle();
        scratch = null;
        AppDomain.CurrentDomain.ProcessExit -= EndScratchAtExit;
        killCleanUp?.Dispose();
        killCleanUp = null;
        DeleteFolder(folder);
    }

    private void EndScratchAtExit(object? sender, EventArgs e) => EndScratch();

    private static string ScratchPrefix(AppIdentity app) => $"{app.Name}-scratch-";

    /// <summary>
    /// A new, empty folder in the temp folder for throwaway files (a scratch session, a replay's
    /// copy of a run's files). Its name carries this process's id, so one that a killed program
    /// left is swept by the next <see cref="SweepLeftovers"/>.
    /// </summary>
    public static string NewScratchFolder(AppIdentity app) =>
        Directory.CreateTempSubdirectory($"{ScratchPrefix(app)}{Environment.ProcessId}-").FullName;

    private static void DeleteFolder(string folder)
    {
        if (folder.Length == 0) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only throwaway files are left behind, in the temp folder.
        }
    }

    /// <summary>The folder to use: the given one (which may not be empty), else the app's environment variable, else the user's local app data + the app's folder name.</summary>
    public static string Resolve(string? explicitDirectory, AppIdentity app)
    {
        if (explicitDirectory != null)
        {
            // Given but empty is a mistake (an unset variable), never a request for the default folder.
            if (string.IsNullOrWhiteSpace(explicitDirectory)) throw new ArgumentException("the data folder is given but empty", nameof(explicitDirectory));
            return explicitDirectory;
        }
        var env = Environment.GetEnvironmentVariable(app.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Path.GetTempPath(), $"{app.Name}-user");
        return Path.Combine(local, app.DataFolderName);
    }

    /// <summary>The full path of a file in the folder; throws for names that would leave it.</summary>
    public string PathOf(string name)
    {
        var trimmed = name.TrimStart('/', '\\');
        if (trimmed.Length == 0 || trimmed.Contains('/') || trimmed.Contains('\\') || trimmed is "." or ".." ||
            trimmed.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"\"{name}\" is not a file name inside the data folder.", nameof(name));
        }
        return Path.Combine(Root, trimmed);
    }

    public bool Exists(string name)
    {
        Writes.Settle();
        return File.Exists(PathOf(name));
    }

    /// <summary>The whole file, read as <see cref="PlainFile.Read"/> reads: plain files only, at most <paramref name="maxBytes"/>.</summary>
    public byte[] ReadAllBytes(string name, int maxBytes = PlainFile.DefaultMaxBytes)
    {
        Writes.Settle();
        return PlainFile.Read(PathOf(name), maxBytes);
    }

    /// <summary>The last <paramref name="maxBytes"/> of a plain file (see <see cref="PlainFile.ReadTail"/>).</summary>
    public byte[] ReadTail(string name, int maxBytes, out bool cut)
    {
        Writes.Settle();
        return PlainFile.ReadTail(PathOf(name), maxBytes, out cut);
    }

    public void Delete(string name)
    {
        Writes.Settle();
        var p = PathOf(name);
        if (File.Exists(p)) Disk.Delete(p);
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically (temporary file, flush, rename).</summary>
    public void WriteAtomic(string name, ReadOnlySpan<byte> bytes)
    {
        Writes.Settle();
        AtomicFile.Write(PathOf(name), bytes, Disk);
    }

    /// <summary>Writes the new file under its temporary name, synced, to replace the target at <see cref="PreparedWrite.Commit"/> (see <see cref="AtomicFile.Prepare"/>).</summary>
    public PreparedWrite Prepare(string name, ReadOnlySpan<byte> bytes)
    {
        Writes.Settle();
        return AtomicFile.Prepare(PathOf(name), bytes, Disk);
    }

    /// <summary>Appends text to a file (for logs of events, where a torn last line is harmless); nothing is synced.</summary>
    public void AppendText(string name, string text)
    {
        Writes.Settle();
        Disk.CreateFolder(Root);
        Disk.Append(PathOf(name), System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Appends to a log of events that may not grow without end: once the file would pass
    /// <paramref name="rollOverBytes"/>, it becomes the one older file (see <see cref="OlderName"/>,
    /// replacing the one before) and a new file starts. <paramref name="sync"/>: the line is on the
    /// disk when this returns (a run's report, once a run); a new file's name is synced either way.
    /// </summary>
    public void AppendBounded(string name, ReadOnlySpan<byte> bytes, long rollOverBytes, bool sync = false)
    {
        Writes.Settle();
        Disk.CreateFolder(Root);
        var path = PathOf(name);
        var info = new FileInfo(path);
        var named = info.Exists;
        if (named && info.Length > 0 && info.Length + bytes.Length > rollOverBytes)
        {
            Disk.Rename(path, PathOf(OlderName(name)));
            named = false;
        }
        Disk.Append(path, bytes);
        if (sync) Disk.SyncFile(path);
        if (!named) Disk.SyncFolder(Root);
    }

    /// <summary>The name of the older file a bounded log rolls over to: "analytics.jsonl" keeps "analytics.1.jsonl".</summary>
    public static string OlderName(string name)
    {
        var trimmed = name.TrimStart('/', '\\');
        return $"{Path.GetFileNameWithoutExtension(trimmed)}.1{Path.GetExtension(trimmed)}";
    }

    /// <summary>Renames a file to a new name beside it and returns that name's full path.</summary>
    public string MoveAside(string name, string newName)
    {
        Writes.Settle();
        var target = PathOf(newName);
        var from = PathOf(name);
        // What stands in the way may be a folder, or a link to one.
        if (Directory.Exists(from) && !File.Exists(from)) Directory.Move(from, target);
        else File.Move(from, target, overwrite: false);
        Disk.SyncFolder(Root);
        return target;
    }

    /// <summary>
    /// Renames a file over another (replacing it) in one step; the folder is synced after, unless
    /// <paramref name="sync"/> is false because a later step of the same job syncs it.
    /// </summary>
    public void Rename(string name, string newName, bool sync = true)
    {
        Writes.Settle();
        Disk.Rename(PathOf(name), PathOf(newName));
        if (sync) Disk.SyncFolder(Root);
    }

    /// <summary>When the file was last written, in local time; null when it does not exist.</summary>
    public DateTime? LastWritten(string name)
    {
        Writes.Settle();
        var info = new FileInfo(PathOf(name));
        return info.Exists ? info.LastWriteTime : null;
    }

    /// <summary>
    /// Deletes the temporary files that a process killed in the middle of a write left behind
    /// (".NAME.PID.tmp", see <see cref="AtomicFile"/>), in the folder and in the folders it holds
    /// (the replays' among them). A file of a process that still runs is left alone: it may be
    /// writing right now. Returns how many were swept.
    /// </summary>
    public int SweepLeftovers()
    {
        var swept = SweepScratch();
        if (!Directory.Exists(Root)) return swept;
        swept += SweepTemporaries(Root);
        try
        {
            // Folders the game writes sit right in the data folder; links to folders elsewhere are not ours to sweep.
            foreach (var folder in Directory.EnumerateDirectories(Root))
            {
                if (new DirectoryInfo(folder).LinkTarget == null) swept += SweepTemporaries(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is reported by Check.
        }
        return swept;
    }

    private static int SweepTemporaries(string folder)
    {
        var swept = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                if (AtomicFile.WriterOf(Path.GetFileName(path)) is not { } pid || IsRunning(pid)) continue;
                try
                {
                    File.Delete(path);
                    swept++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for a later start; it is never read.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Likewise.
        }
        return swept;
    }

    /// <summary>Scratch folders of this program whose process is gone (killed in the middle of a demo or a replay).</summary>
    private int SweepScratch()
    {
        var swept = 0;
        try
        {
            var prefix = ScratchPrefix(app);
            foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), prefix + "*"))
            {
                var rest = Path.GetFileName(folder.AsSpan())[prefix.Length..];
                var dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) || IsRunning(pid)) continue;
                DeleteFolder(folder);
                swept++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temp folder is not ours to worry about.
        }
        return swept;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether files can be written to the folder now: null when they can, else the reason in words
    /// (see <see cref="Describe(Exception, string?)"/>). Creates the folder when it is
    /// missing and leaves no file behind.
    /// </summary>
    public string? Check()
    {
        Writes.Settle();
        var probe = Path.Combine(Root, $".{app.Name}-probe.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(Root);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // A few blocks, flushed, so a disk with no room left says so now rather than at the first save.
                fs.Write(new byte[ProbeBytes]);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return Describe(e);
        }
    }

    private const int ProbeBytes = 16 * 1024;

    /// <summary>
    /// Why a read or write in the folder failed, in short words a player can act on ("the disk is
    /// full", "the data folder is a file"); messages that name the folder give its path beside this.
    /// </summary>
    /// <param name="target">The file or folder the failed call was after, when it lies below the folder (its "replays" folder, say).</param>
    public string Describe(Exception e, string? target = null) => Describe(e, Root, target);

    /// <summary>The same words for a folder the game writes to without a <see cref="DataFolder"/> of its own (the machine's settings).</summary>
    public static string Describe(Exception e, string root, string? target = null)
    {
        const int NoPermission = 1, Denied = 13, Exists = 17, NotAFolder = 20, IsAFolder = 21, NoSpace = 28, ReadOnly = 30, Quota = 122;
        var code = e is IOException ? e.HResult : 0;
        if (e is UnauthorizedAccessException || code is NoPermission or Denied) return "the data folder may not be written (permission denied)";
        if (code == NoSpace) return "the disk is full";
        if (code == Quota) return "the disk quota is used up";
        if (code == ReadOnly) return "the data folder is on a read-only disk";
        if (target != null && (code == IsAFolder || Directory.Exists(target)))
        {
            return target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                ? $"\"{Path.GetRelativePath(root, target)}\" in the data folder is a folder where a file should be"
                : $"{target} is a folder where a file should be";
        }
        if (code is Exists or NotAFolder || e is DirectoryNotFoundException)
        {
            // The nearest part of the path that exists says what is in the way.
            for (var p = target ?? root; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            {
                if (File.Exists(p))
                {
                    if (p == root) return "the data folder is a file";
                    return p.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                        ? $"\"{Path.GetRelativePath(root, p)}\" in the data folder is a file where a folder should be"
                        : $"the data folder's path runs through a file ({p})";
                }
                if (Directory.Exists(p)) break;
            }
        }
        return e.Message;
    }
}
