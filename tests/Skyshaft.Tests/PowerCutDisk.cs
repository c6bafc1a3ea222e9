using Skyshaft.Platform.Files;

namespace Skyshaft.Tests;

/// <summary>
/// The real disk, keeping track of what a power cut would leave of one folder: only what the game
/// had the system sync. A file's bytes last when the file is synced (written whole and synced, or
/// synced after appends); a name, given by a create or a rename, lasts when its folder is synced,
/// and so does a new folder's. <see cref="Cut"/> turns the folder into exactly that: what was
/// never synced is gone, and so is anything written past these calls.
/// </summary>
internal sealed class PowerCutDisk : Disk
{
    /// <summary>A file's contents as the platters hold them.</summary>
    private sealed class Stored(byte[] synced)
    {
        public byte[] Synced = synced;
    }

    private readonly string root;
    /// <summary>What each name points at now, and what a power cut would find under it.</summary>
    private readonly Dictionary<string, Stored> names = [], lasting = [];
    private readonly HashSet<string> lastingFolders = [];

    public PowerCutDisk(string root)
    {
        this.root = Path.GetFullPath(root);
        // What is there already has been on the disk for long.
        if (!Directory.Exists(this.root)) return;
        lastingFolders.Add(this.root);
        foreach (var folder in Directory.EnumerateDirectories(this.root, "*", SearchOption.AllDirectories)) lastingFolders.Add(folder);
        foreach (var file in Directory.EnumerateFiles(this.root, "*", SearchOption.AllDirectories))
            lasting[file] = names[file] = new Stored(File.ReadAllBytes(file));
    }

    private bool Watched(string path) => Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);

    public override void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        base.WriteSynced(path, bytes);
        if (Watched(path)) names[Path.GetFullPath(path)] = new Stored(bytes.ToArray());
    }

    public override void Rename(string from, string to)
    {
        base.Rename(from, to);
        if (!Watched(from)) return;
        names.Remove(Path.GetFullPath(from), out var stored);
        names[Path.GetFullPath(to)] = stored ?? new Stored([]);
    }

    public override void SyncFolder(string folder)
    {
        base.SyncFolder(folder);
        var full = Path.GetFullPath(folder);
        if (!Watched(full)) return;
        foreach (var gone in lasting.Keys.Where(p => Path.GetDirectoryName(p) == full && !names.ContainsKey(p)).ToList()) lasting.Remove(gone);
        foreach (var (path, stored) in names.Where(n => Path.GetDirectoryName(n.Key) == full)) lasting[path] = stored;
        foreach (var sub in Directory.EnumerateDirectories(full)) lastingFolders.Add(sub);
    }

    public override void Append(string path, ReadOnlySpan<byte> bytes)
    {
        base.Append(path, bytes);
        var full = Path.GetFullPath(path);
        if (Watched(full) && !names.ContainsKey(full)) names[full] = new Stored([]); // a new file: none of it synced yet
    }

    public override void SyncFile(string path)
    {
        base.SyncFile(path);
        var full = Path.GetFullPath(path);
        if (Watched(full) && names.TryGetValue(full, out var stored)) stored.Synced = File.ReadAllBytes(full);
    }

    public override void Delete(string path)
    {
        base.Delete(path);
        names.Remove(Path.GetFullPath(path));
    }

    /// <summary>The power goes: the folder keeps only what lasts.</summary>
    public void Cut()
    {
        foreach (var folder in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(f => f.Length))
        {
            if (Directory.Exists(folder) && (!lastingFolders.Contains(folder) || !IsInLastingFolder(folder))) Directory.Delete(folder, recursive: true);
        }
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            if (!lasting.ContainsKey(file)) File.Delete(file);
        }
        foreach (var (path, stored) in lasting)
        {
            if (Directory.Exists(Path.GetDirectoryName(path))) File.WriteAllBytes(path, stored.Synced);
        }
    }

    private bool IsInLastingFolder(string folder)
    {
        for (var p = Path.GetDirectoryName(folder); p != null && p.Length >= root.Length; p = Path.GetDirectoryName(p))
        {
            if (!lastingFolders.Contains(p)) return false;
        }
        return true;
    }
}
