/*
 * Supplies the reader and writer tests with serialisable classes, the bytes BinaryFormatter gives
 * for them, and matching NrbfObject descriptions. RealBytes takes a graph directly; the Model
 * methods describe the same graph member by member, in the order the fields are declared. To match
 * byte for byte they also copy what a List holds beyond its items: capacity, change counter and
 * leftover slots, partly read by reflection. When a field is added, moved or retyped, its Model
 * method must change with it.
 */
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Platform.Tests.Serialization;

// Small [Serializable] classes of the two file shapes the game writes, for the real serialiser to write,
// and their descriptions in the graph model, mapped the way game code maps its own records.

public enum UnlockStatus { locked, unlocked, purchased }

/// <summary>
/// The constructor parameters are used only to set the fields. Using one in a method would capture
/// it in an extra field, which the serialiser would then write.
/// </summary>
[Serializable]
public class UnlockData(string name, UnlockStatus unlockStatus)
{
    public string name = name;
    public UnlockStatus unlockStatus = unlockStatus;
}

/// <summary>
/// Field order and types shape the stream. Reader tests patch bytes in it and list the fields by
/// reflection, so a new field also needs a line in Model and in the reader tests' Load.
/// </summary>
[Serializable]
public class SaveDataSerialized
{
    public string? launcher = "Jump";
    public float launcherHealth = 2, launcherDamage = 1, launcherSpeed = 5, launcherFuel = 1, launcherThrow = 15, launcherPull = 5;
    public short sliderHealth = 1, sliderDamage = 1, sliderSpeed = 1, sliderFuel = 1, sliderThrow = 1, sliderPull = 1;
    public float gameTime, BackgroundVolume = 1, SFXVolume = 1;
    public long money;
    public float moneyMultiplier = 1, maxHeight;
    public short squirmBonks;
    public List<UnlockData?>? launcherUnlocks = [];

    public static SaveDataSerialized Defaults()
    {
        var save = new SaveDataSerialized();
        // This literal and the default launcher are the same string instance, so the stream holds
        // the text once and a reference to it.
        save.launcherUnlocks!.Add(new UnlockData("Jump", UnlockStatus.purchased));
        // Order matters: tests pick index 3, which is Astro. Adding one by one leaves capacity 8
        // and version 5.
        foreach (string suit in (string[])["Float", "Winged", "Astro", "Golden"])
        {
            save.launcherUnlocks.Add(new UnlockData(suit, UnlockStatus.unlocked));
        }

        return save;
    }
}

/// <summary>
/// Contains no references, which is why a cleared list of these keeps its old values in the backing
/// array.
/// </summary>
[Serializable]
public struct RingData(float _height, short _rounds)
{
    public float height = _height;
    public short rounds = _rounds;
}

[Serializable]
public class PlayerData
{
    public List<RingData> PDringDataList = [];
}

// A broader graph: other primitives, a nested struct, arrays with null runs, shared objects and strings.
public enum Small : byte { none, some = 200 }

/// <summary>
/// A struct that holds references, so its owner may be an object that also appears elsewhere in the
/// graph.
/// </summary>
[Serializable]
public struct Tag
{
    public string? label;
    public UnlockData? owner;
    public Small size;
}

[Serializable]
public class Mixed
{
    public bool flag;
    public double precise;
    public byte tiny;
    public int count;
    public string? first, second;
    public Tag tag;
    public UnlockData? shared;
    public UnlockData?[]? crowd;
    public Tag[]? tags;
    public List<UnlockData?>? emptyA, emptyB;
    public List<RingData> cleared = [];
    /// <summary>
    /// The mixed case leaves this unset, so it covers a null string.
    /// </summary>
    public string? missing;
}

/// <summary>
/// Links to its own type, which lets tests build chains of a given depth and cycles.
/// </summary>
[Serializable]
public class Node
{
    public int depth;
    public Node? next;
}

