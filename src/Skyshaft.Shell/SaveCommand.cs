using Skyshaft.Data;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Shell;

/// <summary>
/// <c>skyshaft save ...</c>: the save record outside the game. <c>show</c> prints it as JSON and
/// <c>export FILE</c> writes it (mended as the game would play it, with its "format") for
/// <c>import FILE</c>, which checks every member before anything is written; <c>restore</c> lists
/// the backups and <c>restore N</c> brings one back. Whatever replaces the record keeps the one it
/// replaces as the newest backup. A file that cannot be read is reported and left as it is.
/// Showing and listing may run beside a game playing with the folder; the others refuse while it does.
/// </summary>
internal static class SaveCommand
{
    private const int ExitFailed = 1;

    /// <summary>An exported record: a few kilobytes; anything much bigger is no export of ours.</summary>
    private const int MaxImportBytes = 64 * 1024;

    public static int Show(string? dataDir, TextWriter output, TextWriter error)
    {
        // The || stops at the first null, so ReadRecord runs only with a resolved folder and just
        // one error is printed.
        if (Folder(dataDir, error) is not { } files || ReadRecord(files, SaveFiles.FileName, error) is not { } image) return ExitFailed;
        // Must come before Mend, which changes the image in place; afterwards the JSON would hold
        // the mended values instead of the file's own.
        output.WriteLine(image.ToJson());
        // The file's own values are shown; say which the game would mend.
        foreach (var what in image.Mend()) error.WriteLine($"skyshaft: note: the game plays this record mended: {what}");
        // Mended values are notes, not failures, so the status stays 0.
        return 0;
    }

