using System.Buffers;
using System.Text.Json;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Platform.Services;

/// <summary>Captures the game view to a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>Captures the view to <paramref name="path"/>; false (and no file) when nothing could be captured.</summary>
    bool Capture(string path);
}

/// <summary>The headless stand-in: there is no view, so it writes nothing and says so.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool Capture(string path)
    {
        if (Trace.Enabled) Trace.Event("screenshot", Trace.F("path", path), Trace.F("taken", false));
        return false;
    }
}

/// <summary>Custom analytics events with typed named values, in order.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values);
}

/// <summary>
/// The embedded default: one JSON line per event appended to "/analytics.jsonl" in the data folder,
/// written through <see cref="JsonValues"/> on one reused writer. The file rolls over at
/// <see cref="RollOverBytes"/> and keeps one older file ("/analytics.1.jsonl"), so it never grows
/// past twice that.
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
        try
        {
            folder.AppendBounded(FileName, buffer.WrittenSpan, RollOverBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("analytics-write", $"could not record analytics in {folder.Root}: {folder.Describe(e)}");
        }
    }
}

public enum ShowResult { Finished, Skipped, Failed }

/// <summary>What an advertising service reports; all calls arrive on the game thread.</summary>
public interface IAdvertisingListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>An advertising service with rewarded and interstitial video adverts.</summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdvertisingListener listener);
    void RemoveListener(IAdvertisingListener listener);
    bool IsReady(string? placementId = null);
    /// <summary>Shows an advert; null is the service's default interstitial.</summary>
    void Show(string? placementId = null);
}
