using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>
/// The ring file "/ringData.dat": an MS-NRBF graph with the root class <c>PlayerData</c> whose one
/// member <c>PDringDataList</c> is the runtime's list of <c>RingData</c> structs.
/// </summary>
public static class RingFile
{
    public const string FileName = "/ringData.dat";

    /// <summary>The file's bytes for a ring list that has seen <paramref name="changes"/> changes.</summary>
    public static byte[] ToBytes(IReadOnlyList<RingData> rings, int capacity, int changes) =>
        ToBytes(rings, capacity, changes, GameLibrary.Name);

    internal static byte[] ToBytes(IReadOnlyList<RingData> rings, int capacity, int changes, string library)
    {
        var rootType = NrbfType.Class("PlayerData", library);
        var ringType = NrbfType.Struct("RingData", library);
        var items = new List<NrbfObject?>(rings.Count);
        foreach (var r in rings) items.Add(new NrbfObject(ringType).AddSingle("height", r.height).AddInt16("rounds", r.rounds));
        var list = new NrbfList(ringType, items, capacity, changes);
        return NrbfWriter.ToBytes(new NrbfObject(rootType).AddList("PDringDataList", list));
    }

    /// <summary>Reads the rings back; <see cref="NrbfFormatException"/> for a file that is not a ring file.</summary>
    public static List<RingData> FromBytes(byte[] bytes)
    {
        var root = NrbfReader.Read(bytes, "PlayerData");
        var list = root.GetList("PDringDataList") ?? throw new NrbfFormatException("PDringDataList is null.");
        var rings = new List<RingData>(list.Items.Count);
        foreach (var item in list.Items)
        {
            if (item == null) continue;
            rings.Add(new RingData(item.GetSingle("height"), item.GetInt16("rounds")));
        }
        return rings;
    }
}
