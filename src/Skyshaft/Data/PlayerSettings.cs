using System.Text.Json;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Data;

/// <summary>
/// The player's settings of this machine, kept in <see cref="FileName"/> in the data folder: the
/// window's size and place, fullscreen, mute, pausing when the window loses focus, screen shake
/// and flashes, the frame-rate readout, and the ghost of the best run. (The volumes belong to the save record.) Every change
/// is written at once, whole, by one rename. A file that cannot be read is set aside, once, with
/// a message, and the defaults are used; a value of the wrong kind is its default alone.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    /// <summary>Settings of ours are a few hundred bytes; anything past this is not a settings file.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>Where an unreadable file is moved, beside it, so nothing the player had is lost.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private const string WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight", WindowXKey = "windowX", WindowYKey = "windowY";
    private const string FullscreenKey = "fullscreen", MuteKey = "mute", PauseWhenUnfocusedKey = "pauseWhenUnfocused";
    private const string ScreenShakeKey = "screenShake", ShowFpsKey = "showFps", GhostKey = "ghost";

    /// <summary>The settings of the host last installed.</summary>
    public static PlayerSettings current = new();

    /// <summary>The window's size and position in screen units when it was last closed; null: not known yet.</summary>
    public int? windowWidth, windowHeight, windowX, windowY;
    public bool fullscreen;
    public bool mute;
    public bool pauseWhenUnfocused = true;
    /// <summary>Off is the reduced-motion choice: no camera shakes, no hit flash, no blinking.</summary>
    public bool screenShake = true;
    public bool showFps;
    /// <summary>A faint copy of the best run climbs along with each run.</summary>
    public bool ghost = true;

    /// <summary>The file these settings are written to; null keeps them in memory only (tests).</summary>
    public string? FilePath { get; private set; }

    /// <summary>Reads the settings file of a data folder; missing means defaults, unreadable means defaults and the file set aside.</summary>
    public static PlayerSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new PlayerSettings { FilePath = path };
        byte[] bytes;
        try
        {
            bytes = PlainFile.Read(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return settings;
        }
        catch (NotPlainFileException)
        {
            // An empty file, a FIFO or a device where the settings go: out of the way, as any other unreadable file.
            SetAside(path);
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the settings file {path} could not be read ({e.Message}): using the default settings");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            settings.Read(doc.RootElement);
        }
        catch (JsonException)
        {
            SetAside(path);
        }
        return settings;
    }

    private static void SetAside(string path)
    {
        var aside = path + UnreadableSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warn($"the settings file {path} could not be read: it was kept as {aside}, and the default settings are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the settings file {path} could not be read, nor set aside ({e.Message}): using the default settings");
        }
    }

    private void Read(JsonElement root)
    {
        windowWidth = Int(root, WindowWidthKey);
        windowHeight = Int(root, WindowHeightKey);
        windowX = Int(root, WindowXKey);
        windowY = Int(root, WindowYKey);
        fullscreen = Bool(root, FullscreenKey, fullscreen);
        mute = Bool(root, MuteKey, mute);
        pauseWhenUnfocused = Bool(root, PauseWhenUnfocusedKey, pauseWhenUnfocused);
        screenShake = Bool(root, ScreenShakeKey, screenShake);
        showFps = Bool(root, ShowFpsKey, showFps);
        ghost = Bool(root, GhostKey, ghost);
    }

    private static int? Int(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    private static bool Bool(JsonElement root, string key, bool fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>Writes the settings to their file, whole; a failure is said once and play goes on.</summary>
    public void Save()
    {
        if (FilePath == null) return;
        try
        {
            AtomicFile.Write(FilePath, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("settings-write", $"the settings could not be saved to {FilePath}: {DataFolder.Describe(e, Path.GetDirectoryName(FilePath)!, FilePath)}");
        }
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteInt(json, WindowWidthKey, windowWidth);
            WriteInt(json, WindowHeightKey, windowHeight);
            WriteInt(json, WindowXKey, windowX);
            WriteInt(json, WindowYKey, windowY);
            json.WriteBoolean(FullscreenKey, fullscreen);
            json.WriteBoolean(MuteKey, mute);
            json.WriteBoolean(PauseWhenUnfocusedKey, pauseWhenUnfocused);
            json.WriteBoolean(ScreenShakeKey, screenShake);
            json.WriteBoolean(ShowFpsKey, showFps);
            json.WriteBoolean(GhostKey, ghost);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteInt(Utf8JsonWriter json, string key, int? value)
    {
        if (value is { } v) json.WriteNumber(key, v);
        else json.WriteNull(key);
    }

    /// <summary>The settings in force, as the trace's first line lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> TraceFields() =>
    [
        new(FullscreenKey, fullscreen), new(MuteKey, mute), new(PauseWhenUnfocusedKey, pauseWhenUnfocused),
        new(ScreenShakeKey, screenShake), new(ShowFpsKey, showFps),
        new(WindowWidthKey, windowWidth), new(WindowHeightKey, windowHeight), new(WindowXKey, windowX), new(WindowYKey, windowY),
    ];
}
