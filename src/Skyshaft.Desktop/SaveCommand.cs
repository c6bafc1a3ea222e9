/*
 * Resolves the data folder, tests whether the save record exists there, and reports either outcome
 * on the error writer with result 1.
 */
using Skyshaft.Platform.Files;

namespace Skyshaft.Desktop;

/// <summary><c>skyshaft save show</c>: prints the save record as JSON; never changes the file.</summary>
internal static class SaveCommand
{
    public const string SaveFile = "/saveData.dix";

    public static int Show(string? dataDir, TextWriter output, TextWriter error)
    {
        var folder = new DataFolder(DataFolder.Resolve(dataDir));
        var path = folder.PathOf(SaveFile);
        // Tested first so that a missing record gets its own message, naming the full path that
        // was searched.
        if (!File.Exists(path))
        {
            error.WriteLine($"skyshaft: error: there is no save record at {path}");
            return 1;
        }
        // The record is named but not opened, and nothing goes to the output writer.
        error.WriteLine($"skyshaft: error: this build cannot read save records yet ({path} is left as it is)");
        _ = output;
        return 1;
    }
}
