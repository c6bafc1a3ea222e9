namespace Skyshaft.Platform.Serialization;

/// <summary>A single-dimensional array of classes (null slots allowed) or of structs.</summary>
public sealed class NrbfArray
{
    public NrbfArray(NrbfType elementType, IEnumerable<NrbfObject?> items)
    {
        ElementType = NrbfType.ArrayOf(elementType).ElementType!;
        Items = NrbfList.CheckItems(elementType, items);
    }

    public NrbfType ElementType { get; }

    public IReadOnlyList<NrbfObject?> Items { get; }

    public int Length => Items.Count;
}
