/*
 * Checks NrbfReader against three sources: bytes from NrbfWriter, bytes from the platform's
 * BinaryFormatter, and streams damaged on purpose. The usual path builds a graph, turns it into
 * bytes with RealBytes or NrbfWriter.ToBytes, reads it with the expected root type name, then
 * pulls the fields out through the getters and compares. Damaged streams must end in
 * NrbfFormatException and no other exception. The byte-patching helpers find their place by
 * searching for record patterns, so they depend on the layout of the graphs in TestGraphs.
 */
using System.Globalization;
using Skyshaft.Platform.Serialization;
using static Skyshaft.Platform.Tests.Serialization.TestGraphs;

namespace Skyshaft.Platform.Tests.Serialization;

/// <summary>
/// BinaryFormatter can write this class, but the reader must refuse it because of the DateTime
/// member.
/// </summary>
[Serializable]
public class WithDate
{
    public DateTime when = new(2020, 1, 1);
}

/// <summary>
/// The counterpart for a member that is an array of primitives, which the reader also refuses.
/// </summary>
[Serializable]
public class WithNumbers
{
    public int[] values = [1, 2, 3];
}

public class NrbfReaderTests
{
    /// <summary>
    /// Has no namespace, while the streams record a name with one, so the reader has to match on
    /// the last part of the type name.
    /// </summary>
    private const string SaveRoot = "SaveDataSerialized";

    /// <summary>
    /// A save that differs from the defaults in text, float, short, long, enum and list. Returns a
    /// new graph on each call, so a test may change its copy.
    /// </summary>
    private static SaveDataSerialized Played()
    {
        var save = SaveDataSerialized.Defaults();
        save.launcher = "Astro";
        save.launcherHealth = 4.5f;
        save.sliderPull = 7;
        // 2^40 does not fit in 32 bits, so a reader that cut the value short would be noticed.
        save.money = 1L << 40;
        save.maxHeight = 1234.5f;
        save.squirmBonks = -3;
        save.launcherUnlocks![3]!.unlockStatus = UnlockStatus.purchased;
        // The sixth add: the list now has count 6, capacity 8 and version 6, which the round-trip
        // test expects. Changing an entry's status above does not touch the list's version.
        save.launcherUnlocks.Add(null);
        return save;
    }

    /// <summary>What the game's loader does with a read graph: every field through the getters.</summary>
    private static SaveDataSerialized Load(NrbfObject o)
    {
        var s = new SaveDataSerialized
        {
            launcher = o.GetString("launcher"),
            launcherHealth = o.GetSingle("launcherHealth"),
            launcherDamage = o.GetSingle("launcherDamage"),
            launcherSpeed = o.GetSingle("launcherSpeed"),
            launcherFuel = o.GetSingle("launcherFuel"),
            launcherThrow = o.GetSingle("launcherThrow"),
            launcherPull = o.GetSingle("launcherPull"),
            sliderHealth = o.GetInt16("sliderHealth"),
            sliderDamage = o.GetInt16("sliderDamage"),
            sliderSpeed = o.GetInt16("sliderSpeed"),
            sliderFuel = o.GetInt16("sliderFuel"),
            sliderThrow = o.GetInt16("sliderThrow"),
            sliderPull = o.GetInt16("sliderPull"),
            gameTime = o.GetSingle("gameTime"),
            BackgroundVolume = o.GetSingle("BackgroundVolume"),
            SFXVolume = o.GetSingle("SFXVolume"),
            money = o.GetInt64("money"),
            moneyMultiplier = o.GetSingle("moneyMultiplier"),
            maxHeight = o.GetSingle("maxHeight"),
            squirmBonks = o.GetInt16("squirmBonks"),
        };
        // A null list stays null and a null entry stays null. ToList runs the getters here, so a
        // format error is thrown inside Load and not later.
        s.launcherUnlocks = o.GetList("launcherUnlocks")?.Items
            .Select(u => u is null ? null : new UnlockData(u.GetString("name")!, (UnlockStatus)u.GetEnumValue("unlockStatus")))
            .ToList();
        return s;
    }

