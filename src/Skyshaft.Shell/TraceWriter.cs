using System.Text.Json;
using Skyshaft.Game;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Shell;

/// <summary>
/// Writes a run as JSON lines: a "run" line first (seed and start scene), then each event as it
/// happens and one state line at the end of every frame. Nothing in it comes from the wall clock,
/// so the same seed and script write the same trace. Values go through <see cref="JsonValues"/>: a
/// number that is not finite is written as the string "NaN", "Infinity" or "-Infinity".
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    private static readonly JsonEncodedText FrameKey = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText EventKey = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText SceneKey = JsonEncodedText.Encode("scene");
    private static readonly JsonEncodedText TimeScaleKey = JsonEncodedText.Encode("timeScale");
    private static readonly JsonEncodedText RealDeltaKey = JsonEncodedText.Encode("realDelta");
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
    private string? hiddenRoot;
    private string shownRoot = "";

    /// <summary>
    /// Writes paths under <paramref name="root"/> as under <paramref name="shownAs"/>: a replay plays
    /// in a fresh scratch folder each time, and its trace must not depend on where that is.
    /// </summary>
    public void ShowPathsUnder(string root, string shownAs)
    {
        hiddenRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        shownRoot = shownAs;
    }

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

    /// <param name="settings">The player's settings in force, listed under "settings".</param>
    public void WriteRun(int seed, string scene, IReadOnlyList<KeyValuePair<string, object?>>? settings = null)
    {
        Begin(0, "run");
        json.WriteNumber("seed", seed);
        json.WriteString(SceneKey, scene);
        if (settings != null)
        {
            json.WritePropertyName("settings");
            JsonValues.WriteValue(json, settings);
        }
        End();
    }

    public void WriteEvent(TraceEvent e)
    {
        Begin(e.Frame, e.Name);
        foreach (var (key, value) in e.Fields)
        {
            if (key is "frame" or "event") continue; // the line's own keys win
            json.WritePropertyName(key);
            if (hiddenRoot != null && value is string path && path.StartsWith(hiddenRoot, StringComparison.Ordinal))
                json.WriteStringValue(shownRoot + path[hiddenRoot.Length..]);
            else JsonValues.WriteValue(json, value);
        }
        End();
    }

    /// <summary>The state line of a finished frame; <paramref name="realDelta"/> marks a frame that ran with a real (not fixed) time.</summary>
    public void WriteFrame(int frame, string scene, float timeScale, in FrameSnapshot s, float? realDelta = null)
    {
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber(FrameKey, frame);
        json.WriteString(SceneKey, scene);
        JsonValues.WriteNumber(json, TimeScaleKey, timeScale);
        if (realDelta is { } dt) JsonValues.WriteNumber(json, RealDeltaKey, dt);
        json.WriteBoolean(AvatarKey, s.HasAvatar);
        json.WriteBoolean(LaunchedKey, s.Launched);
        json.WriteBoolean(DoneKey, s.Done);
        JsonValues.WriteNumber(json, HeightKey, s.Height);
        JsonValues.WriteNumber(json, SpeedKey, s.Speed);
        JsonValues.WriteNumber(json, FuelKey, s.Fuel);
        JsonValues.WriteNumber(json, HealthKey, s.Health);
        JsonValues.WriteNumber(json, XKey, s.Position.X);
        JsonValues.WriteNumber(json, YKey, s.Position.Y);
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

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
