/*
 * Serves a command line's requests to show, list or restore the progress record, writing results
 * to one writer and errors and notes to the other, and returning the exit code. Show and Restore
 * both begin by resolving the data folder through Folder, and stop there if that gives null.
 * Restore with no number only lists; with one it checks that the backup exists, takes the folder's
 * lock, reads the backup and then replaces the record. Expected failures pass through Fail, so
 * they end as one error line and exit code 1 rather than an exception.
 */
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform.Files;

namespace Skyshaft.Shell;

/// <summary>
/// <c>skyshaft stats ...</c>: the progress record (lifetime statistics, missions, achievements)
/// outside the game. <c>stats</c> prints it as JSON as the file holds it (what the game would mend
/// is noted on stderr); <c>stats restore</c> lists its backups and <c>stats restore N</c> brings one
/// back (the record it replaces becomes backup 1), which undoes clearing the data. Showing and
/// listing may run beside a game playing with the folder; restoring refuses while it does.
/// </summary>
internal static class StatsCommand
{
    private const int ExitFailed = 1;

    public static int Show(string? dataDir, TextWriter output, TextWriter error)
    {
        if (Folder(dataDir, error) is not { } files) return ExitFailed;
        // A missing record counts as success: a folder with no finished run gets a plain sentence
        // and exit code 0.
        if (!files.Exists(PlayerProgress.FileName))
        {
            output.WriteLine($"there is no progress yet in {files.Root}: it is written when the first run ends");
            return 0;
        }
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(PlayerProgress.FileName, ProgressRecord.MaxBytes);
            // Parsed only to prove the record readable and to collect what would be mended; the
            // result is dropped. Because printing waits until after this, a damaged file puts
            // nothing on the output.
            ProgressRecord.FromJson(bytes, GoalsOf(), out var mended);
            foreach (var what in mended) error.WriteLine($"skyshaft: note: the game keeps this record mended: {what}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Fail(error, $"the progress record at {files.PathOf(PlayerProgress.FileName)} cannot be read ({Reason(e)}); the file is left as it is: \"skyshaft stats restore\" lists its backups");
        }
        // Prints the bytes as read, not the mended record. Trimming the end first leaves a single
        // line break after the JSON.
        output.WriteLine(System.Text.Encoding.UTF8.GetString(bytes).TrimEnd());
        return 0;
    }

    public static int Restore(string? dataDir, int? number, TextWriter output, TextWriter error)
    {
        if (Folder(dataDir, error) is not { } files) return ExitFailed;
        var there = new List<int>();
        // Backup numbers start at 1 and may have gaps, so the numbers found are kept rather than a
        // count.
        for (var i = 1; i <= PlayerProgress.BackupCount; i++)
        {
            if (files.Exists(PlayerProgress.BackupName(i))) there.Add(i);
        }
        if (number is not { } n)
        {
            if (there.Count == 0) output.WriteLine($"there are no progress backups in {files.Root}");
            foreach (var i in there) output.WriteLine($"{i}  {Describe(files, PlayerProgress.BackupName(i))}");
            if (there.Count > 0) output.WriteLine("restore one with: skyshaft stats restore N");
            return 0;
        }
        if (there.Count == 0) return Fail(error, $"there are no progress backups in {files.Root} yet: nothing to restore");
        // Testing against the numbers found also turns away zero, negative and too large ones.
        // With backups 1 and 3, asking for 2 answers "restore one of 1, 3".
        if (!there.Contains(n))
            return Fail(error, $"there is no progress backup {n} in {files.Root}: restore {(there.Count == 1 ? "backup " : "one of ")}{string.Join(", ", there)} (\"skyshaft stats restore\" lists them)");
        DataFolderLock held;
        try
        {
            held = DataFolderLock.Take(files.Home, Product.Identity);
        }
        catch (DataFolderInUseException e)
        {
            return Fail(error, $"{e.Message}, which would write its own progress over this one: close it first; nothing was changed");
        }
        // The lock is held across both the read and the replacement, and is released on the
        // failing returns too.
        using (held)
        {
            var backup = PlayerProgress.BackupName(n);
            ProgressRecord record;
            try
            {
                // The backup is parsed in full before anything is written, so one that cannot be
                // read leaves the current record untouched.
                record = PlayerProgress.Read(files, backup, GoalsOf(), out _);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                return Fail(error, $"the progress backup {files.PathOf(backup)} cannot be read ({Reason(e)}); nothing was changed");
            }
            try
            {
                PlayerProgress.Replace(files, record.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(error, $"cannot write {files.PathOf(PlayerProgress.FileName)}: {files.Describe(e)}");
            }
        }
        output.WriteLine($"restored progress backup {n} into {files.PathOf(PlayerProgress.FileName)}; the record it replaced is backup 1 (skyshaft stats restore)");
        return 0;
    }

    private static string Describe(DataFolder files, string name)
    {
        var date = files.LastWritten(name) is { } d ? d.ToString("d MMM HH:mm", System.Globalization.CultureInfo.InvariantCulture) : "?";
        // A backup that cannot be read becomes the text of its own line, so the listing goes on to
        // the others.
        try
        {
            var r = PlayerProgress.Read(files, name, GoalsOf(), out _);
            return FormattableString.Invariant($"{date}  {r.Runs} runs, {r.Completed} missions, {r.Unlocked.Count} achievements");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return $"{date}  cannot be read ({Reason(e)})";
        }
    }

    private static GoalsFile GoalsOf() => GameData.Current.Goals;

    private static string Reason(Exception e) => e is JsonException ? "it is damaged: " + e.Message : e.Message;

    /// <summary>
    /// Null means the error has already been written, so callers only return the exit code.
    /// </summary>
    private static DataFolder? Folder(string? dataDir, TextWriter error)
    {
        try
        {
            return new DataFolder(DataFolder.Resolve(dataDir, Product.Identity), Product.Identity);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail(error, $"--data-dir {dataDir} is no usable folder name: name a folder");
            return null;
        }
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"skyshaft: error: {message}");
        return ExitFailed;
    }
}
