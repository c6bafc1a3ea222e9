/*
 * Checks or prints the game's data set from the command line, going through the same loader for
 * both. Each command first resolves a mods folder, then loads the shipped files with that folder
 * over them, and last turns the resulting set into text and an exit code. Results go to the output
 * writer and errors and notes to the error writer, so a redirected output holds only the results.
 * The code is 0 on success and 1 on failure.
 */
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell;

/// <summary>
/// <c>skyshaft data ...</c>: the game's data files outside the game. <c>check [FOLDER]</c> lays a
/// folder (by default the data folder's mods) over the shipped files as a start would and prints
/// every problem, one a line; <c>show</c> prints the data in force as JSON with where each file
/// came from and the set's hash.
/// </summary>
internal static class DataCommand
{
    private const int ExitFailed = 1;

    public static int Check(string? dataDir, string? folder, TextWriter output, TextWriter error)
    {
        string mods;
        try
        {
            // A folder the player named is resolved against the current directory; without one,
            // the mods folder inside the data folder is used.
            mods = Path.GetFullPath(folder ?? Path.Combine(DataFolder.Resolve(dataDir, Product.Identity), DataLoader.ModsFolder));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"skyshaft: error: {e.Message}");
            return ExitFailed;
        }
        // Only a folder the player named has to exist; a missing default one goes on to the
        // loader.
        if (folder != null && !Directory.Exists(mods))
        {
            error.WriteLine($"skyshaft: error: there is no folder {folder}");
            return ExitFailed;
        }
        var set = DataLoader.Load(AssetStore.FindDefaultRoot(), mods, folder ?? DataLoader.ModsFolder);
        foreach (var problem in set.Problems) output.WriteLine(problem);
        // One problem is enough to fail the check, even when other mod files are good. The
        // problems are already on the output, so only their count goes to the error writer.
        if (set.Problems.Count > 0)
        {
            error.WriteLine($"skyshaft: {set.Problems.Count} problem{(set.Problems.Count == 1 ? "" : "s")}; a start with {mods} as its mods would set them all aside");
            return ExitFailed;
        }
        output.WriteLine(set.Modded
            ? $"{mods}: {set.Mods.Count} mod file{(set.Mods.Count == 1 ? "" : "s")} checked, all would play: {string.Join(", ", set.Mods)}"
            : $"{mods}: no mods; the shipped data checks");
        return 0;
    }

    /// <summary>
    /// Problems in the mods do not fail this command: it notes them as an error line, prints the
    /// set the loader settled on and returns 0.
    /// </summary>
    public static int Show(string? dataDir, TextWriter output, TextWriter error)
    {
        string home;
        try
        {
            home = DataFolder.Resolve(dataDir, Product.Identity);
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"skyshaft: error: --data-dir {dataDir}: {e.Message}");
            return ExitFailed;
        }
        var set = DataLoader.Load(AssetStore.FindDefaultRoot(), Path.Combine(home, DataLoader.ModsFolder));
        if (set.Notice != null) error.WriteLine($"skyshaft: note: {set.Notice}");
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("hash", set.Hash);
            json.WriteBoolean("modded", set.Modded);
            json.WriteStartArray("files");
            foreach (var source in set.Sources)
            {
                json.WriteStartObject();
                json.WriteString("path", source.Path);
                json.WriteString("from", source.Origin switch { DataOrigin.Mod => "mod", DataOrigin.BuiltIn => "built-in", _ => "shipped" });
                // The property is left out, not written as null, when the source has no file.
                if (source.File != null) json.WriteString("file", source.File);
                json.WriteNumber("bytes", source.Length);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WritePropertyName("levels");
            // Each section is serialized into the same open writer, so it nests under the property
            // name written just before it.
            JsonSerializer.Serialize(json, set.Data.Levels, DataJson.Default.LevelsFile);
            json.WritePropertyName("patterns");
            JsonSerializer.Serialize(json, set.Data.Patterns, DataJson.Default.PatternsFile);
            json.WritePropertyName("enemies");
            JsonSerializer.Serialize(json, set.Data.Enemies, DataJson.Default.EnemiesFile);
            json.WritePropertyName("store");
            JsonSerializer.Serialize(json, set.Data.Store, DataJson.Default.StoreFile);
            json.WritePropertyName("texts");
            JsonSerializer.Serialize(json, set.Data.Texts, DataJson.Default.TextsFile);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        return 0;
    }
}
