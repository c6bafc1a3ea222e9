/*
 * Checks that NrbfWriter produces the same bytes as the platform's BinaryFormatter for the same
 * data. Each case yields a real object graph and its NrbfObject description; RealBytes serialises
 * the first, ToBytes the second, and the two are compared as hex. The descriptions come from the
 * Model methods in TestGraphs, so a mismatch may lie there as well as in the writer. A last test
 * covers graphs that must be refused, either while being built or on writing.
 */
using Skyshaft.Platform.Serialization;
using static Skyshaft.Platform.Tests.Serialization.TestGraphs;

namespace Skyshaft.Platform.Tests.Serialization;

public class NrbfWriterTests
{
    /// <summary>
    /// Sizes on both sides of the growth steps: 4 still fits the first array, 5 does not.
    /// </summary>
    private static readonly int[] Counts = [0, 1, 4, 5, 9, 1000];

    /// <summary>Each case: a real graph and our description of it.</summary>
    public static TheoryData<string> Cases => [.. CaseGraphs.Keys];

    /// <summary>
    /// Keyed by name, so the theory passes only a string. The functions build a new graph on each
    /// call, which matters because some cases change their lists.
    /// </summary>
    private static readonly Dictionary<string, Func<(object Real, NrbfObject Model)>> CaseGraphs = new()
    {
        ["save, first start"] = () => Pair(SaveDataSerialized.Defaults()),
        ["save, played"] = () =>
        {
            var save = SaveDataSerialized.Defaults();
            // The serialiser writes a string instance once and then refers back to it, so the
            // writer has to recognise the shared instance too.
            save.launcher = save.launcherUnlocks![3]!.name; // the same string instance as the entry's name
            save.money = long.MaxValue - 7;
            save.maxHeight = float.NaN;
            save.gameTime = -0f;
            save.squirmBonks = short.MinValue;
            save.launcherUnlocks.Add(new UnlockData("Golden", UnlockStatus.purchased)); // duplicate name, grows to 8
            save.launcherUnlocks.Add(null);
            // Leaves 6 entries but version 8 (seven adds and one removal), so the version cannot
            // be worked out from the count and has to be carried by the model.
            save.launcherUnlocks.RemoveAt(1);
            return Pair(save);
        },
        ["save, null launcher and list"] = () => Pair(new SaveDataSerialized { launcher = null, launcherUnlocks = null }),
        ["save, empty list"] = () => Pair(new SaveDataSerialized()),
        ["ring, one"] = () => Pair(new PlayerData { PDringDataList = { new RingData(12.5f, 10) } }),
        ["ring, empty"] = () => Pair(new PlayerData()),
        ["ring, five"] = () =>
        {
            var p = new PlayerData();
            for (int i = 0; i < 5; i++)
            {
                p.PDringDataList.Add(new RingData(i * 3.25f, (short)(10 + i)));
            }

            return Pair(p);
        },
        ["ring, cleared"] = () =>
        {
            var p = new PlayerData { PDringDataList = { new RingData(1, 1), new RingData(2, 2) } };
            // RingData holds no references, so Clear resets the count and leaves the old rings in
            // the array. The serialiser writes the whole array, so the model has to describe those
            // slots too.
            p.PDringDataList.Clear();
            return Pair(p);
        },
        ["mixed"] = () =>
        {
            var a = new UnlockData("A", UnlockStatus.locked);
            var b = new UnlockData("B", UnlockStatus.unlocked);
            // One instance used for first, second and the tag's label: written once, then referred
            // to.
            string text = "shared text";
            var cleared = new List<RingData> { new(1, 1) };
            cleared.Clear();
            // The null runs in crowd are 1, 3, 255, 256 and 300 long, because the format has a
            // single-null record, a run with a one-byte count (up to 255) and one with a four-byte
            // count. a and b appear several times to test back-references, and the two empty lists
            // share the runtime's one empty array.
            var m = new Mixed
            {
                flag = true,
                precise = Math.PI,
                tiny = 255,
                count = -123456,
                first = text,
                second = text,
                tag = new Tag { label = text, owner = b, size = Small.some },
                shared = a,
                crowd = [a, a, null, b, null, null, null, b, .. new UnlockData?[255], b, .. new UnlockData?[256], new UnlockData("C", UnlockStatus.purchased), .. new UnlockData?[300]],
                tags = [new Tag { label = "t", owner = a }, default, new Tag { size = Small.some }],
                emptyA = [],
                emptyB = [],
                cleared = cleared,
            };
            return (m, Model(m));
        },
    };

    private static (object, NrbfObject) Pair(SaveDataSerialized s) => (s, Model(s));

