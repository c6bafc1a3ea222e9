using System.Text.Json;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Data;

/// <summary>
/// The player's settings of this machine, kept in <see cref="FileName"/> in the data folder: the
/// window's size and place, fullscreen, mute, pausing when the window loses focus, screen shake
/// and flashes, the frame-rate readout, and the ghost of the best run. (The volumes belong to the save record.) Every change
/// is written at once, whole, by one rename. A file that cannot be read is set aside, once, with
/// a message, and the defaults are used; a value of the wrong kind is its default alone. Every
/// member is a row of <see cref="Members"/>: a new switch is its field, its row there and its label
/// in texts.json.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    /// <summary>Settings of ours are a few hundred bytes; anything past this is not a settings file.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>Where an unreadable file is moved, beside it, so nothing the player had is lost.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>The window's size and position in screen units when it was last closed; null: not known yet.</summary>
    public int? windowWidth, windowHeight, windowX, windowY;
    public bool fullscreen;
    public bool mute;
    /// <summary>Off is the reduced-motion choice: no camera shakes, no hit flash, no blinking.</summary>
    public bool screenShake;
    public bool pauseWhenUnfocused;
    public bool showFps;
    /// <summary>A faint copy of the best run climbs along with each run.</summary>
    public bool ghost;

    /// <summary>Borderless fullscreen, which F11 and Alt+Enter flip too.</summary>
    public static readonly SettingSwitch FullscreenSwitch = new("fullscreen", false, static s => ref s.fullscreen)
    {
        HostState = static host => host.Display.Fullscreen,
        ApplyToHost = static (host, on) => host.Display.Fullscreen = on,
        Says = (GameTexts.Fullscreen, GameTexts.Windowed),
    };

    /// <summary>The sound off, which M flips too.</summary>
    public static readonly SettingSwitch MuteSwitch = new("mute", false, static s => ref s.mute)
    {
        HostState = static host => host.Audio.Muted,
        ApplyToHost = static (host, on) => host.Audio.Muted = on,
        Says = (GameTexts.SoundOff, GameTexts.SoundOn),
    };

    /// <summary>The frame-rate readout, which F3 flips too.</summary>
    public static readonly SettingSwitch ShowFpsSwitch = new("showFps", false, static s => ref s.showFps);

    /// <summary>Every member of the file, in the file's order; the switches in the order of the Settings screen's rows.</summary>
    public static IReadOnlyList<PlayerSetting> Members { get; } =
    [
        PlayerSetting.Number("windowWidth", static s => ref s.windowWidth),
        PlayerSetting.Number("windowHeight", static s => ref s.windowHeight),
        PlayerSetting.Number("windowX", static s => ref s.windowX),
        PlayerSetting.Number("windowY", static s => ref s.windowY),
        FullscreenSwitch,
        MuteSwitch,
        new SettingSwitch("screenShake", true, static s => ref s.screenShake),
        new SettingSwitch("pauseWhenUnfocused", true, static s => ref s.pauseWhenUnfocused),
        ShowFpsSwitch,
        new SettingSwitch("ghost", true, static s => ref s.ghost),
    ];

    /// <summary>The members the player turns on and off, in table order.</summary>
    public static IReadOnlyList<SettingSwitch> Switches { get; } = [.. Members.OfType<SettingSwitch>()];

    /// <summary>The settings of the host last installed.</summary>
    public static PlayerSettings current
    {
        get => currentSlot.Value;
        set => currentSlot.Value = value;
    }

    private static readonly ClassWide<PlayerSettings> currentSlot = new(static () => new PlayerSettings());

    /// <summary>The defaults of every member.</summary>
    public PlayerSettings()
    {
        foreach (var member in Members) member.SetDefault(this);
    }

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
        catch (NotPlainFileException e) when (Directory.Exists(path))
        {
            // A folder is the player's own: it stays, and the settings live in memory meanwhile.
            Log.Warn($"the settings file {path} could not be read ({e.Message}): the default settings are used");
            return settings;
        }
        catch (Exception e) when (e is NotPlainFileException or FileTooLargeException)
        {
            // An empty file, a FIFO, a device or a huge file where the settings go: out of the way, as any other unreadable file.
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
        foreach (var member in Members) member.Read(root, this);
    }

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
            foreach (var member in Members) member.Write(json, this);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The settings in force, as the trace's first line lists them: every member, in table order.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> TraceFields() =>
        [.. Members.Select(m => new KeyValuePair<string, object?>(m.Key, m.Value(this)))];
}
