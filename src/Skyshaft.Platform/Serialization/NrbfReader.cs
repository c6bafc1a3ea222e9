/*
 * Turns NRBF bytes into the document's own record model in three stages: check the size, decode,
 * convert. The stream overload of Read buffers its input and hands over to the span overload,
 * which decodes it, checks the root and starts a Conversion. That object walks the graph depth
 * first, with Convert, ConvertClass, ConvertList and the array methods calling one another, and
 * shares its tables of finished and unfinished records across the walk. RefineNullMembers must run
 * after the walk, since a null member's type may only show in a record converted later.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Skyshaft.Platform.Serialization;

/// <summary>
/// Reads an MS-NRBF object graph into <see cref="NrbfObject"/> records with the safe decoder
/// System.Formats.Nrbf: no type named by the data is ever loaded or instantiated.
/// </summary>
/// <remarks>
/// Classes are matched by type name only: the library names a stream carries, and the assembly named
/// inside a generic list's type name, are kept in the model but never required to be anything. A
/// <c>System.Collections.Generic.List`1</c> comes back as an <see cref="NrbfList"/> (its first
/// <c>_size</c> elements), an enum as an Enum member. The stream does not say which records were
/// structs, so every record reads back as a class. Bytes after the end record are ignored (a file
/// rewritten in place without truncation keeps its old tail). Anything else wrong with the data,
/// including records shared in a cycle, ends in <see cref="NrbfFormatException"/>.
/// </remarks>
public static class NrbfReader
{
    private const string ListDefinition = "System.Collections.Generic.List`1";

    /// <summary>Reads the stream to its end (at most <see cref="NrbfReadLimits.MaxInputBytes"/>) and decodes it.</summary>
    /// <param name="rootTypeName">The root record's type name, full or without namespace (see <see cref="NrbfObject.IsType"/>).</param>
    public static NrbfObject Read(Stream stream, string rootTypeName, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        limits ??= NrbfReadLimits.Default;
        // The stream is read from its current position and is neither rewound nor closed here.
        return Read(ReadCapped(stream, limits.MaxInputBytes), rootTypeName, limits);
    }

    /// <summary>
    /// Decodes bytes already in memory. A null or empty rootTypeName is a caller's mistake and
    /// gives an argument exception; empty, oversized or malformed data gives NrbfFormatException.
    /// </summary>
    public static NrbfObject Read(ReadOnlySpan<byte> data, string rootTypeName, NrbfReadLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootTypeName);
        limits ??= NrbfReadLimits.Default;
        if (data.Length == 0)
        {
            throw new NrbfFormatException("The data is empty.");
        }

        if (data.Length > limits.MaxInputBytes)
        {
            throw new NrbfFormatException($"The data is larger than {limits.MaxInputBytes} bytes.");
        }

        SerializationRecord root;
        try
        {
            // The decoder takes a stream, and a MemoryStream cannot wrap a span, so the bytes are
            // copied. The size check above comes first and bounds that copy.
            using var input = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(input, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e)
        {
            throw new NrbfFormatException($"The data is not a valid object graph: {e.Message}", e);
        }

        try
        {
            // The name is checked before anything is converted, so a wrong file fails early. Lists
            // are excluded explicitly because they are class records too but convert to an
            // NrbfList.
            if (root is not ClassRecord rootRecord || IsList(rootRecord.TypeName) || !NrbfObject.TypeNameMatches(rootRecord.TypeName.FullName, rootTypeName))
            {
                throw new NrbfFormatException($"The root is {Describe(root)}, expected the class {rootTypeName}.");
            }

            var conversion = new Conversion(limits);
            object converted = conversion.Convert(rootRecord, 1);
            // An enum is also decoded as a class record and can pass the name check above. With
            // lists already excluded, EnumValue is the only other result Convert can give here.
            if (converted is not NrbfObject result)
            {
                throw new NrbfFormatException($"The root is an enum value, expected the class {rootTypeName}.");
            }

            conversion.RefineNullMembers();
            return result;
        }
        catch (NrbfFormatException)
        {
            // Rethrown as it is, so the specific message is not wrapped in the general one below.
            throw;
        }
        catch (Exception e)
        {
            // Covers exceptions raised by the decoder's accessors or the model's constructors
            // during conversion, so that a caller still needs to catch only one type for bad data.
            throw new NrbfFormatException($"The object graph is malformed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Copies the stream in 16 KiB chunks until Read returns 0, because a single Read may return
    /// fewer bytes than asked for without being at the end.
    /// </summary>
    private static byte[] ReadCapped(Stream stream, int maxBytes)
    {
        try
        {
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[16 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the chunk is stored, so the buffer never holds more than maxBytes.
                // Input of exactly maxBytes passes: at the default 1,048,576 bytes, 64 full chunks
                // fit and one further byte throws.
                if (buffer.Length + read > maxBytes)
                {
                    throw new NrbfFormatException($"The data is larger than {maxBytes} bytes.");
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new NrbfFormatException($"The data could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Compares the generic definition's full name without its assembly, so a list is recognised
    /// whichever core library name the stream carries.
    /// </summary>
    private static bool IsList(TypeName name) =>
        name.IsConstructedGenericType
        && name.GetGenericArguments().Length == 1
        && string.Equals(name.GetGenericTypeDefinition().FullName, ListDefinition, StringComparison.Ordinal);

    private static string Describe(SerializationRecord? record) => record switch
    {
        null => "null",
        ClassRecord c => $"the class {c.TypeName.FullName}",
        _ => $"a {record.RecordType} record",
    };

    /// <summary>
    /// Holds the state of one conversion and serves a single graph. After an exception, inProgress
    /// still contains the ids on the failed path, so the instance must not be used again.
    /// </summary>
    private sealed class Conversion(NrbfReadLimits limits)
    {
        /// <summary>
        /// Finished records by id. A record referenced twice yields the same model instance, which
        /// keeps identity by reference.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object> done = [];
        /// <summary>
        /// Ids on the path from the root to the current record. Meeting one of them again means a
        /// cycle, whereas a record that is merely shared is found in done first.
        /// </summary>
        private readonly HashSet<SerializationRecordId> inProgress = [];
        /// <summary>
        /// Each class record converted, including those inside arrays and lists, so that
        /// RefineNullMembers can visit them without walking the graph again.
        /// </summary>
        private readonly List<NrbfObject> records = [];

        /// <summary>A class record as an <see cref="NrbfObject"/>, <see cref="NrbfList"/> or, for an enum, a typed <c>long</c>.</summary>
        public object Convert(ClassRecord record, int depth)
        {
            if (done.TryGetValue(record.Id, out object? known))
            {
                return known;
            }

            // Bounds the recursion as well as the data: a stack overflow could not be caught and
            // turned into NrbfFormatException.
            if (depth > limits.MaxDepth)
            {
                throw new NrbfFormatException($"The records are nested deeper than {limits.MaxDepth}.");
            }

            if (!inProgress.Add(record.Id))
            {
                throw new NrbfFormatException($"The class {record.TypeName.FullName} contains itself (a cycle).");
            }

            object result = IsList(record.TypeName) ? ConvertList(record, depth)
                : IsEnum(record, out object? raw) ? new EnumValue(EnumType(record, raw!), EnumBits(raw!))
                : ConvertClass(record, depth);
            inProgress.Remove(record.Id);
            // Recorded only once complete, so done never hands out a half-built record.
            done.Add(record.Id, result);
            return result;
        }

        /// <summary>After reading: members that were null everywhere they were seen stay plain object; others take their siblings' type.</summary>
        public void RefineNullMembers()
        {
            // Keyed by type name, library and member name, so equally named members of different
            // classes do not influence each other.
            var knownTypes = new Dictionary<(string, string, string), NrbfType>();
            foreach (NrbfObject record in records)
            {
                foreach (NrbfMember member in record.Members)
                {
                    if (member.Type.Kind != NrbfKind.Object)
                    {
                        // The first type seen wins; later records with another type for the same
                        // member do not change it.
                        knownTypes.TryAdd((record.TypeName, record.LibraryName, member.Name), member.Type);
                    }
                }
            }

            foreach (NrbfObject record in records)
            {
                // An index loop is needed because RefineNullMember assigns into the list behind
                // Members, which would invalidate a foreach enumerator.
                for (int i = 0; i < record.Members.Count; i++)
                {
                    NrbfMember member = record.Members[i];
                    // If one UnlockData has a null name and another has "Jump", the null member
                    // changes from Object to String. The IsNullable test keeps a null from being
                    // labelled with a type that cannot hold it.
                    if (member.Type.Kind == NrbfKind.Object
                        && knownTypes.TryGetValue((record.TypeName, record.LibraryName, member.Name), out NrbfType? type)
                        && type.IsNullable)
                    {
                        record.RefineNullMember(i, type);
                    }
                }
            }
        }

        private NrbfObject ConvertClass(ClassRecord record, int depth)
        {
            var result = new NrbfObject(NrbfType.Class(record.TypeName.FullName, LibraryOf(record.TypeName)));
            records.Add(result);
            foreach (string name in record.MemberNames)
            {
                // ConvertMember derives the declared type from the value itself, so the fit check
                // made by Add is not needed.
                result.AddUnchecked(ConvertMember(record, name, depth));
            }

            return result;
        }

        /// <summary>
        /// Picks the member's type from the runtime type of the decoded value. A null carries no
        /// such type and is marked Object until RefineNullMembers runs. Primitives outside the
        /// listed ones, such as char, decimal or DateTime, reach the last arm and are refused.
        /// </summary>
        private NrbfMember ConvertMember(ClassRecord owner, string name, int depth)
        {
            object? raw = owner.GetRawValue(name);
            return raw switch
            {
                null => new NrbfMember(name, NrbfType.Object, null),
                string text => new NrbfMember(name, NrbfType.String, text),
                bool => new NrbfMember(name, NrbfType.Boolean, raw),
                byte => new NrbfMember(name, NrbfType.Byte, raw),
                sbyte => new NrbfMember(name, NrbfType.SByte, raw),
                short => new NrbfMember(name, NrbfType.Int16, raw),
                ushort => new NrbfMember(name, NrbfType.UInt16, raw),
                int => new NrbfMember(name, NrbfType.Int32, raw),
                uint => new NrbfMember(name, NrbfType.UInt32, raw),
                long => new NrbfMember(name, NrbfType.Int64, raw),
                ulong => new NrbfMember(name, NrbfType.UInt64, raw),
                float => new NrbfMember(name, NrbfType.Single, raw),
                double => new NrbfMember(name, NrbfType.Double, raw),
                ClassRecord nested => Convert(nested, depth + 1) switch
                {
                    EnumValue e => new NrbfMember(name, e.Type, e.Value),
                    NrbfList list => new NrbfMember(name, NrbfType.ListOf(list.ElementType), list),
                    NrbfObject o => new NrbfMember(name, o.Type, o),
                    _ => throw new InvalidOperationException(),
                },
                ArrayRecord array => ConvertArrayMember(owner, name, array, depth + 1),
                _ => throw new NrbfFormatException($"{owner.TypeName.FullName}.{name} holds a {raw.GetType().Name}; only strings, Boolean, integers, Single, Double, classes, structs, enums, arrays and lists are read."),
            };
        }

        private NrbfMember ConvertArrayMember(ClassRecord owner, string name, ArrayRecord array, int depth)
        {
            if (done.TryGetValue(array.Id, out object? known))
            {
                // The cast holds because array ids are put into done only by this method, always
                // with an NrbfArray.
                var sharedArray = (NrbfArray)known;
                return new NrbfMember(name, NrbfType.ArrayOf(sharedArray.ElementType), sharedArray);
            }

            if (depth > limits.MaxDepth)
            {
                throw new NrbfFormatException($"The records are nested deeper than {limits.MaxDepth}.");
            }

            if (!inProgress.Add(array.Id))
            {
                throw new NrbfFormatException($"The array {owner.TypeName.FullName}.{name} contains itself (a cycle).");
            }

            SerializationRecord?[] slots = Slots(array, $"{owner.TypeName.FullName}.{name}");
            NrbfType element = ElementTypeOf(array.TypeName, $"{owner.TypeName.FullName}.{name}");
            // Elements are converted at the array's own depth: for an array member of the root,
            // both the array and its elements count as depth 2.
            var result = new NrbfArray(element, ConvertElements(slots, slots.Length, depth));
            inProgress.Remove(array.Id);
            done.Add(array.Id, result);
            return new NrbfMember(name, NrbfType.ArrayOf(element), result);
        }

        private NrbfList ConvertList(ClassRecord record, int depth)
        {
            string where = record.TypeName.FullName;
            TypeName argument = record.TypeName.GetGenericArguments()[0];
            if (argument.IsArray || argument.IsPointer || argument.IsByRef)
            {
                throw new NrbfFormatException($"{where} is a list of {argument.FullName}; only lists of classes and structs are read.");
            }

            if (record.GetRawValue("_items") is not ArrayRecord items || record.GetRawValue("_size") is not int size || record.GetRawValue("_version") is not int version)
            {
                throw new NrbfFormatException($"{where} lacks its _items array, _size or _version.");
            }

            SerializationRecord?[] slots = Slots(items, where);
            // Keeps the loop in ConvertElements within the slots and meets the NrbfList
            // constructor's rule that capacity is not below the count.
            if (size < 0 || size > slots.Length)
            {
                throw new NrbfFormatException($"{where} claims {size} items in an array of {slots.Length}.");
            }

            if (!inProgress.Add(items.Id))
            {
                throw new NrbfFormatException($"{where} shares its array in a cycle.");
            }

            NrbfType element = NrbfType.Class(argument.FullName, argument.AssemblyName?.FullName ?? "");
            // Only the first size slots are converted, while the full length is kept as the
            // capacity: _size 2 in an array of 4 gives Count 2 and Capacity 4. Elements lie one
            // level below the list, so a list member of the root has depth 2 and its elements
            // depth 3.
            var list = new NrbfList(element, ConvertElements(slots, size, depth + 1), slots.Length, version);
            inProgress.Remove(items.Id);
            return list;
        }

        private SerializationRecord?[] Slots(ArrayRecord array, string where)
        {
            if (array is not SZArrayRecord<SerializationRecord> records)
            {
                throw new NrbfFormatException($"{where} is an array of {array.TypeName.FullName}; only arrays of classes and structs are read.");
            }

            // Checked before GetArray allocates the slots. The format can state a long run of
            // nulls in a few bytes, so the input size alone does not bound the array length.
            if (records.Length > limits.MaxArrayLength)
            {
                throw new NrbfFormatException($"{where} has {records.Length} elements, more than {limits.MaxArrayLength}.");
            }

            return records.GetArray(allowNulls: true);
        }

        private NrbfObject?[] ConvertElements(SerializationRecord?[] slots, int count, int depth)
        {
            var items = new NrbfObject?[count];
            for (int i = 0; i < count; i++)
            {
                items[i] = slots[i] switch
                {
                    null => null,
                    ClassRecord element when Convert(element, depth) is NrbfObject o => o,
                    SerializationRecord other => throw new NrbfFormatException($"An array element is {Describe(other)}, expected a class or struct record."),
                };
            }

            return items;
        }

        private static NrbfType ElementTypeOf(TypeName arrayType, string where)
        {
            if (!arrayType.IsSZArray)
            {
                throw new NrbfFormatException($"{where} is not a single-dimensional array.");
            }

            TypeName element = arrayType.GetElementType();
            // Uses the library of the element's own type name when it has one, otherwise the
            // array's; if both lack one, the library is an empty string.
            return NrbfType.Class(element.FullName, LibraryOf(element) is { Length: > 0 } library ? library : LibraryOf(arrayType));
        }

        private static bool IsEnum(ClassRecord record, out object? raw)
        {
            raw = null;
            using IEnumerator<string> names = record.MemberNames.GetEnumerator();
            // An enum is recognised by shape: exactly one member, named value__. The second
            // MoveNext must fail, so a class with further members stays a class.
            if (!names.MoveNext() || names.Current != "value__" || names.MoveNext())
            {
                return false;
            }

            raw = record.GetRawValue("value__");
            // When this is false the record is converted as an ordinary class, so callers may use
            // raw only after a true result.
            return raw is byte or sbyte or short or ushort or int or uint or long or ulong;
        }

        private static NrbfType EnumType(ClassRecord record, object raw) =>
            NrbfType.Enum(record.TypeName.FullName, LibraryOf(record.TypeName), raw switch
            {
                byte => NrbfType.Byte,
                sbyte => NrbfType.SByte,
                short => NrbfType.Int16,
                ushort => NrbfType.UInt16,
                uint => NrbfType.UInt32,
                long => NrbfType.Int64,
                ulong => NrbfType.UInt64,
                _ => NrbfType.Int32,
            });

        /// <summary>
        /// Widens the value to long. A UInt64 above long.MaxValue keeps its bits and turns
        /// negative, so ulong.MaxValue becomes -1; casting back to ulong restores it. The last arm
        /// unboxes, which works only for a boxed long, the one type IsEnum lets through that is not
        /// listed above it.
        /// </summary>
        private static long EnumBits(object raw) => raw switch
        {
            byte b => b,
            sbyte sb => sb,
            short s => s,
            ushort us => us,
            int i => i,
            uint ui => ui,
            ulong ul => unchecked((long)ul),
            _ => (long)raw,
        };

        private static string LibraryOf(TypeName name) => name.AssemblyName?.FullName ?? "";
    }

    /// <summary>
    /// Carries an enum's type along with its number out of Convert, so that ConvertMember can tell
    /// it from a record or a list and declare the member correctly.
    /// </summary>
    private sealed record EnumValue(NrbfType Type, long Value);
}
