using System.Globalization;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>
/// The player's progress and preferences, one live record for the whole life of the game.
/// 1. When the component is created (<see cref="Awake"/>), the first one becomes <see cref="saveData"/>,
///    survives scene loads and reads "/saveData.dix" once; any later one destroys its own object.
/// 2. Other components change the fields in memory and call <see cref="Save"/> when they want them on disk.
/// Every member, its default and its range are in <see cref="SaveDataSerialized.Members"/>. A record
/// of another build loads (missing members at their defaults); values the game could not have
/// written (NaN, a negative level, a stat past the store's top) are mended on load and said once.
/// A save file that cannot be read is kept aside under a time-stamped name, never overwritten, and the
/// record starts from the newest readable backup (see <see cref="SaveFiles"/>), else from its
/// defaults; <see cref="LoadProblem"/> then holds one line for the start screen. While saves cannot
/// be written (checked at start, then at each save), <see cref="SaveProblem"/> says why and the game plays on.
/// A save takes the record at once and writes it through the data folder's <see cref="Platform.Files.WriteQueue"/>:
/// in the window, on its worker, so the problem (or its end) is known a frame or so later.
/// </summary>
public sealed class SaveData : Component
{
    public const string FileName = SaveFiles.FileName;

    /// <summary>No real record comes near this; anything bigger is not a save of ours.</summary>
    public const long MaxFileBytes = SaveFiles.MaxBytes;

    public static SaveData? saveData
    {
        get => saveDataSlot.Value;
        set => saveDataSlot.Value = value;
    }

    private static readonly ClassWide<SaveData?> saveDataSlot = new(static () => null);

    public string launcher = null!;
    public float launcherHealth;
    public float launcherDamage;
    public float launcherSpeed;
    public float launcherFuel;
    public float launcherThrow;
    public float launcherPull;
    public short sliderHealth;
    public short sliderDamage;
    public short sliderSpeed;
    public short sliderFuel;
    public short sliderThrow;
    public short sliderPull;
    public float gameTime;
    public float BackgroundVolume;
    public float SFXVolume;
    public long money;
    public float moneyMultiplier;
    public float maxHeight;
    public short squirmBonks;
    public List<UnlockData> launcherUnlocks = null!;

    private bool keepOldFile;

    /// <summary>The record's value of a stat (launcherHealth for Health), as <see cref="StatTable"/> names the field.</summary>
    public ref float StatValue(StatName stat) => ref StatFields.Of(stat).Value.Live(this);

    /// <summary>The record's upgrade level of a stat (sliderHealth for Health).</summary>
    public ref short StatLevel(StatName stat) => ref StatFields.Of(stat).Level.Live(this);

    /// <summary>Whether every stat stands at its top level in <paramref name="data"/>.</summary>
    public bool StatsAllAtTop(GameData data)
    {
        foreach (var stat in StatTable.All)
        {
            if (StatLevel(stat.Stat) < stat.TopLevel(data)) return false;
        }
        return true;
    }

    private static string UnreadableInTheWay => GameTexts.Get(GameTexts.SaveUnreadableInTheWay);

    public SaveData() => Initialize();

    /// <summary>One short line for the start screen when the old save could not be read, else null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The load problem for the start screen, once: later calls give null.</summary>
    public string? TakeLoadProblem()
    {
        var problem = LoadProblem;
        LoadProblem = null;
        return problem;
    }

    /// <summary>Why progress does not reach the disk now, in words ("the disk is full"), or null when it does.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Where the unreadable save was kept, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>What the last load mended ("launcherThrow NaN became 15"), empty when the record was sound.</summary>
    public IReadOnlyList<string> Mended { get; private set; } = [];

    protected override void Awake()
    {
        if (saveData == null)
        {
            saveData = this;
            DontDestroyOnLoad(gameObject);
            Load();
        }
        else if (saveData != this)
        {
            Destroy(gameObject);
        }
    }

