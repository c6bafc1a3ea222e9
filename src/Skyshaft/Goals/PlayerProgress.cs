using System.Globalization;
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Goals;

/// <summary>
/// The live progress record of one host (<see cref="current"/>) and its files: "/progress.json" and up
/// to three backups of what it held before ("/progress.backup1.json" the newest). It is written as
/// the save is:
/// 1. read once, the first time a host asks (<see cref="For"/>), through the bounded reader;
///    values the game could not have written are mended and said once;
/// 2. a file that cannot be read is moved aside under a time-stamped name, never written over, and
///    the record starts from the newest backup that reads, else afresh; <see cref="LoadProblem"/>
///    then holds one line for the start screen;
/// 3. each <see cref="Save"/> goes through the data folder's writer: a temporary file, synced,
///    renamed over the file, the folder synced; the record it replaces becomes backup 1 once the
///    new one is safely on disk;
/// 4. clearing the data (<see cref="Clear"/>) moves the file to backup 1, so "skyshaft stats restore 1" undoes it.
/// </summary>
public sealed class PlayerProgress
{
    public const string FileName = "/progress.json";
    public const int BackupCount = 3;

    /// <summary>The record of the host last installed; null until a host asks for it.</summary>
    public static PlayerProgress? current
    {
        get => currentSlot.Value;
        set => currentSlot.Value = value;
    }

    private static readonly ClassWide<PlayerProgress?> currentSlot = new(static () => null);

    private readonly DataFolder files;
    private bool keepOldFile;

    private PlayerProgress(DataFolder files, ProgressRecord record)
    {
        this.files = files;
        Record = record;
    }

    public ProgressRecord Record { get; private set; }

    /// <summary>One line for the start screen when the old file could not be read, else null; taken once.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Why the record does not reach the disk now, or null when it does.</summary>
    public string? SaveProblem { get; private set; }

    public string? TakeLoadProblem()
    {
        var problem = LoadProblem;
        LoadProblem = null;
        return problem;
    }

    /// <summary>Whether this host's runs are the player's to count: not the demo's scratch folder, not a daily climb's copy.</summary>
    public static bool Counts(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // A daily climb plays a copy with the day's loadout: no part of the player's career.
        return !host.Files.InScratch && InstalledGame.Options.Daily == null;
    }

    /// <summary>The host's record, read from its data folder the first time it is asked for.</summary>
    public static PlayerProgress For(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (current != null && current.files == files) return current;
        return current = Load(files, GameData.Current.Goals);
    }

    public static string BackupName(int number) => $"/progress.backup{number.ToString(CultureInfo.InvariantCulture)}.json";

    /// <summary>Reads a progress file through the bounded reader; throws <see cref="JsonException"/> or <see cref="IOException"/> when it is no record.</summary>
    public static ProgressRecord Read(DataFolder files, string name, GoalsFile goals, out List<string> mended) =>
        ProgressRecord.FromJson(files.ReadAllBytes(name, ProgressRecord.MaxBytes), goals, out mended);

    public static PlayerProgress Load(DataFolder files, GoalsFile goals)
    {
        ArgumentNullException.ThrowIfNull(files);
        var progress = new PlayerProgress(files, Fresh(goals));
        try
        {
            progress.Record = Read(files, FileName, goals, out var mended);
            if (mended.Count > 0) Log.Warn($"the progress file {files.PathOf(FileName)} held values the game cannot keep; mended: {string.Join(", ", mended)}.");
            if (Trace.Enabled) Trace.Event("progress-loaded", Trace.F("runs", progress.Record.Runs), Trace.F("completed", progress.Record.Completed), Trace.F("mended", mended));
        }
        catch (FileNotFoundException)
        {
            if (progress.RestoreNewestBackup(goals) is { } backup)
                progress.LoadProblem = GameTexts.Format(GameTexts.ProgressMissingRestored, backup);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            progress.KeepUnreadable(e.Message, goals);
        }
        return progress;
    }

    private static ProgressRecord Fresh(GoalsFile goals)
    {
        var record = new ProgressRecord();
        record.DrawMissions(goals);
        return record;
    }

