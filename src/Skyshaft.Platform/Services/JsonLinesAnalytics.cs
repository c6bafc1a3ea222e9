using System.Buffers;
using System.Text.Json;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Platform.Services;

/// <summary>
/// The embedded default: one JSON line per event appended to "/analytics.jsonl" in the data folder,
/// written through <see cref="JsonValues"/> on one reused writer. The file rolls over at
/// <see cref="RollOverBytes"/> and keeps one older file ("/analytics.1.jsonl"), so it never grows
/// past twice that. Lines are appended through the folder's writer, in order with its other files.
/// </summary>
public sealed class JsonLinesAnalytics(DataFolder folder) : IAnalytics
{
    public const string FileName = "/analytics.jsonl";

    /// <summary>About three thousand runs' events.</summary>
    public const long RollOverBytes = 1 << 20;

    private static readonly JsonEncodedText EventKey = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText ValuesKey = JsonEncodedText.Encode("values");

    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private Utf8JsonWriter? json;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer);
        else json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString(EventKey, name);
        json.WriteString(TimeKey, DateTime.UtcNow);
        json.WriteStartObject(ValuesKey);
        foreach (var (key, value) in values)
        {
            json.WritePropertyName(key);
            JsonValues.WriteValue(json, value);
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);
        if (Trace.Enabled) Trace.Event("analytics", Trace.F("name", name), Trace.F("values", values));
        var line = buffer.WrittenSpan.ToArray();
        folder.Writes.Add(
            // One event a run, at its end: synced, so the run's line outlasts a power cut.
            () => folder.AppendBounded(FileName, line, RollOverBytes, sync: true),
            failed: e => Log.WarnOnce("analytics-write", $"could not record analytics in {folder.Root}: {folder.Describe(e)}"));
    }
}