    public void Load()
    {
        var files = Host.Files;
        var swept = files.SweepLeftovers();
        if (swept > 0) Log.Info($"swept {swept} unfinished temporary file(s) from {files.Root}");
        if (files.Check() is { } folderProblem) Report(folderProblem);
        try
        {
            Take(SaveFiles.Read(files, FileName, out var missing, out _), FileName);
            if (Trace.Enabled) Trace.Event("save-loaded", Trace.F("money", money), Trace.F("launcher", launcher), Trace.F("defaulted", missing), Trace.F("mended", Mended));
        }
        catch (FileNotFoundException)
        {
            Initialize();
            // Only the backups are left (the save was deleted, or lost with a disk): the newest that reads is the record.
            if (RestoreNewestBackup() is { } backup)
            {
                LoadProblem = GameTexts.Format(GameTexts.SaveMissingRestored, backup);
                Log.Warn($"there was no save file {files.PathOf(FileName)} but there were backups: the game starts from the backup of {backup}.");
                if (Trace.Enabled) Trace.Event("save-missing", Trace.F("restored", backup));
                Save();
            }
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Initialize();
            KeepUnreadable(e.Message);
        }
    }

    /// <summary>Makes a read image the live record, mending what the game could not play and saying so once.</summary>
    private void Take(SaveDataSerialized image, string file)
    {
        Mended = image.Mend();
        CopyFrom(image);
        if (Mended.Count > 0)
            Log.Warn($"the save file {Host.Files.PathOf(file)} held values the game cannot play; mended: {string.Join(", ", Mended)}.");
    }

    public void Save()
    {
        if (keepOldFile)
        {
            // The unreadable file could not be moved aside; writing would destroy it.
            Report(SaveProblem ?? UnreadableInTheWay);
            return;
        }
        // The record as it is now; the disk hears of it on the folder's writer, in order with the other files.
        // The trace tells the save in the frame it was asked for, however long the disk takes.
        Write(Snapshot(), saved: null);
        if (Trace.Enabled) Trace.Event("save", Trace.F("money", money), Trace.F("maxHeight", maxHeight));
    }

    /// <summary>
    /// At a run's game over, before its own saves a second later: writes the record as they will
    /// leave it (<paramref name="money"/> added, <paramref name="height"/> the best when it beats
    /// it; the record in memory changes as the run's end always changed it), so the run's money and
    /// best are on disk however the program ends in between. The trace tells the run's own saves, not this one.
    /// </summary>
    public void SaveAhead(long money, float height)
    {
        if (keepOldFile)
        {
            Report(SaveProblem ?? UnreadableInTheWay);
            return;
        }
        var image = ToImage();
        image.money += money;
        if (height > image.maxHeight) image.maxHeight = height;
        Write(NrbfWriter.ToBytes(image.ToGraph()), saved: null);
    }

    private void Write(byte[] bytes, Action? saved)
    {
        var files = Host.Files;
        string? backupProblem = null;
        files.Writes.Add(
            () => SaveFiles.Replace(files, bytes, out backupProblem),
            done: () =>
            {
                if (backupProblem != null) Log.WarnOnce("save-backup", $"the save's backup could not be kept: {backupProblem}");
                if (SaveProblem != null)
                {
                    SaveProblem = null;
                    Log.Info($"progress is being saved again to {files.PathOf(FileName)}");
                }
                saved?.Invoke();
            },
            failed: e => Report(files.Describe(e)));
    }

