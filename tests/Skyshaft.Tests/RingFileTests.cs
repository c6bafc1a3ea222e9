/*
 * Checks the ring file's bytes both ways against the runtime's BinaryFormatter. The same rings go
 * into the mirror types and the game's own list; the formatter's output must equal what ToBytes
 * writes, and FromBytes must read it back.
 */
using System.Runtime.Serialization.Formatters.Binary;
using GameRingData = Skyshaft.Data.RingData;
using RingFile = Skyshaft.Data.RingFile;

namespace Skyshaft.Tests;

[Collection(ClassWideStateFree.Name)]
public class RingFileTests
{
    private static readonly string MirrorLibrary = typeof(PlayerData).Assembly.FullName!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Ring_file_bytes_equal_the_runtime_serialiser_and_read_back(int count)
    {
        var mirror = new PlayerData();
        var ours = new List<GameRingData>();
        for (var i = 0; i < count; i++)
        {
            mirror.PDringDataList.Add(new RingData(12.5f + i, 10));
            ours.Add(new GameRingData(12.5f + i, 10));
        }
        using var stream = new MemoryStream();
#pragma warning disable SYSLIB0011 // the runtime's serialiser is the reference here; the game never uses it
        new BinaryFormatter().Serialize(stream, mirror);
#pragma warning restore SYSLIB0011
        // The formatter writes a List by its private fields, so spare slots and the count of
        // changes reach the bytes: five Adds leave capacity 8 and version 5.
        Assert.Equal(stream.ToArray(), RingFile.ToBytes(ours, ours.Capacity, count, MirrorLibrary));
        Assert.Equal(ours, RingFile.FromBytes(stream.ToArray()));
    }
}
