using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyshaft.Platform.Files;

namespace Skyshaft.Platform.Services;

/// <summary>The embedded default: one JSON line per event appended to "/analytics.jsonl" in the data folder.</summary>
public sealed class JsonLinesAnalytics(DataFolder folder) : IAnalytics
{
    public const string FileName = "/analytics.jsonl";

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteStartObject("values");
            foreach (var (key, value) in values) WriteValue(w, key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        if (Trace.Enabled) Trace.Event("analytics", Trace.F("name", name), Trace.F("values", values));
        try
        {
            folder.AppendText(FileName, Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("analytics-write", $"could not record analytics in {folder.Root}: {e.Message}");
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case float f: w.WriteNumber(key, f); break;
            case double d: w.WriteNumber(key, d); break;
            case int i: w.WriteNumber(key, i); break;
            case short h: w.WriteNumber(key, h); break;
            case long l: w.WriteNumber(key, l); break;
            case bool b: w.WriteBoolean(key, b); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
