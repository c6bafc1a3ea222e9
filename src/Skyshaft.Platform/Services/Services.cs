using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyshaft.Platform.Files;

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