    private static (object, NrbfObject) Pair(PlayerData p) => (p, Model(p));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bytes_equal_the_real_serialisers(string name)
    {
        (object real, NrbfObject model) = CaseGraphs[name]();

        Assert.Equal(Hex(RealBytes(real)), Hex(NrbfWriter.ToBytes(model)));
    }

    [Fact]
    public void Records_of_another_library_get_their_own_library_record_in_the_real_order()
    {
        // The root alone is renamed, so it lives in one library and its members' types in another.
        const string elsewhere = "Elsewhere, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";
        var save = SaveDataSerialized.Defaults();
        // Moves only the root to the other library, and Model gets the same name for the root
        // alone, so both sides describe the same split.
        var binder = new RootOnly(elsewhere);

        Assert.Equal(Hex(RealBytes(save, binder)), Hex(NrbfWriter.ToBytes(Model(save, elsewhere))));
    }

    [Fact]
    public void Default_capacity_and_version_are_those_of_a_list_filled_by_adding()
    {
        var save = SaveDataSerialized.Defaults(); // five adds: capacity 8, version 5
        // Gives no capacity or version, so the list has to derive both from its five items.
        var unlocks = new NrbfList(UnlockType, save.launcherUnlocks!.Select(Unlock));
        NrbfObject model = Model(save);
        var rebuilt = new NrbfObject(model.Type);
        // Copies the members in their order, since the order decides the bytes, and swaps in the
        // list with derived values.
        foreach (NrbfMember member in model.Members)
        {
            rebuilt.Add(member.Name, member.Type, member.Name == "launcherUnlocks" ? unlocks : member.Value);
        }

        Assert.Equal((8, 5), (unlocks.Capacity, unlocks.Version));
        Assert.Equal(Hex(RealBytes(save)), Hex(NrbfWriter.ToBytes(rebuilt)));
        // Capacity starts at 4 and doubles until the count fits: 5 gives 8, 9 gives 16, 1000 gives
        // 1024.
        Assert.Equal([0, 4, 4, 8, 16, 1024], Counts.Select(NrbfList.GrownCapacity));
    }

    [Fact]
    public void Graphs_it_cannot_express_are_refused_when_built_or_written()
    {
        var ring = NrbfType.Struct("Ring", "Lib");
        var loop = new NrbfObject(ring);
        // The object becomes a member of itself, a cycle that building accepts and writing
        // refuses.
        loop.Add("self", ring, loop);
        // Two objects share one type name but differ in the type of x, and a class has one
        // description per stream.
        var twoShapes = new NrbfObject(NrbfType.Class("Root", "Lib"))
            .AddObject("a", new NrbfObject(NrbfType.Class("Item", "Lib")).AddInt32("x", 1))
            .AddObject("b", new NrbfObject(NrbfType.Class("Item", "Lib")).AddSingle("x", 1));

        Assert.Throws<ArgumentException>(() => NrbfWriter.ToBytes(loop));
        Assert.Throws<ArgumentException>(() => NrbfWriter.ToBytes(twoShapes));
        Assert.Throws<ArgumentException>(() => NrbfWriter.ToBytes(new NrbfObject(NrbfType.Class("Root", ""))));
        // From here on the refusal comes while building: a repeated name, an int given for a
        // short, 256 in a byte enum, and null where a struct is required.
        Assert.Throws<ArgumentException>(() => new NrbfObject(ring).AddInt32("x", 1).AddInt32("x", 2));
        Assert.Throws<ArgumentException>(() => new NrbfObject(ring).Add("x", NrbfType.Int16, 1));
        Assert.Throws<ArgumentException>(() => new NrbfObject(ring).AddEnum("e", NrbfType.Enum("E", "Lib", NrbfType.Byte), 256));
        Assert.Throws<ArgumentException>(() => new NrbfObject(ring).AddNull("s", ring));
        Assert.Throws<ArgumentException>(() => new NrbfList(ring, [null]));
        Assert.Throws<ArgumentException>(() => new NrbfList(ring, [], capacity: 4));
        // Capacity below the count has its own exception type; Assert.Throws would not accept the
        // plain ArgumentException here.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NrbfList(UnlockType, [null, null], capacity: 1));
        Assert.Throws<ArgumentException>(() => NrbfType.ListOf(NrbfType.Int32));
    }

    /// <summary>
    /// Also used by the reader tests, so that a failed comparison shows readable text.
    /// </summary>
    internal static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    private sealed class RootOnly(string library) : System.Runtime.Serialization.SerializationBinder
    {
        /// <summary>
        /// Needed only because the base class declares it abstract; these tests serialise and do
        /// not deserialise with the binder.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Null means that the serialiser keeps the type's own name.
            assemblyName = serializedType == typeof(SaveDataSerialized) ? library : null;
            typeName = null;
        }
    }
}
