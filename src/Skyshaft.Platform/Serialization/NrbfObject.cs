using System.Globalization;

namespace Skyshaft.Platform.Serialization;

/// <summary>
/// A class or struct record of an object graph: a type, a library and ordered, typed members. The game
/// describes what it saves with these and gets the same shape back from <see cref="NrbfReader"/>.
/// </summary>
/// <remarks>
/// Writing a save record and reading it back:
/// <code>
/// const string Library = "Skyshaft, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
/// var unlockType = NrbfType.Class("UnlockData", Library);
/// var statusType = NrbfType.Enum("UnlockStatus", Library);
/// var unlocks = new NrbfList(unlockType, [
///     new NrbfObject(unlockType).AddString("name", "Jump").AddEnum("unlockStatus", statusType, 2)]);
/// var root = new NrbfObject(NrbfType.Class("SaveDataSerialized", Library))
///     .AddString("launcher", "Jump")
///     .AddSingle("launcherHealth", 2f)
///     .AddInt16("sliderHealth", 1)
///     .AddInt64("money", 0)
///     .AddList("launcherUnlocks", unlocks);
/// NrbfWriter.Write(stream, root);
///
/// NrbfObject back = NrbfReader.Read(stream, "SaveDataSerialized");
/// float health = back.GetSingle("launcherHealth");
/// foreach (NrbfObject? unlock in back.GetList("launcherUnlocks")!.Items)
///     Console.WriteLine($"{unlock!.GetString("name")} {unlock.GetEnumValue("unlockStatus")}");
/// </code>
/// Identity is by reference, as in the runtime's serialiser: the same <see cref="NrbfObject"/> (class),
/// array, list or string instance placed twice is written once and referenced the second time; a
/// struct is copied inline wherever it appears. Getters throw <see cref="NrbfFormatException"/> when
/// the member is missing or has another type, so code that maps a read graph onto game classes
/// reports a file of the wrong shape the same way as a broken one.
/// </remarks>
public sealed class NrbfObject
{
    private readonly List<NrbfMember> members = [];

    public NrbfObject(NrbfType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.Kind is not (NrbfKind.Class or NrbfKind.Struct))
        {
            throw new ArgumentException($"A record is a class or a struct, not {type}.", nameof(type));
        }

