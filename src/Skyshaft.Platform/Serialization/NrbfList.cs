namespace Skyshaft.Platform.Serialization;

/// <summary>
/// The runtime's generic list of classes or structs as it serialises itself: an element array as long
/// as the list's capacity (<c>_items</c>), the count (<c>_size</c>) and the change counter
/// (<c>_version</c>). Slots beyond the count are written as nulls for classes and, for structs, as
/// zeroed structs unless the caller gives them (the runtime's list leaves removed structs without
/// references in place, so a list that shrank may still carry them).
/// </summary>
public sealed class NrbfList
{
    /// <param name="elementType">A class or struct type.</param>
    /// <param name="items">The list's elements, in order.</param>
    /// <param name="capacity">
    /// Length of the element array; by default the capacity a list reaches when the items are added
    /// one by one to an empty list (0, then 4, doubling).
    /// </param>
    /// <param name="version">Changes made to the list; by default one per added item.</param>
    /// <param name="spareSlots">
    /// For structs: the values in the slots beyond the count, exactly capacity − count of them; by
    /// default the first item with every member zero or null. Needed when an emptied list of structs
    /// kept its capacity.
    /// </param>
    public NrbfList(NrbfType elementType, IEnumerable<NrbfObject?> items, int? capacity = null, int? version = null, IEnumerable<NrbfObject>? spareSlots = null)
    {
        ElementType = NrbfType.ListOf(elementType).ElementType!;
        Items = CheckItems(elementType, items);
        Capacity = capacity ?? GrownCapacity(Items.Count);
        Version = version ?? Items.Count;
        if (Capacity < Items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), $"Capacity {Capacity} is below the count {Items.Count}.");
        }

        if (spareSlots is not null)
        {
            if (elementType.Kind != NrbfKind.Struct)
            {
                throw new ArgumentException("Only a list of structs has spare slot values; a list of classes holds nulls there.", nameof(spareSlots));
            }

            SpareSlots = CheckItems(elementType, spareSlots);
            if (SpareSlots.Count != Capacity - Items.Count)
            {
                throw new ArgumentException($"{SpareSlots.Count} spare slots given for {Capacity - Items.Count}.", nameof(spareSlots));
            }
        }

        // Zeroed structs for the spare slots copy the first item's layout; an empty list has none to copy.
        if (elementType.Kind == NrbfKind.Struct && SpareSlots is null && Items.Count == 0 && Capacity > 0)
        {
            throw new ArgumentException("An empty list of structs with spare capacity needs its spare slot values.", nameof(spareSlots));
        }
    }

    /// <summary>The structs written beyond the count, when given; see the constructor.</summary>
    public IReadOnlyList<NrbfObject?>? SpareSlots { get; }

    public NrbfType ElementType { get; }

    public IReadOnlyList<NrbfObject?> Items { get; }

    public int Count => Items.Count;

    public int Capacity { get; }

    public int Version { get; }

    /// <summary>The capacity of a list that started empty and had <paramref name="count"/> items added.</summary>
    public static int GrownCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }

        int capacity = 4;
        while (capacity < count)
        {
            capacity = capacity > int.MaxValue / 2 ? int.MaxValue : capacity * 2;
        }

        return capacity;
    }

    internal static NrbfObject?[] CheckItems(NrbfType elementType, IEnumerable<NrbfObject?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        NrbfObject?[] array = [.. items];
        foreach (NrbfObject? item in array)
        {
            bool fits = elementType.Kind == NrbfKind.Struct
                ? item is not null && item.Type.Equals(elementType)
                : item is null || item.Type.Kind == NrbfKind.Class;
            if (!fits)
            {
                throw new ArgumentException($"{item?.Type.ToString() ?? "null"} cannot be an element of {elementType}.", nameof(items));
            }
        }

        return array;
    }
}
