namespace Skyshaft.Platform.Files;

/// <summary>
/// A disk for a scratch folder that nothing needs after a power cut (a balance career's, deleted
/// when it ends): writes and renames are the real disk's, whole files in one rename as ever, but
/// nothing is synced, so a career of thousands of runs does not wait on the disk at each run's end.
/// Never the player's data folder.
/// </summary>
public sealed class ScratchDisk : Disk
{
    public static ScratchDisk Instance { get; } = new();

    private ScratchDisk() { }

    public override void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
    }

    public override void SyncFolder(string folder) { }

    public override void SyncFile(string path) { }
}