    private static void AssertSameSave(SaveDataSerialized expected, SaveDataSerialized actual)
    {
        // Turns a save into one line of text. Floats are shown as their bits in hex, so -0
        // (80000000) differs from 0 (00000000) and a NaN must keep its exact bits. The list is
        // left out of the reflected fields and added as name:status pairs.
        string Show(SaveDataSerialized s) =>
            string.Join("|", typeof(SaveDataSerialized).GetFields().Where(f => f.Name != "launcherUnlocks").Select(f => f.GetValue(s) switch
            {
                float v => BitConverter.SingleToInt32Bits(v).ToString("X8", CultureInfo.InvariantCulture),
                object v => v.ToString(),
                null => "null",
            }))
            + "|" + string.Join(",", s.launcherUnlocks?.Select(u => u is null ? "null" : $"{u.name}:{u.unlockStatus}") ?? ["no list"]);
        Assert.Equal(Show(expected), Show(actual));
    }

    [Fact]
    public void Our_save_round_trips_every_field_bit_for_bit()
    {
        SaveDataSerialized save = Played();
        // NaN and -0 are values that an ordinary float comparison would get wrong: NaN equals
        // nothing, and -0 equals 0.
        save.maxHeight = float.NaN;
        save.gameTime = -0f;

        NrbfObject read = NrbfReader.Read(NrbfWriter.ToBytes(Model(save)), SaveRoot);

        AssertSameSave(save, Load(read));
        NrbfList unlocks = read.GetList("launcherUnlocks")!;
        Assert.Equal((6, 8, 6), (unlocks.Count, unlocks.Capacity, unlocks.Version));
    }

    [Fact]
    public void The_real_serialisers_save_reads_back_and_rewrites_to_the_same_bytes()
    {
        byte[] real = RealBytes(Played());

        NrbfObject read = NrbfReader.Read(new MemoryStream(real), SaveRoot);

        AssertSameSave(Played(), Load(read));
        Assert.True(read.IsType(SaveRoot));
        Assert.Equal(Library, read.LibraryName);
        // Equal bytes show that reading loses nothing the writer needs, including list capacity,
        // version and library names. Hex text makes a mismatch readable.
        Assert.Equal(NrbfWriterTests.Hex(real), NrbfWriterTests.Hex(NrbfWriter.ToBytes(read)));
    }

    [Fact]
    public void The_real_serialisers_ring_file_reads_back()
    {
        var player = new PlayerData { PDringDataList = { new RingData(42.25f, 10), new RingData(-1, short.MaxValue) } };

        NrbfObject read = NrbfReader.Read(RealBytes(player), "PlayerData");

        NrbfList rings = read.GetList("PDringDataList")!;
        // Two adds to an empty list give count 2, capacity 4 and version 2.
        Assert.Equal((2, 4, 2), (rings.Count, rings.Capacity, rings.Version));
        Assert.Equal([(42.25f, (short)10), (-1f, short.MaxValue)], rings.Items.Select(r => (r!.GetSingle("height"), r.GetInt16("rounds"))));
    }

    /// <summary>
    /// The library name differs in both cases; the second also renames the element type inside the
    /// list's own generic type name. Neither may stop the reader from finding the root or the list.
    /// </summary>
    [Theory]
    [InlineData("Some.Other.Build, Version=3.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef", false)]
    [InlineData("x", true)]
    public void Streams_naming_other_libraries_read_by_type_name(string library, bool renameList)
    {
        var binder = new Renamer(library, renameList);
        var player = new PlayerData { PDringDataList = { new RingData(3, 10) } };

        NrbfObject save = NrbfReader.Read(RealBytes(Played(), binder), SaveRoot);
        // This root is given with its namespace and the one above without, so both ways of naming
        // it are covered.
        NrbfObject ring = NrbfReader.Read(RealBytes(player, binder), "Game.PlayerData");

        AssertSameSave(Played(), Load(save));
        Assert.Equal(("Game.SaveDataSerialized", library), (save.TypeName, save.LibraryName));
        Assert.Equal(3f, ring.GetList("PDringDataList")!.Items[0]!.GetSingle("height"));
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        // The ring file is rewritten in place without truncation, so an older, longer graph leaves its tail.
        var older = new PlayerData();
        for (int i = 0; i < 6; i++)
        {
            older.PDringDataList.Add(new RingData(i, 10));
        }

        byte[] file = RealBytes(older);
        byte[] newer = RealBytes(new PlayerData { PDringDataList = { new RingData(99, 10) } });
        // Overwrites only the front. One ring needs fewer bytes than six, so the end of the older
        // graph stays behind the new end record.
        newer.CopyTo(file, 0);

        NrbfList rings = NrbfReader.Read(new MemoryStream(file), "PlayerData").GetList("PDringDataList")!;
        Assert.Equal(99f, Assert.Single(rings.Items)!.GetSingle("height"));
    }

