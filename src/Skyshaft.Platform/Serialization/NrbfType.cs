namespace Skyshaft.Platform.Serialization;

/// <summary>What a member, array element or list element is declared as.</summary>
public enum NrbfKind
{
    Boolean,
    Byte,
    SByte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    String,
    /// <summary>Declared as plain object; only ever holds null (what a read null member is when no other record of its class says more).</summary>
    Object,
    /// <summary>A class: written once, referenced by id wherever it appears.</summary>
    Class,
    /// <summary>A struct: written inline where it appears, never null.</summary>
    Struct,
    /// <summary>An enumeration: a small inline record holding its integer as <c>value__</c>.</summary>
    Enum,
    /// <summary>A single-dimensional array of classes or structs.</summary>
    Array,
    /// <summary>The runtime's generic list (<c>System.Collections.Generic.List`1</c>) of classes or structs.</summary>
    List,
}

/// <summary>
/// A declared type in an object graph. Primitive and string types are shared instances
/// (<see cref="Single"/>, <see cref="String"/>, ...); classes, structs and enums are named by their full
/// type name (with namespace, if the graph's classes have one) and the library (assembly) name the
/// stream records for them. Two types are equal when kind, names and element types are equal.
/// </summary>
public sealed class NrbfType : IEquatable<NrbfType>
{
    public static NrbfType Boolean { get; } = new(NrbfKind.Boolean);
    public static NrbfType Byte { get; } = new(NrbfKind.Byte);
    public static NrbfType SByte { get; } = new(NrbfKind.SByte);
    public static NrbfType Int16 { get; } = new(NrbfKind.Int16);
    public static NrbfType UInt16 { get; } = new(NrbfKind.UInt16);
    public static NrbfType Int32 { get; } = new(NrbfKind.Int32);
    public static NrbfType UInt32 { get; } = new(NrbfKind.UInt32);
    public static NrbfType Int64 { get; } = new(NrbfKind.Int64);
    public static NrbfType UInt64 { get; } = new(NrbfKind.UInt64);
    public static NrbfType Single { get; } = new(NrbfKind.Single);
    public static NrbfType Double { get; } = new(NrbfKind.Double);
    public static NrbfType String { get; } = new(NrbfKind.String);
    public static NrbfType Object { get; } = new(NrbfKind.Object);

    public NrbfKind Kind { get; }

    /// <summary>Full type name of a class, struct or enum; null for other kinds.</summary>
    public string? Name { get; }

    /// <summary>Library (assembly) name of a class, struct or enum; null for other kinds.</summary>
    public string? Library { get; }

    /// <summary>Element type of an array or list; null for other kinds.</summary>
    public NrbfType? ElementType { get; }

    /// <summary>Integer type behind an enum; null for other kinds.</summary>
    public NrbfType? UnderlyingType { get; }

    private NrbfType(NrbfKind kind, string? name = null, string? library = null, NrbfType? element = null, NrbfType? underlying = null)
    {
        Kind = kind;
        Name = name;
        Library = library;
        ElementType = element;
        UnderlyingType = underlying;
    }

    public static NrbfType Class(string name, string library) => Named(NrbfKind.Class, name, library, null);

    public static NrbfType Struct(string name, string library) => Named(NrbfKind.Struct, name, library, null);

    /// <summary>An enum type; its values are written as <paramref name="underlying"/> (Int32 unless given).</summary>
    public static NrbfType Enum(string name, string library, NrbfType? underlying = null)
    {
        underlying ??= Int32;
        if (!underlying.IsInteger)
        {
            throw new ArgumentException($"An enum's underlying type must be an integer type, not {underlying}.", nameof(underlying));
        }

        return Named(NrbfKind.Enum, name, library, underlying);
    }

    public static NrbfType ArrayOf(NrbfType elementType) => new(NrbfKind.Array, element: CheckElement(elementType));

    public static NrbfType ListOf(NrbfType elementType) => new(NrbfKind.List, element: CheckElement(elementType));

    /// <summary>True for Boolean, the integer types, Single and Double.</summary>
    public bool IsPrimitive => Kind <= NrbfKind.Double;

    public bool IsInteger => Kind is >= NrbfKind.Byte and <= NrbfKind.UInt64;

    /// <summary>True for kinds a member may hold null for.</summary>
    public bool IsNullable => Kind is NrbfKind.String or NrbfKind.Object or NrbfKind.Class or NrbfKind.Array or NrbfKind.List;

    public bool Equals(NrbfType? other) =>
        other is not null
        && (ReferenceEquals(this, other)
            || (Kind == other.Kind
                && string.Equals(Name, other.Name, StringComparison.Ordinal)
                && string.Equals(Library, other.Library, StringComparison.Ordinal)
                && Equals(ElementType, other.ElementType)
                && Equals(UnderlyingType, other.UnderlyingType)));

    public override bool Equals(object? obj) => Equals(obj as NrbfType);

    public override int GetHashCode() => HashCode.Combine(Kind, Name, Library, ElementType, UnderlyingType);

    public override string ToString() => Kind switch
    {
        NrbfKind.Class or NrbfKind.Struct or NrbfKind.Enum => $"{Kind.ToString().ToLowerInvariant()} {Name}",
        NrbfKind.Array => $"{ElementType}[]",
        NrbfKind.List => $"List<{ElementType}>",
        _ => Kind.ToString(),
    };

    private static NrbfType Named(NrbfKind kind, string name, string library, NrbfType? underlying)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(library);
        return new NrbfType(kind, name, library, underlying: underlying);
    }

    private static NrbfType CheckElement(NrbfType elementType)
    {
        ArgumentNullException.ThrowIfNull(elementType);
        if (elementType.Kind is not (NrbfKind.Class or NrbfKind.Struct))
        {
            throw new ArgumentException($"Arrays and lists hold classes or structs, not {elementType}.", nameof(elementType));
        }

        return elementType;
    }
}
