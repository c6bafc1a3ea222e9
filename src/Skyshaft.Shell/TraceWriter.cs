using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>
/// Writes a run as JSON lines: a "run" line first (seed and start scene), then each event as it
/// happens and one state line at the end of every frame. Nothing in it comes from the wall clock,
/// so the same seed and script write the same trace.
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    private static readonly JsonEncodedText FrameKey = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText EventKey = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText SceneKey = JsonEncodedText.Encode("scene");
    private static readonly JsonEncodedText TimeScaleKey = JsonEncodedText.Encode("timeScale");
    private static readonly JsonEncodedText AvatarKey = JsonEncodedText.Encode("avatar");
    private static readonly JsonEncodedText LaunchedKey = JsonEncodedText.Encode("launched");
    private static readonly JsonEncodedText DoneKey = JsonEncodedText.Encode("done");
    private static readonly JsonEncodedText HeightKey = JsonEncodedText.Encode("height");
    private static readonly JsonEncodedText SpeedKey = JsonEncodedText.Encode("speed");
    private static readonly JsonEncodedText FuelKey = JsonEncodedText.Encode("fuel");
    private static readonly JsonEncodedText HealthKey = JsonEncodedText.Encode("health");
    private static readonly JsonEncodedText XKey = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText YKey = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText WheelKey = JsonEncodedText.Encode("wheel");
    private static readonly JsonEncodedText EnemiesKey = JsonEncodedText.Encode("enemies");
    private static readonly JsonEncodedText TextsKey = JsonEncodedText.Encode("texts");

    private readonly Stream stream;
    private readonly Utf8JsonWriter json;

    public TraceWriter(Stream stream)
    {
        this.stream = stream;
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static TraceWriter Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new TraceWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
    }

    public void WriteRun(int seed, string scene)
    {
        Begin(0, "run");
        json.WriteNumber("seed", seed);
        json.WriteString(SceneKey, scene);
        End();
    }

    public void WriteEvent(TraceEvent e)
    {
        Begin(e.Frame, e.Name);
        foreach (var (key, value) in e.Fields)
        {
            if (key is "frame" or "event") continue; // the line's own keys win
            json.WritePropertyName(key);
            WriteValue(value);
        }
        End();
    }

    /// <summary>The state line of a finished frame.</summary>
    public void WriteFrame(int frame, string scene, float timeScale, in FrameSnapshot s)
    {
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber(FrameKey, frame);
        json.WriteString(SceneKey, scene);
        json.WriteNumber(TimeScaleKey, timeScale);
        json.WriteBoolean(AvatarKey, s.HasAvatar);
        json.WriteBoolean(LaunchedKey, s.Launched);
        json.WriteBoolean(DoneKey, s.Done);
        json.WriteNumber(HeightKey, s.Height);
        json.WriteNumber(SpeedKey, s.Speed);
        json.WriteNumber(FuelKey, s.Fuel);
        json.WriteNumber(HealthKey, s.Health);
        json.WriteNumber(XKey, s.Position.X);
        json.WriteNumber(YKey, s.Position.Y);
        json.WriteString(WheelKey, s.WheelState);
        json.WriteNumber(EnemiesKey, s.LiveEnemies);
        End();
    }

    /// <summary>The visible UI texts, written when they change.</summary>
    public void WriteUiTexts(int frame, IReadOnlyList<string> texts)
    {
        Begin(frame, "ui");
        json.WriteStartArray(TextsKey);
        foreach (var t in texts) json.WriteStringValue(t);
        json.WriteEndArray();
        End();
    }

    private void Begin(int frame, string name)
    {
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber(FrameKey, frame);
        json.WriteString(EventKey, name);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case short h: json.WriteNumberValue(h); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float or double: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case Enum en: json.WriteStringValue(en.ToString()); break;
            case Vector2 v:
                json.WriteStartArray(); json.WriteNumberValue(v.X); json.WriteNumberValue(v.Y); json.WriteEndArray();
                break;
            case Vector3 v:
                json.WriteStartArray(); json.WriteNumberValue(v.X); json.WriteNumberValue(v.Y); json.WriteNumberValue(v.Z); json.WriteEndArray();
                break;
            case IEnumerable<KeyValuePair<string, object>> pairs:
                json.WriteStartObject();
                foreach (var (k, v) in pairs) { json.WritePropertyName(k); WriteValue(v); }
                json.WriteEndObject();
                break;
            case IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items) WriteValue(item);
                json.WriteEndArray();
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