    public static int Export(string? dataDir, string file, TextWriter output, TextWriter error)
    {
        if (Folder(dataDir, error) is not { } files) return ExitFailed;
        // Only read: a folder that is not there is not made for its lock.
        if (DataFolderLock.HeldElsewhere(files.Home, Product.Identity))
            return Fail(error, $"{Product.Identity.DataFolderName} is already running with the data folder {files.Home}, whose newest progress may not be on disk yet: close it first; nothing was exported");
        if (ReadRecord(files, SaveFiles.FileName, error) is not { } image) return ExitFailed;
        image.Mend();
        try
        {
            AtomicFile.Write(Path.GetFullPath(file), System.Text.Encoding.UTF8.GetBytes(image.ToJson(withFormat: true) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(error, $"cannot write {file}: {FileTrouble.Writing(e, file)}");
        }
        output.WriteLine($"exported the save record of {files.PathOf(SaveFiles.FileName)} to {file}");
        return 0;
    }

    public static int Import(string? dataDir, string file, TextWriter output, TextWriter error)
    {
        if (Folder(dataDir, error) is not { } files) return ExitFailed;
        using var held = Hold(files, error);
        if (held == null) return ExitFailed;
        SaveDataSerialized image;
        try
        {
            image = SaveDataSerialized.FromJson(PlainFile.Read(Path.GetFullPath(file), MaxImportBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(error, $"cannot read {file}: {FileTrouble.Reading(e, file)}; nothing was changed");
        }
        catch (FormatException e)
        {
            return Fail(error, $"{file} is not a save record to import: {e.Message}; nothing was changed");
        }
        return Write(files, image, $"imported {file}", output, error);
    }

    /// <summary>Without a number: lists the backups. With one: makes that backup the save record.</summary>
    public static int Restore(string? dataDir, int? number, TextWriter output, TextWriter error)
    {
        if (Folder(dataDir, error) is not { } files) return ExitFailed;
        if (number is not { } n)
        {
            var any = false;
            for (var i = 1; i <= SaveFiles.BackupCount; i++)
            {
                var name = SaveFiles.BackupName(i);
                if (!files.Exists(name)) continue;
                any = true;
                output.WriteLine($"{i}  {Describe(files, name)}");
            }
            if (!any) output.WriteLine($"there are no backups in {files.Root}");
            else output.WriteLine("restore one with: skyshaft save restore N");
            return 0;
        }
        var there = new List<int>();
        for (var i = 1; i <= SaveFiles.BackupCount; i++)
        {
            if (files.Exists(SaveFiles.BackupName(i))) there.Add(i);
        }
        if (there.Count == 0) return Fail(error, $"there are no backups in {files.Root} yet: nothing to restore");
        if (!there.Contains(n))
            return Fail(error, $"there is no backup {n} in {files.Root}: restore {(there.Count == 1 ? "backup " : "one of ")}{string.Join(", ", there)} (\"skyshaft save restore\" lists them)");
        using var held = Hold(files, error);
        if (held == null) return ExitFailed;
        var backup = SaveFiles.BackupName(n);
        if (ReadRecord(files, backup, error) is not { } image) return ExitFailed;
        image.Mend();
        return Write(files, image, $"restored backup {n}", output, error);
    }

    /// <summary>
    /// Builds one line of the backup list. An unreadable backup becomes a line with its reason, so
    /// the rest are still listed. Height is rounded to a whole number: 845.6 shows as 846.
    /// </summary>
    private static string Describe(DataFolder files, string name)
    {
        var date = files.LastWritten(name) is { } d ? SaveFiles.ShowDate(d) : "?";
        try
        {
            var image = SaveFiles.Read(files, name, out _, out _);
            image.Mend();
            return FormattableString.Invariant($"{date}  money {image.money}, best height {image.maxHeight:0}, suit {image.launcher}");
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            return $"{date}  cannot be read ({e.Message})";
        }
    }

    private static int Write(DataFolder files, SaveDataSerialized image, string done, TextWriter output, TextWriter error)
    {
        try
        {
            // The bytes are built before Replace is called, so a failed conversion touches no
            // file. A backup problem comes back through the out parameter and only warns, because
            // the new record is already in place.
            SaveFiles.Replace(files, NrbfWriter.ToBytes(image.ToGraph()), out var backupProblem);
            if (backupProblem != null) error.WriteLine($"skyshaft: warning: the record it replaced could not be kept as a backup: {backupProblem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, $"cannot write {files.PathOf(SaveFiles.FileName)}: {files.Describe(e)}");
        }
        output.WriteLine($"{done} into {files.PathOf(SaveFiles.FileName)}; the record it replaced is backup 1 (skyshaft save restore)");
        return 0;
    }

    /// <summary>
    /// Holds the folder for a command that changes the record; null, with the
    /// reason said, while the game runs with it (showing and listing may run beside it).
    /// </summary>
    private static DataFolderLock? Hold(DataFolder files, TextWriter error)
    {
        try
        {
            return DataFolderLock.Take(files.Home, Product.Identity);
        }
        catch (DataFolderInUseException e)
        {
            Fail(error, $"{e.Message}, which would save its own record over this one: close it first; nothing was changed");
            return null;
        }
    }

    private static DataFolder? Folder(string? dataDir, TextWriter error)
    {
        DataFolder files;
        try
        {
            files = new DataFolder(DataFolder.Resolve(dataDir, Product.Identity), Product.Identity);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail(error, $"--data-dir {dataDir} is no usable folder name: name a folder");
            return null;
        }
        // Else a file in the folder's place reads as a folder with no record in it.
        if (File.Exists(files.Home))
        {
            Fail(error, $"the data folder {files.Home} is a file, not a folder: name a folder");
            return null;
        }
        return files;
    }

    private static SaveDataSerialized? ReadRecord(DataFolder files, string name, TextWriter error)
    {
        var path = files.PathOf(name);
        if (!files.Exists(name))
        {
            Fail(error, $"there is no save record at {path}");
            return null;
        }
        try
        {
            return SaveFiles.Read(files, name, out _, out _);
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Fail(error, $"the save record at {path} cannot be read ({(e is NrbfFormatException ? "it is damaged" : FileTrouble.Reading(e, path))}); the file is left as it is: \"skyshaft save restore\" lists its backups");
            return null;
        }
    }

    /// <summary>
    /// Returns the failure status so that a caller can report and return in one statement.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"skyshaft: error: {message}");
        return ExitFailed;
    }
}