    [Fact]
    public void Getters_report_a_missing_or_mistyped_member_as_a_format_error()
    {
        NrbfObject read = NrbfReader.Read(RealBytes(Played()), SaveRoot);

        // The member exists but is a float, so asking for an int must fail, and the message must
        // name the member.
        Assert.Contains("launcherHealth", Assert.Throws<NrbfFormatException>(() => read.GetInt32("launcherHealth")).Message);
        Assert.Contains("nothing", Assert.Throws<NrbfFormatException>(() => read.GetSingle("nothing")).Message);
        // launcher holds a string, which is neither an object nor a list.
        Assert.Throws<NrbfFormatException>(() => read.GetObject("launcher"));
        Assert.Throws<NrbfFormatException>(() => read.GetList("launcher"));
    }

    /// <summary>
    /// Passes only the names to the theory; the test looks the case up again. As a property it is
    /// evaluated when asked for, after the Bad field below it has been set.
    /// </summary>
    public static TheoryData<string> BadInputs => [.. Bad.Keys];

    /// <summary>
    /// Each entry is a function, so its bytes are built only when that case runs. Null limits mean
    /// the reader's defaults. The cases cover cut or foreign data, a root of the wrong kind, sizes
    /// over a limit, counts and references patched to nonsense, and graphs with cycles, deep
    /// nesting or unsupported members.
    /// </summary>
    private static readonly Dictionary<string, Func<(byte[] Data, string Root, NrbfReadLimits? Limits)>> Bad = new()
    {
        ["empty"] = () => ([], SaveRoot, null),
        ["header only"] = () => (RealBytes(Played())[..17], SaveRoot, null),
        ["text"] = () => ("this is not a save file at all"u8.ToArray(), SaveRoot, null),
        ["noise"] = () => (Noise(500), SaveRoot, null),
        ["cut in half"] = () => (RealBytes(Played())[..400], SaveRoot, null),
        ["no end record"] = () => (RealBytes(Played())[..^1], SaveRoot, null),
        ["another root class"] = () => (RealBytes(new PlayerData()), SaveRoot, null),
        ["a string root"] = () => (RealBytes("SaveDataSerialized"), SaveRoot, null),
        ["a list root"] = () => (RealBytes(new List<UnlockData> { new("Jump", UnlockStatus.locked) }), "List`1", null),
        ["an enum root"] = () => (RealBytes(UnlockStatus.purchased), "UnlockStatus", null),
        ["larger than the cap"] = () => (RealBytes(Played()), SaveRoot, new NrbfReadLimits { MaxInputBytes = 256 }),
        ["array longer than the cap"] = () => (NrbfWriter.ToBytes(Crowd(70_000)), "Root", null),
        ["array claiming 2^31 elements"] = () => (HugeArray(), "Root", null),
        ["list size beyond its array"] = () => (ListSize(50), SaveRoot, null),
        ["list size negative"] = () => (ListSize(-1), SaveRoot, null),
        ["reference to nothing"] = () => (DanglingReference(), SaveRoot, null),
        ["member count 2^31"] = () => (HugeMemberCount(), SaveRoot, null),
        ["string length 2^31"] = () => (HugeStringLength(), SaveRoot, null),
        ["a cycle"] = () => (RealBytes(SelfReferencing()), "Node", null),
        ["nested too deep"] = () => (RealBytes(Chain(100)), "Node", null),
        ["nested deeper than the given cap"] = () => (RealBytes(Chain(5)), "Node", new NrbfReadLimits { MaxDepth = 4 }),
        ["a date member"] = () => (RealBytes(new WithDate()), "WithDate", null),
        ["an int array member"] = () => (RealBytes(new WithNumbers()), "WithNumbers", null),
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_one_clear_format_error(string name)
    {
        (byte[] data, string root, NrbfReadLimits? limits) = Bad[name]();

        // Assert.Throws wants exactly this type, so an overflow, end-of-stream or out-of-memory
        // exception escaping the reader fails the test.
        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(data), root, limits));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// Holds the other side of the limits, so that a reader refusing too much is caught as well.
    /// </summary>
    [Fact]
    public void Good_neighbours_of_the_bad_cases_read()
    {
        // Five nodes pass a depth limit of 5, while the bad cases show a limit of 4 refusing the
        // same chain. The 5 compared here is the head's depth as set by Chain.
        Assert.Equal(5, NrbfReader.Read(RealBytes(Chain(5)), "Node", new NrbfReadLimits { MaxDepth = 5 }).GetInt32("depth"));
        Assert.Equal(60_000, NrbfReader.Read(NrbfWriter.ToBytes(Crowd(60_000)), "Root").GetArray("crowd")!.Length);
        // Input exactly as long as the limit is still accepted.
        Assert.NotNull(NrbfReader.Read(RealBytes(Played()), SaveRoot, new NrbfReadLimits { MaxInputBytes = RealBytes(Played()).Length }));
    }

