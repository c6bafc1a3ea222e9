using System.Globalization;
using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Run;

/// <summary>
/// The player's progress and preferences, one live record for the whole life of the game.
/// 1. When the component is created (<see cref="Awake"/>), the first one becomes <see cref="saveData"/>,
///    survives scene loads and reads "/saveData.dix" once; any later one destroys its own object.
/// 2. Other components change the fields in memory and call <see cref="Save"/> when they want them on disk.
/// A save file that cannot be read is kept aside under a time-stamped name, never overwritten, and the
/// record starts from its defaults; <see cref="LoadProblem"/> then holds one line for the start screen.
/// A save that cannot be written leaves the game playing; the first failure in a row is reported.
/// </summary>
public sealed class SaveData : Component
{
    public const string FileName = "/saveData.dix";

    /// <summary>No real record comes near this; anything bigger is not a save of ours.</summary>
    public const long MaxFileBytes = SaveDataSerialized.MaxBytes;

    public static SaveData? saveData;

    public string launcher = Suits.First;
    public float launcherHealth = 2;
    public float launcherDamage = 1;
    public float launcherSpeed = 5;
    public float launcherFuel = 1;
    public float launcherThrow = 15;
    public float launcherPull = 5;
    public short sliderHealth = 1;
    public short sliderDamage = 1;
    public short sliderSpeed = 1;
    public short sliderFuel = 1;
    public short sliderThrow = 1;
    public short sliderPull = 1;
    public float gameTime;
    public float BackgroundVolume = 1;
    public float SFXVolume = 1;
    public long money;
    public float moneyMultiplier = 1;
    public float maxHeight;
    public short squirmBonks;
    public List<UnlockData> launcherUnlocks = DefaultUnlocks();

    private bool keepOldFile;
    private bool saveFailing;

    /// <summary>One short line for the start screen when the old save could not be read, else null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The load problem for the start screen, once: later calls give null.</summary>
    public string? TakeLoadProblem()
    {
        var problem = LoadProblem;
        LoadProblem = null;
        return problem;
    }

