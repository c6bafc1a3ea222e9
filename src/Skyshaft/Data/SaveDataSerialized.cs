using System.Buffers;
using System.Text.Json;
using System.Text;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>
/// The image of the save record that goes to and comes from "/saveData.dix": the 21 fields of
/// <see cref="SaveData"/> with the same names, order and types. The stream names the classes
/// "SaveDataSerialized", "UnlockData" and "UnlockStatus" in the library <see cref="GameLibrary.Name"/>;
/// the list of unlocks is the runtime's generic list of <see cref="UnlockData"/>. What is done with each
/// member (its default, its range, how it is written and read) is in the one table <see cref="Members"/>.
/// </summary>
[Serializable]
public sealed class SaveDataSerialized
{
    public const string RootName = "SaveDataSerialized";

    /// <summary>No real record comes near this; anything bigger is not a save of ours.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// Billions of runs' money (a late run earns some 200 000), yet far enough below the 64-bit limit
    /// that adding a run's money can never wrap the sum to a negative amount.
    /// </summary>
    public const long MaxMoney = 1_000_000_000_000_000;

    public string launcher = "";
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
    public List<UnlockData> launcherUnlocks = [];

    /// <summary>
    /// The record's members in file order, with their defaults and ranges; see <see cref="SaveMember"/>.
    /// The stats' ranges follow the store's top levels, so the table is made anew for other data.
    /// </summary>
    public static IReadOnlyList<SaveMember> Members
    {
        get
        {
            var data = GameData.Current;
            if (membersFor != data)
            {
                members = MakeMembers();
                membersFor = data;
            }
            return members!;
        }
    }

    private static IReadOnlyList<SaveMember>? members;
    private static GameData? membersFor;

    private static IReadOnlyList<SaveMember> MakeMembers() =>
    [
        SaveMember.Text("launcher", Suits.First, static s => ref s.launcher, static s => ref s.launcher),
        .. StatTable.All.Select(StatValue),
        .. StatTable.All.Select(StatLevel),
        SaveMember.Single("gameTime", 0, 0, float.MaxValue, static s => ref s.gameTime, static s => ref s.gameTime),
        SaveMember.Single("BackgroundVolume", 1, 0, 1, static s => ref s.BackgroundVolume, static s => ref s.BackgroundVolume),
        SaveMember.Single("SFXVolume", 1, 0, 1, static s => ref s.SFXVolume, static s => ref s.SFXVolume),
        SaveMember.Int64("money", 0, 0, MaxMoney, static s => ref s.money, static s => ref s.money),
        // 1 for a normal run, 2 after a rewarded advert.
        SaveMember.Single("moneyMultiplier", 1, 1, 2, static s => ref s.moneyMultiplier, static s => ref s.moneyMultiplier),
        SaveMember.Single("maxHeight", 0, 0, float.MaxValue, static s => ref s.maxHeight, static s => ref s.maxHeight),
        SaveMember.Int16("squirmBonks", 0, 0, short.MaxValue, static s => ref s.squirmBonks, static s => ref s.squirmBonks),
        SaveMember.Unlocks("launcherUnlocks", DefaultUnlocks, static s => ref s.launcherUnlocks, static s => ref s.launcherUnlocks),
    ];

    /// <summary>
    /// A stat's value runs from its default (or its first level's, if lower) to its top level's in the
    /// store, as the data in force or the built-in data has it, or as the store sold it before its
    /// tuning, whichever is highest: neither a mod with lower top levels nor the tuning ever mends a
    /// record's progress away.
    /// </summary>
    private static SaveMember StatValue(StatEntry stat)
    {
        var (now, shipped) = (GameData.Current, DataLoader.BuiltInData);
        var top = MathF.Max(stat.Value(now, HighestKept(stat)), stat.Value(shipped, stat.TopLevel(shipped)));
        var (min, highest) = (MathF.Min(stat.RecordDefault, stat.Value(now, 1)), HighestKept(stat));
        var field = StatFields.Of(stat.Stat).Value;
        return SaveMember.Single(stat.ValueField, stat.RecordDefault, min, top, field.Live, field.Image, AtLevel);

        // A broken value is what the bought level gives (the level as its own mending will leave it),
        // so a NaN speed at level 19 plays at level 19's speed; a formula with no sound value there gives the default.
        float AtLevel(SaveDataSerialized s)
        {
            var value = stat.Value(now, Math.Clamp((int)s.StatLevel(stat.Stat), 1, highest));
            return float.IsFinite(value) && value >= min && value <= top ? value : stat.RecordDefault;
        }
    }

    /// <summary>An upgrade level runs from 1 to the stat's top level (the highest of the data in force, the built-in data and the former top).</summary>
    private static SaveMember StatLevel(StatEntry stat)
    {
        var field = StatFields.Of(stat.Stat).Level;
        return SaveMember.Int16(stat.LevelField, 1, 1, (short)HighestKept(stat), field.Live, field.Image);
    }

    private static int HighestKept(StatEntry stat) =>
        Math.Max(Math.Max(stat.TopLevel(GameData.Current), stat.FormerTopLevel), stat.TopLevel(DataLoader.BuiltInData));

    /// <summary>The image's value of a stat (its launcherHealth for Health), as <see cref="StatTable"/> names the field.</summary>
    public ref float StatValue(StatName stat) => ref StatFields.Of(stat).Value.Image(this);