    [Fact]
    public void Fuzzed_streams_read_or_fail_with_our_exception_only()
    {
        byte[][] seeds = [RealBytes(Played()), RealBytes(new PlayerData { PDringDataList = { new RingData(1, 10) } })];
        var random = new Random(1234);
        int reads = 0;
        foreach (byte[] seed in seeds)
        {
            // Stops one byte short of the whole seed, so even the longest prefix lacks its end
            // record.
            for (int length = 0; length < seed.Length; length++)
            {
                Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(seed.AsSpan(0, length), SaveRoot));
            }

            for (int i = 0; i < seed.Length; i++)
            {
                // 0xFF inverts the whole byte, 0x01 shifts a count or id by one, and 0x80 flips
                // the top bit, which in a string length says that another byte follows.
                foreach (byte mask in (byte[])[0xFF, 0x01, 0x80])
                {
                    byte[] bent = (byte[])seed.Clone();
                    bent[i] ^= mask;
                    reads += ReadsOrFailsCleanly(bent);
                }
            }

            // Overwrites one to five bytes per round. The fixed random seed gives the same damage
            // on each run, so a failure can be repeated.
            for (int round = 0; round < 2000; round++)
            {
                byte[] bent = (byte[])seed.Clone();
                for (int k = random.Next(1, 6); k > 0; k--)
                {
                    bent[random.Next(bent.Length)] = (byte)random.Next(256);
                }

                reads += ReadsOrFailsCleanly(bent);
            }
        }