    /// <summary>Clears the progress: the file goes (kept as the newest backup) and the record is back at its defaults; nothing new is written.</summary>
    public void Delete()
    {
        try
        {
            SaveFiles.Remove(Host.Files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(Host.Files.Describe(e));
        }
        Initialize();
    }

    public UnlockStatus CheckLauncherUnlockStatus(string name)
    {
        for (short i = 0; i < launcherUnlocks.Count; i++)
        {
            if (launcherUnlocks[i].name == name) return launcherUnlocks[i].unlockStatus;
        }
        return UnlockStatus.locked;
    }

    public void SetLauncherUnlock(string name, UnlockStatus unlockStatus)
    {
        for (short i = 0; i < launcherUnlocks.Count; i++)
        {
            if (launcherUnlocks[i].name == name)
            {
                launcherUnlocks[i].unlockStatus = unlockStatus;
                return;
            }
        }
        launcherUnlocks.Add(new UnlockData(name, unlockStatus));
    }

    private void Initialize()
    {
        foreach (var m in SaveDataSerialized.Members) m.SetDefault(this);
    }

    /// <summary>The live fields as a file image; the live list itself goes in, not a copy.</summary>
    public SaveDataSerialized ToImage()
    {
        var image = new SaveDataSerialized();
        foreach (var m in SaveDataSerialized.Members) m.CopyToImage(this, image);
        return image;
    }

    /// <summary>The whole record as it stands, in the save file's own bytes, for <see cref="Restore"/>.</summary>
    public byte[] Snapshot() => NrbfWriter.ToBytes(ToImage().ToGraph());

    /// <summary>Puts the record back as a <see cref="Snapshot"/> took it (nothing is written to disk).</summary>
    public void Restore(byte[] snapshot) => CopyFrom(SaveDataSerialized.FromBytes(snapshot));

    private void CopyFrom(SaveDataSerialized image)
    {
        foreach (var m in SaveDataSerialized.Members) m.CopyToLive(image, this);
    }

    /// <summary>Moves the unreadable file beside the original under a free time-stamped name, then plays on from the newest readable backup.</summary>
    private void KeepUnreadable(string reason)
    {
        var files = Host.Files;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? keptAs = null;
        try
        {
            var name = $"saveData.unreadable-{stamp}.dix";
            for (var n = 2; files.Exists(name); n++) name = $"saveData.unreadable-{stamp}-{n}.dix";
            KeptAsidePath = files.MoveAside(FileName, name);
            keptAs = name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOldFile = true;
            Log.Warn($"the save file {files.PathOf(FileName)} could not be moved aside ({files.Describe(e)}); it is left untouched and this session is not saved.");
            // A folder problem found at start says more about why.
            if (SaveProblem == null) Report(UnreadableInTheWay);
        }
        var backup = RestoreNewestBackup();
        if (backup != null)
        {
            LoadProblem = GameTexts.Format(GameTexts.SaveUnreadableRestored, backup);
            // Written back at once, so the next start finds it even if no run is played first.
            Save();
        }
        else if (keptAs != null)
            LoadProblem = GameTexts.Format(GameTexts.SaveUnreadableKept, keptAs);
        else
            LoadProblem = GameTexts.Get(GameTexts.SaveUnreadableLeft);
        if (keptAs != null)
            Log.Warn($"the save file {files.PathOf(FileName)} could not be read ({reason}); it was kept as {KeptAsidePath} and the game starts {(backup != null ? $"from the backup of {backup}" : "afresh")}.");
        if (Trace.Enabled) Trace.Event("save-unreadable", Trace.F("reason", reason), Trace.F("keptAside", KeptAsidePath != null), Trace.F("restored", backup));
    }

    /// <summary>Takes the newest backup that reads as the live record; its date, or null when none does.</summary>
    private string? RestoreNewestBackup()
    {
        var files = Host.Files;
        for (var n = 1; n <= SaveFiles.BackupCount; n++)
        {
            var name = SaveFiles.BackupName(n);
            if (!files.Exists(name)) continue;
            try
            {
                var image = SaveFiles.Read(files, name, out _, out _);
                var written = files.LastWritten(name);
                Take(image, name);
                return written is { } date ? SaveFiles.ShowDate(date) : name;
            }
            catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"the backup {files.PathOf(name)} could not be read either ({e.Message}).");
            }
        }
        return null;
    }

    /// <summary>A save did not reach the disk: the reason stands until one does; the first of a run of failures is logged.</summary>
    private void Report(string reason)
    {
        var first = SaveProblem == null;
        SaveProblem = reason;
        if (first) Log.Warn($"progress is not being saved to {Host.Files.PathOf(FileName)}: {reason}");
        if (Trace.Enabled) Trace.Event("save-failed", Trace.F("reason", reason));
    }

    /// <summary>The live record as indented JSON, every field in order (for "skyshaft save show").</summary>
    public string ToJson() => ToImage().ToJson();
}