    /// <summary>The image's upgrade level of a stat (its sliderHealth for Health).</summary>
    public ref short StatLevel(StatName stat) => ref StatFields.Of(stat).Level.Image(this);

    /// <summary>The suits of a fresh record; added one by one, so the list has the capacity and change count of a list filled that way.</summary>
    public static List<UnlockData> DefaultUnlocks()
    {
        var list = new List<UnlockData>();
        foreach (var (suit, _) in Suits.All) list.Add(new UnlockData(suit, suit == Suits.First ? UnlockStatus.purchased : UnlockStatus.unlocked));
        return list;
    }

    /// <summary>A fresh record's image: every member at its default.</summary>
    public static SaveDataSerialized Defaults()
    {
        var image = new SaveDataSerialized();
        foreach (var m in Members) m.SetDefault(image);
        return image;
    }

    /// <summary>The object graph of this image, as the file holds it, its classes in <paramref name="library"/>.</summary>
    public NrbfObject ToGraph(string library = GameLibrary.Name)
    {
        var graph = new NrbfObject(NrbfType.Class(RootName, library));
        foreach (var m in Members) m.Write(graph, this, library);
        return graph;
    }

    /// <summary>Reads a save file's bytes; anything but a save record of ours throws <see cref="NrbfFormatException"/>.</summary>
    public static SaveDataSerialized FromBytes(ReadOnlySpan<byte> bytes) => FromBytes(bytes, out _);

    /// <inheritdoc cref="FromBytes(ReadOnlySpan{byte})"/>
    /// <param name="missing">The members the file lacks, which keep their defaults (empty for a record of this build).</param>
    public static SaveDataSerialized FromBytes(ReadOnlySpan<byte> bytes, out IReadOnlyList<string> missing)
    {
        if (bytes.Length > MaxBytes) throw new NrbfFormatException($"it is larger than {MaxBytes} bytes");
        return FromGraph(NrbfReader.Read(bytes, RootName), out missing);
    }

    /// <summary>
    /// Reads an image back from a decoded graph. Only type and member names count, never the library
    /// names, so a file another build wrote loads too: members it lacks keep their defaults, members
    /// this build does not know are passed over, and numbers of another type convert where no value is
    /// lost. A member of a type that does not convert throws <see cref="NrbfFormatException"/>.
    /// Values are taken as they are; <see cref="Mend"/> brings them into range.
    /// </summary>
    public static SaveDataSerialized FromGraph(NrbfObject g, out IReadOnlyList<string> missing)
    {
        var image = Defaults();
        List<string>? lacking = null;
        foreach (var m in Members)
        {
            if (!m.Read(g, image)) (lacking ??= []).Add(m.Name);
        }
        missing = lacking ?? (IReadOnlyList<string>)[];
        return image;
    }

    /// <inheritdoc cref="FromGraph(NrbfObject, out IReadOnlyList{string})"/>
    public static SaveDataSerialized FromGraph(NrbfObject g) => FromGraph(g, out _);

    /// <summary>
    /// Brings every value the game could not have written into its member's range: NaN to the
    /// default, anything else to the nearest end of the range. Returns what was changed, one entry
    /// per member ("launcherThrow NaN became 15"); empty for a sound record.
    /// </summary>
    public IReadOnlyList<string> Mend()
    {
        List<string>? mended = null;
        foreach (var m in Members)
        {
            if (m.Mend(this) is { } what) (mended ??= []).Add(what);
        }
        return mended ?? (IReadOnlyList<string>)[];
    }

    /// <summary>The version of the JSON that <see cref="ToJson(bool)"/> writes for export and <see cref="FromJson"/> reads.</summary>
    public const int JsonFormat = 1;

    private const string FormatKey = "format";

    /// <summary>The record as indented JSON, every member in order (for "skyshaft save show"); with <paramref name="withFormat"/>, led by its "format" (for export).</summary>
    public string ToJson(bool withFormat = false)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (withFormat) w.WriteNumber(FormatKey, JsonFormat);
            foreach (var m in Members) m.WriteJson(w, this);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a record that <see cref="ToJson(bool)"/> wrote with its format, checking every member's
    /// type and range. Members it lacks keep their defaults; anything else wrong throws
    /// <see cref="FormatException"/> naming the first bad member.
    /// </summary>
    public static SaveDataSerialized FromJson(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            // Where the text stops being JSON, counted from 1 as an editor does.
            var at = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            throw new FormatException($"it is not JSON{at}: give a file that \"save export\" wrote", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            if (!root.TryGetProperty(FormatKey, out var format)) throw new FormatException($"it has no \"{FormatKey}\"; write one with \"save export\"");
            if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != JsonFormat)
                throw new FormatException($"its format is {format.GetRawText()}; this build reads format {JsonFormat}");
            var image = Defaults();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == FormatKey) continue;
                var member = Find(p.Name) ?? throw new FormatException($"it has a member this game does not know: {p.Name}");
                if (member.ReadJson(p.Value, image) is { } problem) throw new FormatException(problem);
            }
            return image;
        }
    }

    private static SaveMember? Find(string name)
    {
        foreach (var m in Members)
        {
            if (m.Name == name) return m;
        }
        return null;
    }
}
