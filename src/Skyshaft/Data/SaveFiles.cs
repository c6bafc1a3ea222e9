using System.Globalization;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>
/// The save record's files in the data folder: "/saveData.dix" and up to three backups of the
/// records it held before ("/saveData.backup1.dix" the newest, then 2 and 3). The game and the
/// "save" commands both go through here.
/// </summary>
public static class SaveFiles
{
    public const string FileName = "/saveData.dix";

    public const int BackupCount = 3;

    /// <summary>No real record comes near this; anything bigger is not a save of ours.</summary>
    public const int MaxBytes = SaveDataSerialized.MaxBytes;

    /// <summary>
    /// The record last written, and where: a save file that still holds exactly these bytes is a
    /// record known to read, so a save keeps it as the backup without decoding it again.
    /// </summary>
    private static readonly ClassWide<(string Path, byte[] Bytes)?> written = new(static () => null);

    private static (string Path, byte[] Bytes)? lastWritten
    {
        get => written.Value;
        set => written.Value = value;
    }

    /// <summary>"/saveData.backup1.dix" for the newest backup, up to <see cref="BackupCount"/>.</summary>
    public static string BackupName(int number) => $"/saveData.backup{number.ToString(CultureInfo.InvariantCulture)}.dix";

    /// <summary>The date a backup is known by, as the start screen and "save restore" show it ("24 Dec 19:30").</summary>
    public static string ShowDate(DateTime localTime) => localTime.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a record file: plain files only, bounded, decoded with the member table (missing members
    /// at their defaults). Throws <see cref="NrbfFormatException"/>, <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read; values are as the file holds them.
    /// </summary>
    public static SaveDataSerialized Read(DataFolder files, string name, out IReadOnlyList<string> missing, out byte[] bytes)
    {
        bytes = files.ReadAllBytes(name, MaxBytes);
        return SaveDataSerialized.FromBytes(bytes, out missing);
    }

    /// <summary>Whether a file holds a record this build reads.</summary>
    public static bool IsReadable(DataFolder files, string name)
    {
        try
        {
            Read(files, name, out _, out _);
            return true;
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the save file in one step. The record it replaces, when it
    /// is readable and not the same, becomes backup 1 (the older ones move down, the oldest goes),
    /// but only once the new record is safely on disk under its temporary name: a save that fails
    /// (a full disk) leaves the save and every backup as they were. Throws when the save itself
    /// fails; a backup that fails never stops it and comes back as <paramref name="backupProblem"/>.
    /// </summary>
    public static void Replace(DataFolder files, ReadOnlySpan<byte> bytes, out string? backupProblem)
    {
        backupProblem = null;
        lastWritten = null;
        using var save = files.Prepare(FileName, bytes);
        try
        {
            if (files.Exists(FileName))
            {
                var current = files.ReadAllBytes(FileName, MaxBytes);
                if (!WrittenHere(files, current)) SaveDataSerialized.FromBytes(current, out _); // throws when it is no record to keep
                if (!bytes.SequenceEqual(current))
                {
                    using var backup = files.Prepare(BackupName(1), current);
                    ShiftBackups(files, sync: false);
                    backup.Commit();
                }
            }
        }
        catch (Exception e) when (e is NrbfFormatException)
        {
            // What is there now is no record to keep; the backups hold the last ones that were.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backupProblem = files.Describe(e);
        }
        save.Commit();
        lastWritten = (files.PathOf(FileName), bytes.ToArray());
    }

    private static bool WrittenHere(DataFolder files, byte[] current) =>
        lastWritten is { } last && last.Path == files.PathOf(FileName) && current.AsSpan().SequenceEqual(last.Bytes);

    /// <summary>Takes the save file away, keeping it as backup 1, so clearing the progress can be undone with "save restore".</summary>
    public static void Remove(DataFolder files)
    {
        if (!files.Exists(FileName)) return;
        try
        {
            ShiftBackups(files, sync: false);
            files.Rename(FileName, BackupName(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            files.Delete(FileName);
        }
    }

    /// <summary>Backup n becomes n + 1, the oldest goes; <paramref name="sync"/> false: the caller's next rename syncs the folder.</summary>
    private static void ShiftBackups(DataFolder files, bool sync)
    {
        for (var n = BackupCount - 1; n >= 1; n--)
        {
            if (files.Exists(BackupName(n))) files.Rename(BackupName(n), BackupName(n + 1), sync);
        }
    }
}