internal static class TestGraphs
{
    /// <summary>
    /// The serialiser records the assembly's full name, so the descriptions take it from the same
    /// source.
    /// </summary>
    public static readonly string Library = typeof(TestGraphs).Assembly.FullName!;
    public static readonly NrbfType UnlockType = NrbfType.Class(typeof(UnlockData).FullName!, Library);
    public static readonly NrbfType StatusType = NrbfType.Enum(typeof(UnlockStatus).FullName!, Library);
    public static readonly NrbfType RingType = NrbfType.Struct(typeof(RingData).FullName!, Library);
    public static readonly NrbfType TagType = NrbfType.Struct(typeof(Tag).FullName!, Library);
    /// <summary>
    /// The underlying type is given because Small is stored in one byte, unlike UnlockStatus, which
    /// is an int enum.
    /// </summary>
    public static readonly NrbfType SmallType = NrbfType.Enum(typeof(Small).FullName!, Library, NrbfType.Byte);

    /// <summary>
    /// With a null binder the types keep their own names; a binder can rename types and libraries
    /// in the output.
    /// </summary>
    public static byte[] RealBytes(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// rootLibrary changes the library of the root only; entries keep Library. The list goes in
    /// through Add with an explicit type, because a null list cannot tell its element type itself.
    /// </summary>
    public static NrbfObject Model(SaveDataSerialized s, string? rootLibrary = null) =>
        new NrbfObject(NrbfType.Class(typeof(SaveDataSerialized).FullName!, rootLibrary ?? Library))
            .AddString("launcher", s.launcher)
            .AddSingle("launcherHealth", s.launcherHealth)
            .AddSingle("launcherDamage", s.launcherDamage)
            .AddSingle("launcherSpeed", s.launcherSpeed)
            .AddSingle("launcherFuel", s.launcherFuel)
            .AddSingle("launcherThrow", s.launcherThrow)
            .AddSingle("launcherPull", s.launcherPull)
            .AddInt16("sliderHealth", s.sliderHealth)
            .AddInt16("sliderDamage", s.sliderDamage)
            .AddInt16("sliderSpeed", s.sliderSpeed)
            .AddInt16("sliderFuel", s.sliderFuel)
            .AddInt16("sliderThrow", s.sliderThrow)
            .AddInt16("sliderPull", s.sliderPull)
            .AddSingle("gameTime", s.gameTime)
            .AddSingle("BackgroundVolume", s.BackgroundVolume)
            .AddSingle("SFXVolume", s.SFXVolume)
            .AddInt64("money", s.money)
            .AddSingle("moneyMultiplier", s.moneyMultiplier)
            .AddSingle("maxHeight", s.maxHeight)
            .AddInt16("squirmBonks", s.squirmBonks)
            .Add("launcherUnlocks", NrbfType.ListOf(UnlockType), s.launcherUnlocks is null ? null : UnlockList(s.launcherUnlocks));

    /// <summary>
    /// Capacity and version come from the real list, since both are visible in the bytes: the array
    /// is written to its full capacity.
    /// </summary>
    public static NrbfList UnlockList(List<UnlockData?> list) =>
        new(UnlockType, list.Select(Unlock), list.Capacity, VersionOf(list));

    /// <summary>
    /// Makes a new description per call, which fits lists whose entries are distinct objects. For
    /// shared objects use Shared. The name is passed on as the same string instance, so string
    /// sharing survives.
    /// </summary>
    public static NrbfObject? Unlock(UnlockData? u) =>
        u is null ? null : new NrbfObject(UnlockType).AddString("name", u.name).AddEnum("unlockStatus", StatusType, (long)u.unlockStatus);

    public static NrbfObject Ring(RingData r) => new NrbfObject(RingType).AddSingle("height", r.height).AddInt16("rounds", r.rounds);

    /// <summary>
    /// Passes the leftover slots too, or null when they are zero, so that a cleared list is
    /// described as it lies in memory.
    /// </summary>
    public static NrbfObject Model(PlayerData p) =>
        new NrbfObject(NrbfType.Class(typeof(PlayerData).FullName!, Library))
            .AddList("PDringDataList", new NrbfList(RingType, p.PDringDataList.Select(Ring), p.PDringDataList.Capacity, VersionOf(p.PDringDataList),
                StaleSlots(p.PDringDataList)?.Select(Ring)));

    /// <summary>
    /// The owner goes through seen, so an object used by a tag and by another member gets one
    /// description.
    /// </summary>
    public static NrbfObject Tag(Tag t, Dictionary<UnlockData, NrbfObject> seen) =>
        new NrbfObject(TagType)
            .AddString("label", t.label)
            .Add("owner", UnlockType, t.owner is null ? null : Shared(t.owner, seen))
            .AddEnum("size", SmallType, (long)t.size);

    /// <summary>One model per real object, so shared objects stay shared.</summary>
    public static NrbfObject Shared(UnlockData u, Dictionary<UnlockData, NrbfObject> seen)
    {
        // The first request creates the description and later ones return the same instance; the
        // writer can then refer back to it where the serialiser does.
        if (!seen.TryGetValue(u, out NrbfObject? model))
        {
            model = Unlock(u)!;
            seen.Add(u, model);
        }

        return model;
    }

    public static NrbfObject Model(Mixed m)
    {
        // Compares by reference, as the serialiser does when it decides whether an object was
        // already written. One dictionary serves the whole graph: in the mixed case, object a is
        // in shared, twice in crowd and in the first tag, with one description for all.
        var seen = new Dictionary<UnlockData, NrbfObject>(ReferenceEqualityComparer.Instance);
        NrbfObject? Share(UnlockData? u) => u is null ? null : Shared(u, seen);
        NrbfList? Unlocks(List<UnlockData?>? l) => l is null ? null : new NrbfList(UnlockType, l.Select(Share), l.Capacity, VersionOf(l));
        return new NrbfObject(NrbfType.Class(typeof(Mixed).FullName!, Library))
            .AddBoolean("flag", m.flag)
            .AddDouble("precise", m.precise)
            .AddByte("tiny", m.tiny)
            .AddInt32("count", m.count)
            .AddString("first", m.first)
            .AddString("second", m.second)
            .AddObject("tag", Tag(m.tag, seen))
            .Add("shared", UnlockType, Share(m.shared))
            .Add("crowd", NrbfType.ArrayOf(UnlockType), m.crowd is null ? null : new NrbfArray(UnlockType, m.crowd.Select(Share)))
            .Add("tags", NrbfType.ArrayOf(TagType), m.tags is null ? null : new NrbfArray(TagType, m.tags.Select(t => Tag(t, seen))))
            .Add("emptyA", NrbfType.ListOf(UnlockType), Unlocks(m.emptyA))
            .Add("emptyB", NrbfType.ListOf(UnlockType), Unlocks(m.emptyB))
            .AddList("cleared", new NrbfList(RingType, m.cleared.Select(Ring), m.cleared.Capacity, VersionOf(m.cleared), StaleSlots(m.cleared)?.Select(Ring)))
            .AddString("missing", m.missing);
    }

    // The runtime's list keeps its change counter private; the tests read it to describe real lists exactly.
    public static int VersionOf<T>(List<T> list) =>
        (int)typeof(List<T>).GetField("_version", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(list)!;

    /// <summary>The slots beyond the count when the list left anything but zeros there (a shrunk list of plain structs).</summary>
    public static RingData[]? StaleSlots(List<RingData> list)
    {
        // Reads the list's own backing array through a private field of the runtime, so it depends
        // on the name _items.
        var items = (RingData[])typeof(List<RingData>).GetField("_items", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(list)!;
        // Copies the slots from Count to the end of the array. After two adds and Clear that is
        // four slots: two old rings and two zeros.
        RingData[] spare = items[list.Count..];
        // Returns the whole spare part, zeros included, once one slot differs from the default. A
        // list with one ring has three zero slots and gives null.
        return spare.Any(r => !r.Equals(default(RingData))) ? spare : null;
    }

    /// <summary>Renames libraries (and the list's element library) the way another build of the game might.</summary>
    public sealed class Renamer(string library, bool renameList) : SerializationBinder
    {
        /// <summary>
        /// Not used when writing, but the base class requires it.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Null keeps a type's own name, which holds for those that match neither branch below.
            assemblyName = null;
            typeName = null;
            // The types of this assembly get the given library and the namespace Game, for example
            // Game.PlayerData.
            if (serializedType.Assembly == typeof(TestGraphs).Assembly)
            {
                assemblyName = library;
                typeName = "Game." + serializedType.Name;
            }
            else if (renameList && serializedType.IsGenericType && serializedType.GetGenericTypeDefinition() == typeof(List<>))
            {
                // A generic list's name contains its element's name and library, so it has to be
                // rebuilt to agree with the branch above. With library x, a list of RingData ends
                // in [[Game.RingData, x]].
                assemblyName = "mscorlib";
                typeName = $"System.Collections.Generic.List`1[[Game.{serializedType.GetGenericArguments()[0].Name}, {library}]]";
            }
        }
    }
}