        Type = type;
    }

    public NrbfType Type { get; }

    public string TypeName => Type.Name!;

    public string LibraryName => Type.Library!;

    public IReadOnlyList<NrbfMember> Members => members;

    /// <summary>
    /// True when <paramref name="name"/> is this record's full type name, or its name without
    /// namespace or enclosing class: "SaveDataSerialized" matches "Skyshaft.Data.SaveDataSerialized".
    /// </summary>
    public bool IsType(string name) => TypeNameMatches(TypeName, name);

    public bool HasMember(string name) => IndexOf(name) >= 0;

    /// <summary>The member named <paramref name="name"/>; <see cref="NrbfFormatException"/> if there is none.</summary>
    public NrbfMember Get(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new NrbfFormatException($"{TypeName} has no member '{name}'.");
        }

        return members[index];
    }

    /// <summary>Appends a member; the value must fit the declared type (see <see cref="NrbfMember"/>).</summary>
    public NrbfObject Add(string name, NrbfType declaredType, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(declaredType);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"{TypeName} already has a member '{name}'.", nameof(name));
        }

        CheckValue(name, declaredType, value);
        members.Add(new NrbfMember(name, declaredType, value));
        return this;
    }

    public NrbfObject AddString(string name, string? value) => Add(name, NrbfType.String, value);

    public NrbfObject AddBoolean(string name, bool value) => Add(name, NrbfType.Boolean, value);

    public NrbfObject AddByte(string name, byte value) => Add(name, NrbfType.Byte, value);

    public NrbfObject AddInt16(string name, short value) => Add(name, NrbfType.Int16, value);

    public NrbfObject AddInt32(string name, int value) => Add(name, NrbfType.Int32, value);

    public NrbfObject AddInt64(string name, long value) => Add(name, NrbfType.Int64, value);

    public NrbfObject AddSingle(string name, float value) => Add(name, NrbfType.Single, value);

    public NrbfObject AddDouble(string name, double value) => Add(name, NrbfType.Double, value);

    public NrbfObject AddEnum(string name, NrbfType enumType, long value) => Add(name, enumType, value);

    /// <summary>Appends a class or struct member declared as the value's own type.</summary>
    public NrbfObject AddObject(string name, NrbfObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(name, value.Type, value);
    }

    public NrbfObject AddArray(string name, NrbfArray value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(name, NrbfType.ArrayOf(value.ElementType), value);
    }

    public NrbfObject AddList(string name, NrbfList value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(name, NrbfType.ListOf(value.ElementType), value);
    }

    /// <summary>Appends a null member of a string, class, array or list type.</summary>
    public NrbfObject AddNull(string name, NrbfType declaredType) => Add(name, declaredType, null);

    public string? GetString(string name) => GetReference<string>(name, NrbfKind.String);

    public bool GetBoolean(string name) => GetPrimitive<bool>(name, NrbfKind.Boolean);

    public byte GetByte(string name) => GetPrimitive<byte>(name, NrbfKind.Byte);

    public short GetInt16(string name) => GetPrimitive<short>(name, NrbfKind.Int16);

    public int GetInt32(string name) => GetPrimitive<int>(name, NrbfKind.Int32);

    public long GetInt64(string name) => GetPrimitive<long>(name, NrbfKind.Int64);

    public float GetSingle(string name) => GetPrimitive<float>(name, NrbfKind.Single);

    public double GetDouble(string name) => GetPrimitive<double>(name, NrbfKind.Double);

    /// <summary>The integer of an enum member; cast it to the game's enum.</summary>
    public long GetEnumValue(string name) => GetPrimitive<long>(name, NrbfKind.Enum);

    /// <summary>A class or struct member, or null.</summary>
    public NrbfObject? GetObject(string name)
    {
        NrbfMember member = Get(name);
        return member.Type.Kind is NrbfKind.Class or NrbfKind.Struct or NrbfKind.Object
            ? (NrbfObject?)member.Value
            : throw WrongType(member, "a class or struct");
    }

    public NrbfArray? GetArray(string name) => GetReference<NrbfArray>(name, NrbfKind.Array);

    public NrbfList? GetList(string name) => GetReference<NrbfList>(name, NrbfKind.List);

    public override string ToString() => $"{Type} ({members.Count} members)";

    internal static bool TypeNameMatches(string fullName, string name)
    {
        if (string.Equals(fullName, name, StringComparison.Ordinal))
        {
            return true;
        }

        int cut = fullName.LastIndexOfAny(['.', '+']);
        return cut >= 0 && fullName.AsSpan(cut + 1).SequenceEqual(name);
    }

    /// <summary>Gives a null member read as plain object the type its siblings of the same class show.</summary>
    internal void RefineNullMember(int index, NrbfType type) => members[index] = members[index] with { Type = type };

    internal void AddUnchecked(NrbfMember member) => members.Add(member);

    private int IndexOf(string name)
    {
        for (int i = 0; i < members.Count; i++)
        {
            if (string.Equals(members[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private T GetPrimitive<T>(string name, NrbfKind kind) where T : struct
    {
        NrbfMember member = Get(name);
        return member.Type.Kind == kind && member.Value is T value ? value : throw WrongType(member, kind.ToString());
    }

    private T? GetReference<T>(string name, NrbfKind kind) where T : class
    {
        NrbfMember member = Get(name);
        return member.Type.Kind == kind || (member.Type.Kind == NrbfKind.Object && member.Value is null)
            ? (T?)member.Value
            : throw WrongType(member, kind.ToString());
    }

    private NrbfFormatException WrongType(NrbfMember member, string expected) =>
        new($"{TypeName}.{member.Name} is {member.Type}, expected {expected}.");

    private void CheckValue(string name, NrbfType type, object? value)
    {
        bool fits = type.Kind switch
        {
            NrbfKind.Boolean => value is bool,
            NrbfKind.Byte => value is byte,
            NrbfKind.SByte => value is sbyte,
            NrbfKind.Int16 => value is short,
            NrbfKind.UInt16 => value is ushort,
            NrbfKind.Int32 => value is int,
            NrbfKind.UInt32 => value is uint,
            NrbfKind.Int64 => value is long,
            NrbfKind.UInt64 => value is ulong,
            NrbfKind.Single => value is float,
            NrbfKind.Double => value is double,
            NrbfKind.String => value is null or string,
            NrbfKind.Object => value is null,
            NrbfKind.Class => value is null || (value is NrbfObject o && o.Type.Kind == NrbfKind.Class),
            NrbfKind.Struct => value is NrbfObject s && s.Type.Equals(type),
            NrbfKind.Enum => value is long e && EnumValueFits(type.UnderlyingType!.Kind, e),
            NrbfKind.Array => value is null || (value is NrbfArray a && a.ElementType.Equals(type.ElementType)),
            NrbfKind.List => value is null || (value is NrbfList l && l.ElementType.Equals(type.ElementType)),
            _ => false,
        };
        if (!fits)
        {
            string shown = value switch
            {
                null => "null",
                IFormattable f => $"{f.ToString(null, CultureInfo.InvariantCulture)} ({value.GetType().Name})",
                _ => value.ToString() ?? value.GetType().Name,
            };
            throw new ArgumentException($"{TypeName}.{name} is declared {type} and cannot hold {shown}.", nameof(value));
        }
    }

    private static bool EnumValueFits(NrbfKind underlying, long value) => underlying switch
    {
        NrbfKind.Byte => value is >= byte.MinValue and <= byte.MaxValue,
        NrbfKind.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue,
        NrbfKind.Int16 => value is >= short.MinValue and <= short.MaxValue,
        NrbfKind.UInt16 => value is >= ushort.MinValue and <= ushort.MaxValue,
        NrbfKind.Int32 => value is >= int.MinValue and <= int.MaxValue,
        NrbfKind.UInt32 => value is >= uint.MinValue and <= uint.MaxValue,
        // UInt64 values above long.MaxValue travel as their bit pattern.
        _ => true,
    };
}
