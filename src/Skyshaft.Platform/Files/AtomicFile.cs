namespace Skyshaft.Platform.Files;

/// <summary>
/// Whole-file writes that never leave half a file behind, nor lose a finished one to a power cut:
/// 1. the bytes go to a temporary file beside the target (<see cref="TemporaryName"/>), synced;
/// 2. it is renamed over the target;
/// 3. the folder is synced, so the rename itself is on the disk.
/// A failure in 1 or 2 deletes the temporary file and leaves the target as it was.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes, Disk? disk = null)
    {
        using var write = Prepare(path, bytes, disk);
        write.Commit();
    }

    /// <summary>
    /// Steps 1 only: the new file is on the disk under its temporary name, and replaces the target
    /// at <see cref="PreparedWrite.Commit"/> (steps 2 and 3). Disposed uncommitted, it is deleted.
    /// For writes that must be known good before something else is done (backups moved).
    /// </summary>
    public static PreparedWrite Prepare(string path, ReadOnlySpan<byte> bytes, Disk? disk = null)
    {
        disk ??= Disk.Real;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        disk.CreateFolder(dir);
        var temp = Path.Combine(dir, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
        try
        {
            disk.WriteSynced(temp, bytes);
        }
        catch
        {
            PreparedWrite.TryDelete(disk, temp);
            throw;
        }
        return new PreparedWrite(disk, temp, full);
    }

    /// <summary>The name of the temporary file a process writes before it renames it over <paramref name="fileName"/>.</summary>
    public static string TemporaryName(string fileName, int processId) => $".{fileName}.{processId}.tmp";

    /// <summary>The process that wrote a temporary file of <see cref="TemporaryName"/>, or null when the name is not one.</summary>
    public static int? WriterOf(string temporaryName)
    {
        if (!temporaryName.StartsWith('.') || !temporaryName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = temporaryName.AsSpan(1, temporaryName.Length - 5);
        var dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }
}

/// <summary>A file written and synced under its temporary name, waiting to replace its target (see <see cref="AtomicFile.Prepare"/>).</summary>
public sealed class PreparedWrite : IDisposable
{
    private readonly Disk disk;
    private readonly string temp;
    private bool committed;

    internal PreparedWrite(Disk disk, string temp, string target)
    {
        this.disk = disk;
        this.temp = temp;
        Target = target;
    }

    public string Target { get; }

    /// <summary>Renames the new file over the target and syncs the folder.</summary>
    public void Commit()
    {
        if (committed) return;
        disk.Rename(temp, Target);
        committed = true;
        disk.SyncFolder(Path.GetDirectoryName(Target)!);
    }

    public void Dispose()
    {
        if (!committed) TryDelete(disk, temp);
    }

    internal static void TryDelete(Disk disk, string path)
    {
        try { disk.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