        Assert.InRange(reads, 1, int.MaxValue); // some flips land in values and still read
    }

    /// <summary>
    /// Gives 1 when the stream reads and 0 on a format error. Another exception type is not caught
    /// and fails the test. The getters run inside the try as well, because damage may only show
    /// when a field is asked for.
    /// </summary>
    private static int ReadsOrFailsCleanly(byte[] data)
    {
        try
        {
            NrbfObject read = NrbfReader.Read(data, data[^1] == 0 ? "PlayerData" : SaveRoot);
            if (read.IsType(SaveRoot))
            {
                Load(read);
            }
            else
            {
                // ToList is needed to run the lazy Select; without it GetSingle would not be
                // called.
                _ = read.GetList("PDringDataList")?.Items.Select(r => r?.GetSingle("height")).ToList();
            }

            return 1;
        }
        catch (NrbfFormatException)
        {
            return 0;
        }
    }

    private static byte[] Noise(int length)
    {
        byte[] data = new byte[length];
        new Random(7).NextBytes(data);
        return data;
    }

    /// <summary>
    /// An array holding only nulls is written as one run with a count, so a huge element count
    /// takes few bytes and the array limit is met before the input size limit.
    /// </summary>
    private static NrbfObject Crowd(int nulls) =>
        new NrbfObject(NrbfType.Class("Root", "Lib")).AddArray("crowd", new NrbfArray(UnlockType, new NrbfObject?[nulls]));

    /// <summary>
    /// 300 is chosen because it is over 255: the null run then uses the record with a four-byte
    /// count, which leaves room for int.MaxValue.
    /// </summary>
    private static byte[] HugeArray()
    {
        byte[] data = NrbfWriter.ToBytes(Crowd(300));
        // BinaryArray length and the ObjectNullMultiple count both say int.MaxValue.
        int nullRun = Array.LastIndexOf(data, (byte)0x0E);
        // 300 is 0x012C, stored low byte first as 2C 01 00 00. The first match is the array's
        // length, since the run's count comes later. The search must come before the patches,
        // which overwrite both places.
        int length = data.AsSpan().IndexOf((byte[])[0x2C, 0x01, 0x00, 0x00]);
        BitConverter.GetBytes(int.MaxValue).CopyTo(data, nullRun + 1);
        BitConverter.GetBytes(int.MaxValue).CopyTo(data, length);
        return data;
    }

    private static byte[] ListSize(int size)
    {
        byte[] data = RealBytes(Played());
        // The list record ends its member types with Int32, Int32, then _items (a reference), _size, _version.
        int at = data.AsSpan().IndexOf((byte[])[0x08, 0x08, 0x09]) + 3 + 4;
        BitConverter.GetBytes(size).CopyTo(data, at);
        return data;
    }

    private static byte[] HugeMemberCount()
    {
        byte[] data = RealBytes(Played());
        // Record type 5 followed by object id 1 marks the root class. Then come one byte of name
        // length, the name, and the four-byte member count that is overwritten below.
        int root = data.AsSpan().IndexOf((byte[])[0x05, 0x01, 0x00, 0x00, 0x00]);
        int nameLength = data[root + 5];
        BitConverter.GetBytes(int.MaxValue).CopyTo(data, root + 6 + nameLength);
        return data;
    }

    private static byte[] HugeStringLength()
    {
        byte[] data = RealBytes(Played());
        // The library record's name: its one-byte length becomes int.MaxValue in 7-bit encoding.
        const int lengthAt = 1 + 16 + 1 + 4;
        // Four bytes of FF give 28 set bits and 07 gives three more: 2^31 - 1. The old length byte
        // is left out, so the stream grows by four bytes.
        return [.. data[..lengthAt], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. data[(lengthAt + 1)..]];
    }

    private static byte[] DanglingReference()
    {
        byte[] data = RealBytes(Played());
        // Right after the 09 comes the id of the list's array; 999 belongs to no object in this
        // small graph.
        int at = data.AsSpan().IndexOf((byte[])[0x08, 0x08, 0x09]) + 3;
        BitConverter.GetBytes(999).CopyTo(data, at);
        return data;
    }

    /// <summary>
    /// Two nodes pointing at each other, depths 1 and 2. The serialiser writes the way back as a
    /// reference to an object already written.
    /// </summary>
    private static Node SelfReferencing()
    {
        var node = new Node { depth = 1 };
        node.next = new Node { depth = 2, next = node };
        return node;
    }

    /// <summary>
    /// Builds from the tail: Chain(5) makes nodes 5, 4, 3, 2, 1, each pointing to the one before,
    /// so the head has depth 1 until the last step sets it to 5. The node count equals length.
    /// </summary>
    private static Node Chain(int length)
    {
        var head = new Node { depth = length };
        for (int d = length - 1; d > 0; d--)
        {
            head = new Node { depth = d, next = head };
        }

        head.depth = length;
        return head;
    }
}
