using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Run;

/// <summary>
/// Whether the ghost of the best run plays along (on unless the player turned it off). Kept as the
/// key "ghost" of the settings file "/settings.json" in the data folder; the other keys of that file
/// are left as they are, so the switch sits with the game's other settings.
/// </summary>
public static class GhostOption
{
    public const string FileName = "/settings.json";
    public const string Key = "ghost";
    public const bool Default = true;

    public static bool Load(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var settings = Read(files);
        return settings?[Key] is JsonValue v && v.TryGetValue<bool>(out var on) ? on : Default;
    }

    /// <summary>Writes the switch; a file that cannot be written is said once and the switch holds for this session.</summary>
    public static void Save(DataFolder files, bool on)
    {
        ArgumentNullException.ThrowIfNull(files);
        var settings = Read(files) ?? [];
        settings[Key] = on;
        try
        {
            files.WriteAtomic(FileName, Encoding.UTF8.GetBytes(settings.ToJsonString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("settings-write", $"could not write the settings ({FileName.TrimStart('/')}): {e.Message}");
        }
    }

    /// <summary>The file's object, or null when there is none or it cannot be read (said once).</summary>
    private static JsonObject? Read(DataFolder files)
    {
        try
        {
            if (!files.Exists(FileName)) return null;
            if (JsonNode.Parse(files.ReadAllBytes(FileName)) is JsonObject o) return o;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        Log.WarnOnce("settings-read", $"could not read the settings ({FileName.TrimStart('/')}); the ghost stays on.");
        return null;
    }
}
