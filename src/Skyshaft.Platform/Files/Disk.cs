namespace Skyshaft.Platform.Files;

/// <summary>
/// The calls by which the game's writes reach the disk, and the only place they are made: a file
/// written whole and synced, a rename, the sync of a folder, an append, the sync of an appended
/// file, a delete. What the system has not synced may be gone after a power cut; a test plays one
/// by handing the data folder a disk of its own that forgets exactly that.
/// </summary>
public class Disk
{
    /// <summary>The machine's own disk.</summary>
    public static Disk Real { get; } = new();

    /// <summary>Creates or replaces <paramref name="path"/> with <paramref name="bytes"/>, synced to the disk before it returns.</summary>
    public virtual void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        // One write of the whole file: no buffer of the stream's own is needed.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file, replacing any file of the new name, in one step; the folder is not synced.</summary>
    public virtual void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Makes the names in a folder (what its renames did) reach the disk.</summary>
    public virtual void SyncFolder(string folder) => PosixFiles.SyncFolder(folder);

    /// <summary>Adds bytes at the end of a file, making it when there is none; nothing is synced.</summary>
    public virtual void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        fs.Write(bytes);
    }

    /// <summary>Makes a file's bytes reach the disk.</summary>
    public virtual void SyncFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        fs.Flush(flushToDisk: true);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Makes a folder (and the ones it lies in) when it is missing, each new one's name synced in the folder it is in.</summary>
    public virtual void CreateFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (Directory.Exists(full)) return;
        var parent = Path.GetDirectoryName(full);
        if (parent != null) CreateFolder(parent);
        Directory.CreateDirectory(full);
        if (parent != null) SyncFolder(parent);
    }
}