    /// <summary>Why the last save did not reach the disk, or null when it did.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Where the unreadable save was kept, or null.</summary>
    public string? KeptAsidePath { get; private set; }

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
        if (!files.Exists(FileName))
        {
            Initialize();
            return;
        }
        try
        {
            if (files.Length(FileName) > MaxFileBytes) throw new NrbfFormatException($"it is larger than {MaxFileBytes} bytes");
            CopyFrom(SaveDataSerialized.FromBytes(files.ReadAllBytes(FileName)));
            if (Trace.Enabled) Trace.Event("save-loaded", Trace.F("money", money), Trace.F("launcher", launcher));
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Initialize();
            KeepUnreadable(e.Message);
        }
    }

    public void Save()
    {
        if (keepOldFile)
        {
            // The unreadable file could not be moved aside; writing would destroy it.
            Report($"the old save in {Host.Files.PathOf(FileName)} could not be moved aside, so nothing is saved over it");
            return;
        }
        try
        {
            Host.Files.WriteAtomic(FileName, NrbfWriter.ToBytes(ToImage().ToGraph()));
            saveFailing = false;
            SaveProblem = null;
            if (Trace.Enabled) Trace.Event("save", Trace.F("money", money), Trace.F("maxHeight", maxHeight));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"could not save to {Host.Files.PathOf(FileName)}: {e.Message}");
        }
    }

    public void Delete()
    {
        try
        {
            Host.Files.Delete(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"could not delete {Host.Files.PathOf(FileName)}: {e.Message}");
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
        launcher = Suits.First;
        launcherHealth = 2;
        launcherDamage = 1;
        launcherSpeed = 5;
        launcherFuel = 1;
        launcherThrow = 15;
        launcherPull = 5;
        sliderHealth = sliderDamage = sliderSpeed = sliderFuel = sliderThrow = sliderPull = 1;
        gameTime = 0;
        BackgroundVolume = 1;
        SFXVolume = 1;
        money = 0;
        moneyMultiplier = 1;
        maxHeight = 0;
        squirmBonks = 0;
        launcherUnlocks = DefaultUnlocks();
    }

    // Added one by one, so the list has the capacity and change count of a list filled that way.
    private static List<UnlockData> DefaultUnlocks()
    {
        var list = new List<UnlockData>();
        foreach (var (suit, _) in Suits.All) list.Add(new UnlockData(suit, suit == Suits.First ? UnlockStatus.purchased : UnlockStatus.unlocked));
        return list;
    }

    /// <summary>The live fields as a file image; the live list itself goes in, not a copy.</summary>
    public SaveDataSerialized ToImage() => new()
    {
        launcher = launcher,
        launcherHealth = launcherHealth,
        launcherDamage = launcherDamage,
        launcherSpeed = launcherSpeed,
        launcherFuel = launcherFuel,
        launcherThrow = launcherThrow,
        launcherPull = launcherPull,
        sliderHealth = sliderHealth,
        sliderDamage = sliderDamage,
        sliderSpeed = sliderSpeed,
        sliderFuel = sliderFuel,
        sliderThrow = sliderThrow,
        sliderPull = sliderPull,
        gameTime = gameTime,
        BackgroundVolume = BackgroundVolume,
        SFXVolume = SFXVolume,
        money = money,
        moneyMultiplier = moneyMultiplier,
        maxHeight = maxHeight,
        squirmBonks = squirmBonks,
        launcherUnlocks = launcherUnlocks,
    };

    /// <summary>The whole record as it stands, in the save file's own bytes, for <see cref="Restore"/>.</summary>
    public byte[] Snapshot() => NrbfWriter.ToBytes(ToImage().ToGraph());

    /// <summary>Puts the record back as a <see cref="Snapshot"/> took it (nothing is written to disk).</summary>
    public void Restore(byte[] snapshot) => CopyFrom(SaveDataSerialized.FromBytes(snapshot));

    private void CopyFrom(SaveDataSerialized s)
    {
        launcher = s.launcher;
        launcherHealth = s.launcherHealth;
        launcherDamage = s.launcherDamage;
        launcherSpeed = s.launcherSpeed;
        launcherFuel = s.launcherFuel;
        launcherThrow = s.launcherThrow;
        launcherPull = s.launcherPull;
        sliderHealth = s.sliderHealth;
        sliderDamage = s.sliderDamage;
        sliderSpeed = s.sliderSpeed;
        sliderFuel = s.sliderFuel;
        sliderThrow = s.sliderThrow;
        sliderPull = s.sliderPull;
        gameTime = s.gameTime;
        BackgroundVolume = s.BackgroundVolume;
        SFXVolume = s.SFXVolume;
        money = s.money;
        moneyMultiplier = s.moneyMultiplier;
        maxHeight = s.maxHeight;
        squirmBonks = s.squirmBonks;
        launcherUnlocks = s.launcherUnlocks;
    }

    /// <summary>Moves the unreadable file beside the original under a free time-stamped name.</summary>
    private void KeepUnreadable(string reason)
    {
        var files = Host.Files;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            var name = $"saveData.unreadable-{stamp}.dix";
            for (var n = 2; files.Exists(name); n++) name = $"saveData.unreadable-{stamp}-{n}.dix";
            KeptAsidePath = files.MoveAside(FileName, name);
            LoadProblem = $"Your old save could not be read; it was kept as {name}.";
            Log.Warn($"the save file {files.PathOf(FileName)} could not be read ({reason}); it was kept as {KeptAsidePath} and the game starts afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOldFile = true;
            LoadProblem = "Your old save could not be read; it is left as it was and nothing will be saved.";
            Log.Warn($"the save file {files.PathOf(FileName)} could not be read ({reason}) nor moved aside ({e.Message}); it is left untouched and this session is not saved.");
        }
        if (Trace.Enabled) Trace.Event("save-unreadable", Trace.F("reason", reason), Trace.F("keptAside", KeptAsidePath != null));
    }

    private void Report(string message)
    {
        SaveProblem = message;
        if (saveFailing) return;
        saveFailing = true;
        Log.Warn(message);
        if (Trace.Enabled) Trace.Event("save-failed", Trace.F("reason", message));
    }

    /// <summary>The live record as indented JSON, every field in order (for "skyshaft save show").</summary>
    public string ToJson() => ToImage().ToJson();
}
