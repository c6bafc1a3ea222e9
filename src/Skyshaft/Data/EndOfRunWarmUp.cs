using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>
/// Runs the code a run's end uses for the first time once, on a worker, as the first run launches
/// (the window's runs, whose files are written off the frame): the save record's and the ring file's writer and reader, the history line's and
/// the analytics line's JSON. Its first call in a frame then finds it compiled and its types
/// loaded, instead of holding up the game over or the results page by several milliseconds each.
/// It touches nothing of the game's: every value it makes is thrown away (and a fault here would
/// meet the real call again, on the frame, where it is reported).
/// </summary>
public static class EndOfRunWarmUp
{
    private static Task? started;

    /// <summary>Starts the warm-up, the first time in the process it is asked for (JIT work is done once a process).</summary>
    public static void Once()
    {
        started ??= Task.Run(Run);
    }

    private static void Run()
    {
        // The save, as each save writes it and the next start (or the autoplayer's check) reads it.
        var image = SaveDataSerialized.Defaults();
        var record = NrbfWriter.ToBytes(image.ToGraph());
        SaveDataSerialized.FromBytes(record, out _).Mend();

        // The ring file, written at each game over.
        RingFile.FromBytes(RingFile.ToBytes([new RingData(1, RingData.EndRounds)], 4, 1));

        // The history line and its reading back (the store's chart, the next run's ghost).
        var line = RunHistory.Serialize(new RunHistoryEntry(DateTime.UtcNow, 1, 1, "", "", [new RunPurchase("", 1, 1)], [Vector3.One, Vector3.Zero]));
        RunHistory.TryParse(line, withGhost: true, out _);

        // The analytics line's values, boxed as the results page hands them over.
        var buffer = new ArrayBufferWriter<byte>(256);
        using var json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
        json.WriteString("time", DateTime.UtcNow);
        json.WritePropertyName("f");
        JsonValues.WriteValue(json, 1f);
        json.WritePropertyName("s");
        JsonValues.WriteValue(json, (short)1);
        json.WriteEndObject();
        json.Flush();
    }
}
