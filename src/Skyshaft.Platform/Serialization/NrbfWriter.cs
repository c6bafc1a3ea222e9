/*
 * Turns an object graph into one byte array by walking it with a Session that lives for a single
 * call. WriteGraph writes the root, then drains a queue: writing a record, list or array puts
 * newly met objects on that queue, while structs and enums recurse straight into the output. The
 * id counter, the id and library tables and the known layouts are shared by the Session's methods,
 * so the order of calls decides the bytes. LibraryId writes to the output at once, so it has to
 * run before the first byte of the record that needs the library.
 */
using System.Text;

namespace Skyshaft.Platform.Serialization;

/// <summary>
/// Writes an object graph of <see cref="NrbfObject"/> records as MS-NRBF, byte for byte as the runtime's
/// binary serialiser writes the same graph of [Serializable] classes. No library writes this format,
/// so this one is ours; the tests hold it against the real serialiser.
/// </summary>
/// <remarks>
/// What "the same bytes" takes, in the order the runtime does it:
/// <list type="number">
/// <item>One counter hands out ids: each lookup of a class, array, list or string takes the next number,
/// even when the object already has an id (it then keeps its old one), except a lookup of the very
/// object looked up last. A struct or enum value, written inline, takes the negated counter. A library
/// takes an id when a record first needs it: the record's own library, then its members' in order.</item>
/// <item>The root is written first; every class, array or list met in a member or array slot is
/// referenced by id and written later, first met first written. Strings are written in place the first
/// time and referenced after.</item>
/// <item>The first record of a type carries its member names and types; later ones refer back to it.</item>
/// <item>A list of T is the system class <c>System.Collections.Generic.List`1[[T, library]]</c>; every
/// list of T with capacity 0 shares one empty element array, as the runtime's lists do.</item>
/// <item>Null runs in arrays are written as one record: a single null, up to 255, or a 32-bit count.</item>
/// </list>
/// A graph the writer cannot express (the same struct instance inside itself, two records of one type
/// with different members, an empty library name) throws <see cref="ArgumentException"/>.
/// </remarks>
public static class NrbfWriter
{
    /// <summary>
    /// Builds the full byte array before touching the stream, so a graph that is rejected part way
    /// leaves nothing half-written in it.
    /// </summary>
    public static void Write(Stream stream, NrbfObject root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToBytes(root));
    }

    public static byte[] ToBytes(NrbfObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, so everything it holds has been
        // flushed; leaveOpen keeps that disposal from closing the buffer. BinaryWriter puts a
        // length prefix before each string, which is the string form the format uses.
        using (var output = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            new Session(output).WriteGraph(root);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The numbers are the tag bytes that open each record in the stream. They are cast straight to
    /// byte, so they must not be renumbered.
    /// </summary>
    private enum Record : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
    }

    /// <summary>
    /// Wire codes for the kind of a member or array element. In a class record these bytes come
    /// first for all members, then the additional info for each member in the same order.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
    }

    private const string ListTypePrefix = "System.Collections.Generic.List`1[[";
    /// <summary>
    /// The order must match the layout built in WriteList, the three type bytes written there and
    /// the order in which the reference, count and version follow.
    /// </summary>
    private static readonly string[] ListMemberNames = ["_items", "_size", "_version"];

    /// <summary>The element array behind a list: its own identity, as the runtime's list has its own array.</summary>
    private sealed class ListItems(NrbfType elementType, NrbfList list)
    {
        public NrbfType ElementType { get; } = elementType;
        public NrbfList List { get; } = list;
    }

    /// <summary>
    /// Holds the state for one graph. Ids and layouts refer back to records already in this output,
    /// so a second graph needs a new Session.
    /// </summary>
    private sealed class Session(BinaryWriter output)
    {
        /// <summary>
        /// Keyed by instance, not by equality: two equal strings held as separate instances get
        /// separate ids and are both written out in full.
        /// </summary>
        private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a type to the id of the record that spelled out its members, and keeps that layout
        /// for checking later records. Lists use a null library, as their type name already
        /// contains the element's library.
        /// </summary>
        private readonly Dictionary<(string Name, string? Library), (int Id, NrbfMember[] Layout)> metadata = [];
        /// <summary>
        /// Keyed by NrbfType equality, so lists whose element types are equal but separate
        /// instances still share one empty array.
        /// </summary>
        private readonly Dictionary<NrbfType, ListItems> emptyListItems = [];
        /// <summary>
        /// Structs on the current path of nesting. An instance is removed once written, so it may
        /// appear in several slots but not inside itself.
        /// </summary>
        private readonly HashSet<NrbfObject> inlineInProgress = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Ids travel with the objects because they are fixed when the reference is written, before
        /// the object's own record exists.
        /// </summary>
        private readonly Queue<(object Value, int Id)> pending = new();
        private int counter = 1;
        /// <summary>
        /// Together with lastId this remembers the latest lookup, so an immediate repeat can return
        /// without using a number.
        /// </summary>
        private object? lastLookedUp;
        private int lastId;

        public void WriteGraph(NrbfObject root)
        {
            // The lookup comes first so that the root takes id 1, ahead of its library.
            int rootId = Lookup(root, out _);
            output.Write((byte)Record.SerializedStreamHeader);
            // The stream header holds the root id, the header id, and the major and minor version,
            // in that order.
            output.Write(rootId);
            output.Write(-1);
            output.Write(1);
            output.Write(0);
            WriteRecord(root, rootId);
            // Writing one object may add more to the queue. WriteReference enqueues an object only
            // on its first lookup, so the loop ends even when the graph has cycles.
            while (pending.TryDequeue(out (object Value, int Id) next))
            {
                switch (next.Value)
                {
                    case NrbfObject record: WriteRecord(record, next.Id); break;
                    case NrbfList list: WriteList(list, next.Id); break;
                    case NrbfArray array: WriteArray(array.ElementType, array.Items, array.Length, null, next.Id); break;
                    // The array is as long as the list's capacity, not its count, so the unused
                    // slots are written too.
                    case ListItems items: WriteArray(items.ElementType, items.List.Items, items.List.Capacity, items.List.SpareSlots, next.Id); break;
                }
            }

            output.Write((byte)Record.MessageEnd);
        }

        /// <summary>
        /// Returns the object's id, giving it one when new. With the counter at 5, looking up A, B,
        /// A, C gives 5, 6, 5, 8: the second A keeps 5 but still uses up 7. Looking up A, A, C
        /// gives 5, 5, 6, because the direct repeat returns early.
        /// </summary>
        private int Lookup(object value, out bool isNew)
        {
            if (ReferenceEquals(value, lastLookedUp))
            {
                isNew = false;
                return lastId;
            }

            isNew = !ids.TryGetValue(value, out int id);
            if (isNew)
            {
                id = counter;
                ids.Add(value, id);
            }

            counter++;
            lastLookedUp = value;
            lastId = id;
            return id;
        }

        /// <summary>
        /// With the counter at 7 this returns -7 and leaves 8. It does not change lastLookedUp, so
        /// a struct or enum between two lookups of one object does not by itself stop the second
        /// from counting as a repeat.
        /// </summary>
        private int NextValueTypeId() => -counter++;

        /// <summary>
        /// Returns the library's id and, on first use, writes its BinaryLibrary record on the spot.
        /// A call in the middle of another record's header would therefore break that header.
        /// </summary>
        private int LibraryId(string library)
        {
            if (library.Length == 0)
            {
                throw new ArgumentException("A class, struct or enum needs a library name.");
            }

            if (!libraries.TryGetValue(library, out int id))
            {
                id = counter++;
                // Forgetting the last lookup means that the same object, looked up again after a
                // new library, uses up a number.
                lastLookedUp = null;
                libraries.Add(library, id);
                output.Write((byte)Record.BinaryLibrary);
                output.Write(id);
                output.Write(library);
            }

            return id;
        }

        /// <summary>
        /// Makes sure that WriteAdditionalInfo finds the library id later. List members are left
        /// out because their additional info is only a type name; the element's library is
        /// registered when WriteList runs.
        /// </summary>
        private void RegisterMemberLibrary(NrbfType type)
        {
            switch (type.Kind)
            {
                case NrbfKind.Class or NrbfKind.Struct or NrbfKind.Enum: LibraryId(type.Library!); break;
                case NrbfKind.Array: LibraryId(type.ElementType!.Library!); break;
            }
        }

        /// <summary>Writes the ClassWithId record when the type's layout is known; else registers it and returns false.</summary>
        private bool WriteKnownLayout((string, string?) key, NrbfMember[] layout, int id, string shownName)
        {
            // The id stored here may be negative, when the type's first record was an inline
            // struct or enum.
            if (metadata.TryGetValue(key, out (int Id, NrbfMember[] Layout) known))
            {
                if (!SameLayout(known.Layout, layout))
                {
                    throw new ArgumentException($"Two records of {shownName} have different members.");
                }

                output.Write((byte)Record.ClassWithId);
                output.Write(id);
                output.Write(known.Id);
                return true;
            }

            // Registered before the caller has written anything, so on false the caller must write
            // the full member names and types under this same id.
            metadata.Add(key, (id, layout));
            return false;
        }

        /// <summary>
        /// Writes a class under a positive id or an inline struct under a negative one. Library
        /// records come first, then the layout or a reference to it, then the member values.
        /// </summary>
        private void WriteRecord(NrbfObject record, int id)
        {
            int libraryId = LibraryId(record.LibraryName);
            NrbfMember[] layout = [.. record.Members];
            foreach (NrbfMember member in layout)
            {
                RegisterMemberLibrary(member.Type);
            }

            if (!WriteKnownLayout((record.TypeName, record.LibraryName), layout, id, record.TypeName))
            {
                output.Write((byte)Record.ClassWithMembersAndTypes);
                output.Write(id);
                output.Write(record.TypeName);
                output.Write(layout.Length);
                foreach (NrbfMember member in layout)
                {
                    output.Write(member.Name);
                }

                foreach (NrbfMember member in layout)
                {
                    output.Write((byte)BinaryTypeOf(member.Type));
                }

                foreach (NrbfMember member in layout)
                {
                    WriteAdditionalInfo(member.Type);
                }

                output.Write(libraryId);
            }

            // Values follow in layout order. A struct value recurses into this method, so its own
            // library and class records land among the outer record's values.
            foreach (NrbfMember member in layout)
            {
                WriteValue(member.Type, member.Value);
            }
        }

        /// <summary>
        /// Writes the enum as a class record with one member. The value arrives as a long whatever
        /// the underlying type, and WriteInteger narrows it to the right width.
        /// </summary>
        private void WriteEnum(NrbfType type, long value, int id)
        {
            int libraryId = LibraryId(type.Library!);
            // The null value is never written; the layout serves only for the comparison of names
            // and types.
            NrbfMember[] layout = [new("value__", type.UnderlyingType!, null)];
            if (!WriteKnownLayout((type.Name!, type.Library), layout, id, type.Name!))
            {
                output.Write((byte)Record.ClassWithMembersAndTypes);
                output.Write(id);
                output.Write(type.Name!);
                output.Write(1);
                output.Write("value__");
                output.Write((byte)BinaryType.Primitive);
                output.Write(PrimitiveCode(type.UnderlyingType!.Kind));
                output.Write(libraryId);
            }

            WriteInteger(type.UnderlyingType!.Kind, value);
        }

        /// <summary>
        /// Writes the list's three fields; the elements follow later in the record of the array
        /// that _items refers to.
        /// </summary>
        private void WriteList(NrbfList list, int id)
        {
            NrbfType element = list.ElementType;
            int elementLibraryId = LibraryId(element.Library!);
            string typeName = ListTypeName(element);
            NrbfMember[] layout = [new("_items", NrbfType.ArrayOf(element), null), new("_size", NrbfType.Int32, null), new("_version", NrbfType.Int32, null)];
            if (!WriteKnownLayout((typeName, null), layout, id, typeName))
            {
                output.Write((byte)Record.SystemClassWithMembersAndTypes);
                output.Write(id);
                output.Write(typeName);
                output.Write(ListMemberNames.Length);
                foreach (string name in ListMemberNames)
                {
                    output.Write(name);
                }

                output.Write((byte)BinaryType.Class);
                output.Write((byte)BinaryType.Primitive);
                output.Write((byte)BinaryType.Primitive);
                output.Write(element.Name + "[]");
                output.Write(elementLibraryId);
                output.Write(PrimitiveCode(NrbfKind.Int32));
                output.Write(PrimitiveCode(NrbfKind.Int32));
            }

            ListItems items;
            // The shared array has length 0, so it does not matter which list it was created from.
            // Later empty lists still go through WriteReference, which keeps the counter moving as
            // for any other reference.
            if (list.Capacity == 0)
            {
                if (!emptyListItems.TryGetValue(element, out items!))
                {
                    items = new ListItems(element, list);
                    emptyListItems.Add(element, items);
                }
            }
            else
            {
                items = new ListItems(element, list);
            }

            WriteReference(items);
            output.Write(list.Count);
            output.Write(list.Version);
        }

        /// <summary>
        /// Writes length slots, of which the first items.Count come from items. For a list with 3
        /// items and capacity 4, slot 3 is the unused one.
        /// </summary>
        private void WriteArray(NrbfType element, IReadOnlyList<NrbfObject?> items, int length, IReadOnlyList<NrbfObject?>? spareSlots, int id)
        {
            int elementLibraryId = LibraryId(element.Library!);
            output.Write((byte)Record.BinaryArray);
            output.Write(id);
            output.Write((byte)0); // single-dimensional
            // The rank, followed by one length for each dimension.
            output.Write(1);
            output.Write(length);
            output.Write((byte)BinaryType.Class);
            output.Write(element.Name!);
            output.Write(elementLibraryId);

            if (element.Kind == NrbfKind.Struct)
            {
                // Struct slots cannot be null, so unused ones need a full value. Without spare
                // slots the first item serves as the pattern for an all-zero struct, which is then
                // written into each unused slot.
                NrbfObject? zero = length > items.Count && spareSlots is null ? ZeroCopy(items[0]!) : null;
                for (int i = 0; i < length; i++)
                {
                    // Spare slots are counted from the end of the items: with 3 items, slot 3
                    // reads spareSlots[0].
                    WriteInline(i < items.Count ? items[i]! : spareSlots?[i - items.Count] ?? zero!);
                }

                return;
            }

            // Nulls are counted and written only when an item or the end follows. For A, null,
            // null, B in an array of length 8 the output is a reference to A, a run of 2, a
            // reference to B and a run of 4.
            int nulls = 0;
            for (int i = 0; i < length; i++)
            {
                NrbfObject? item = i < items.Count ? items[i] : null;
                if (item is null)
                {
                    nulls++;
                    continue;
                }

                WriteNulls(nulls);
                nulls = 0;
                WriteReference(item);
            }

            // Writes the run that reaches the end of the array, such as a list's unused capacity.
            WriteNulls(nulls);
        }

        /// <summary>
        /// A count of zero writes nothing, so callers need not check. 255 is the largest run that
        /// fits the one-byte count; 256 takes the 32-bit form.
        /// </summary>
        private void WriteNulls(int count)
        {
            if (count == 1)
            {
                output.Write((byte)Record.ObjectNull);
            }
            else if (count is > 1 and < 256)
            {
                output.Write((byte)Record.ObjectNullMultiple256);
                output.Write((byte)count);
            }
            else if (count >= 256)
            {
                output.Write((byte)Record.ObjectNullMultiple);
                output.Write(count);
            }
        }

        /// <summary>
        /// Writes only a reference; the object's own record comes later from the queue in
        /// WriteGraph. That keeps long chains of classes from deepening the call stack.
        /// </summary>
        private void WriteReference(object value)
        {
            int id = Lookup(value, out bool isNew);
            if (isNew)
            {
                pending.Enqueue((value, id));
            }

            output.Write((byte)Record.MemberReference);
            output.Write(id);
        }

        private void WriteInline(NrbfObject value)
        {
            if (!inlineInProgress.Add(value))
            {
                throw new ArgumentException($"The struct {value.TypeName} contains itself.");
            }

            // The negative id is taken before WriteRecord registers libraries, so a library new to
            // this struct gets the number after it.
            WriteRecord(value, NextValueTypeId());
            inlineInProgress.Remove(value);
        }

        /// <summary>
        /// Writes one member value. Primitives go out bare, since the layout already gives their
        /// type. Unboxing needs the exact type: an Int16 member must hold a boxed short, and an
        /// enum a boxed long whatever its underlying type.
        /// </summary>
        private void WriteValue(NrbfType type, object? value)
        {
            switch (type.Kind)
            {
                case NrbfKind.Boolean: output.Write((bool)value!); break;
                case NrbfKind.Byte: output.Write((byte)value!); break;
                case NrbfKind.SByte: output.Write((sbyte)value!); break;
                case NrbfKind.Int16: output.Write((short)value!); break;
                case NrbfKind.UInt16: output.Write((ushort)value!); break;
                case NrbfKind.Int32: output.Write((int)value!); break;
                case NrbfKind.UInt32: output.Write((uint)value!); break;
                case NrbfKind.Int64: output.Write((long)value!); break;
                case NrbfKind.UInt64: output.Write((ulong)value!); break;
                case NrbfKind.Single: output.Write((float)value!); break;
                case NrbfKind.Double: output.Write((double)value!); break;
                case NrbfKind.Struct: WriteInline((NrbfObject)value!); break;
                case NrbfKind.Enum: WriteEnum(type, (long)value!, NextValueTypeId()); break;
                // A null string fails this pattern and falls through to the default case, where it
                // is written as ObjectNull without using a number.
                case NrbfKind.String when value is string text:
                    int id = Lookup(text, out bool isNew);
                    if (isNew)
                    {
                        output.Write((byte)Record.BinaryObjectString);
                        output.Write(id);
                        output.Write(text);
                    }
                    else
                    {
                        output.Write((byte)Record.MemberReference);
                        output.Write(id);
                    }

                    break;
                default:
                    if (value is null)
                    {
                        output.Write((byte)Record.ObjectNull);
                    }
                    else
                    {
                        WriteReference(value);
                    }

                    break;
            }
        }

        private void WriteInteger(NrbfKind kind, long value)
        {
            switch (kind)
            {
                case NrbfKind.Byte: output.Write((byte)value); break;
                case NrbfKind.SByte: output.Write((sbyte)value); break;
                case NrbfKind.Int16: output.Write((short)value); break;
                case NrbfKind.UInt16: output.Write((ushort)value); break;
                case NrbfKind.Int32: output.Write((int)value); break;
                case NrbfKind.UInt32: output.Write((uint)value); break;
                // Int64 and UInt64 share this case because their eight bytes are the same: -1
                // comes out as the largest UInt64.
                default: output.Write(value); break;
            }
        }

        /// <summary>
        /// Must agree with BinaryTypeOf for each kind, since a reader uses that byte to decide what
        /// to read here. String and Object add nothing.
        /// </summary>
        private void WriteAdditionalInfo(NrbfType type)
        {
            switch (type.Kind)
            {
                case NrbfKind.String or NrbfKind.Object:
                    break;
                case NrbfKind.Class or NrbfKind.Struct or NrbfKind.Enum:
                    output.Write(type.Name!);
                    // Read directly from the table, which relies on WriteRecord having called
                    // RegisterMemberLibrary for each member first.
                    output.Write(libraries[type.Library!]);
                    break;
                case NrbfKind.Array:
                    output.Write(type.ElementType!.Name + "[]");
                    output.Write(libraries[type.ElementType.Library!]);
                    break;
                case NrbfKind.List:
                    output.Write(ListTypeName(type.ElementType!));
                    break;
                default:
                    output.Write(PrimitiveCode(type.Kind));
                    break;
            }
        }

        /// <summary>A struct with the same members as <paramref name="template"/>, all zero or null.</summary>
        private NrbfObject ZeroCopy(NrbfObject template)
        {
            // Nested structs are followed through the template's values, so a struct that contains
            // itself would recurse without end. The set is empty on entry from WriteArray, because
            // arrays are written from the queue and not inside a struct.
            if (!inlineInProgress.Add(template))
            {
                throw new ArgumentException($"The struct {template.TypeName} contains itself.");
            }

            var zero = new NrbfObject(template.Type);
            foreach (NrbfMember member in template.Members)
            {
                // Each arm boxes its own type because WriteValue unboxes exactly; a plain 0 for an
                // Int16 member would fail there. Enums use 0L, as their values are held as long.
                object? value = member.Type.Kind switch
                {
                    NrbfKind.Boolean => false,
                    NrbfKind.Byte => (byte)0,
                    NrbfKind.SByte => (sbyte)0,
                    NrbfKind.Int16 => (short)0,
                    NrbfKind.UInt16 => (ushort)0,
                    NrbfKind.Int32 => 0,
                    NrbfKind.UInt32 => 0u,
                    NrbfKind.Int64 or NrbfKind.Enum => 0L,
                    NrbfKind.UInt64 => 0ul,
                    NrbfKind.Single => 0f,
                    NrbfKind.Double => 0d,
                    NrbfKind.Struct => ZeroCopy((NrbfObject)member.Value!),
                    _ => null,
                };
                // Only the value is replaced. Names, types and order stay the same, so the copy
                // passes the layout check against the template's type.
                zero.AddUnchecked(member with { Value = value });
            }

            inlineInProgress.Remove(template);
            return zero;
        }
    }

    /// <summary>
    /// For an element Game.Item in library Game the name ends in [[Game.Item, Game]]. The library
    /// is part of the name, so lists of same-named types from two libraries have separate layouts.
    /// </summary>
    private static string ListTypeName(NrbfType element) => $"{ListTypePrefix}{element.Name}, {element.Library}]]";

    /// <summary>
    /// Arrays of classes or structs count as Class because their additional info is a type name and
    /// a library id. A list is a SystemClass, which has a name only.
    /// </summary>
    private static BinaryType BinaryTypeOf(NrbfType type) => type.Kind switch
    {
        NrbfKind.String => BinaryType.String,
        NrbfKind.Object => BinaryType.Object,
        NrbfKind.List => BinaryType.SystemClass,
        NrbfKind.Class or NrbfKind.Struct or NrbfKind.Enum or NrbfKind.Array => BinaryType.Class,
        _ => BinaryType.Primitive,
    };

    /// <summary>
    /// The format's own primitive codes. They do not follow the order of NrbfKind, so the kind
    /// cannot simply be cast; a kind that is not primitive throws.
    /// </summary>
    private static byte PrimitiveCode(NrbfKind kind) => kind switch
    {
        NrbfKind.Boolean => 1,
        NrbfKind.Byte => 2,
        NrbfKind.Double => 6,
        NrbfKind.Int16 => 7,
        NrbfKind.Int32 => 8,
        NrbfKind.Int64 => 9,
        NrbfKind.SByte => 10,
        NrbfKind.Single => 11,
        NrbfKind.UInt16 => 14,
        NrbfKind.UInt32 => 15,
        NrbfKind.UInt64 => 16,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a primitive type."),
    };

    /// <summary>
    /// Compares names and types position by position and ignores values. The same members in
    /// another order count as different, because a ClassWithId record relies on the first record's
    /// order.
    /// </summary>
    private static bool SameLayout(NrbfMember[] a, NrbfMember[] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (int i = 0; i < a.Length; i++)
        {
            if (!string.Equals(a[i].Name, b[i].Name, StringComparison.Ordinal) || !a[i].Type.Equals(b[i].Type))
            {
                return false;
            }
        }

        return true;
    }
}