    /// <summary>Writes the record as it stands now, on the folder's writer; a failure is said once and play goes on.</summary>
    public void Save()
    {
        if (keepOldFile)
        {
            Report("the old progress file cannot be read nor moved aside, and is not written over");
            return;
        }
        var bytes = Record.ToJson();
        files.Writes.Add(
            () => Replace(files, bytes),
            done: () =>
            {
                if (SaveProblem == null) return;
                SaveProblem = null;
                Log.Info($"progress is being kept again in {files.PathOf(FileName)}");
            },
            failed: e => Report(files.Describe(e)));
    }

    /// <summary>The record in the file's own bytes, for a replay of the run about to start.</summary>
    public byte[] Snapshot() => Record.ToJson();

    /// <summary>Starts afresh: the file becomes backup 1 (the older ones move down) and the record is new; nothing is written.</summary>
    public void Clear()
    {
        Record = Fresh(GameData.Current.Goals);
        try
        {
            files.Writes.Drain();
            if (!files.Exists(FileName)) return;
            ShiftBackups(files);
            files.Rename(FileName, BackupName(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(files.Describe(e));
        }
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> in place as the progress file. The one it replaces, when it reads
    /// and differs, becomes backup 1, but only once the new file is on disk under its temporary name.
    /// </summary>
    public static void Replace(DataFolder files, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(files);
        using var write = files.Prepare(FileName, bytes);
        try
        {
            if (files.Exists(FileName))
            {
                var old = files.ReadAllBytes(FileName, ProgressRecord.MaxBytes);
                if (!bytes.SequenceEqual(old))
                {
                    ProgressRecord.FromJson(old, GameData.Current.Goals, out _); // throws when it is no record to keep
                    using var backup = files.Prepare(BackupName(1), old);
                    ShiftBackups(files);
                    backup.Commit();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // What is there is no record to keep (or cannot be kept): the backups hold the last ones that were.
            Log.WarnOnce("progress-backup", $"the progress file's backup could not be kept: {e.Message}");
        }
        write.Commit();
    }

    private static void ShiftBackups(DataFolder files)
    {
        for (var n = BackupCount - 1; n >= 1; n--)
        {
            if (files.Exists(BackupName(n))) files.Rename(BackupName(n), BackupName(n + 1), sync: false);
        }
    }

    private void KeepUnreadable(string reason, GoalsFile goals)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? keptAs = null;
        try
        {
            var name = $"progress.unreadable-{stamp}.json";
            for (var n = 2; files.Exists(name); n++) name = $"progress.unreadable-{stamp}-{n}.json";
            files.MoveAside(FileName, name);
            keptAs = name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOldFile = true;
            Log.Warn($"the progress file {files.PathOf(FileName)} could not be moved aside ({files.Describe(e)}); it is left untouched and this session's progress is not kept.");
        }
        var backup = RestoreNewestBackup(goals);
        LoadProblem = backup != null ? GameTexts.Format(GameTexts.ProgressUnreadableRestored, backup)
            : keptAs != null ? GameTexts.Format(GameTexts.ProgressUnreadableKept, keptAs)
            : GameTexts.Get(GameTexts.ProgressUnreadableLeft);
        Log.Warn($"the progress file {files.PathOf(FileName)} could not be read ({reason}){(keptAs != null ? $"; it was kept as {keptAs}" : "")}.");
        if (Trace.Enabled) Trace.Event("progress-unreadable", Trace.F("reason", reason), Trace.F("keptAside", keptAs != null), Trace.F("restored", backup));
    }

    private string? RestoreNewestBackup(GoalsFile goals)
    {
        for (var n = 1; n <= BackupCount; n++)
        {
            var name = BackupName(n);
            if (!files.Exists(name)) continue;
            try
            {
                Record = Read(files, name, goals, out _);
                return files.LastWritten(name) is { } date ? date.ToString("d MMM HH:mm", CultureInfo.InvariantCulture) : name;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"the progress backup {files.PathOf(name)} could not be read either ({e.Message}).");
            }
        }
        return null;
    }

    private void Report(string reason)
    {
        if (SaveProblem == null) Log.Warn($"progress is not being kept in {files.PathOf(FileName)}: {reason}");
        SaveProblem = reason;
        if (Trace.Enabled) Trace.Event("progress-failed", Trace.F("reason", reason));
    }
}
