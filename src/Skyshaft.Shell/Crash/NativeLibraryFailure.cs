using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Skyshaft.Platform.Files;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Shell.Crash;

/// <summary>
/// A native library of the program's folder that will not load (missing, built for another
/// machine, or needing a newer system than this one): said in one line that names the library,
/// why the system refused it and the oldest system the game runs on, as read from the folder's
/// own libraries, with a crash report beside it, in place of the runtime's stack trace.
/// </summary>
internal static partial class NativeLibraryFailure
{
    /// <summary>The load failure inside <paramref name="e"/> (a static constructor wraps it), or null when it is none.</summary>
    public static Exception? Find(Exception e)
    {
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
            if (inner is DllNotFoundException or EntryPointNotFoundException || (inner is BadImageFormatException && inner.Message.Contains("native", StringComparison.OrdinalIgnoreCase))) return inner;
        return null;
    }

    [GeneratedRegex("'([^']+)'")]
    private static partial Regex Quoted();

    /// <summary>The loader's words for a place that has no such file (after "path: ").</summary>
    private const string NotThere = "cannot open shared object file: No such file or directory";

    private static bool IsThere(string line) =>
        line.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 && line[(colon + 2)..] != NotThere;

    /// <summary>
    /// The library and why the system refused it, from the runtime's message: of the loader's lines
    /// (one for each place it looked, "path: why"), the first about a file that is there ("wrong ELF
    /// class", "version `GLIBC_2.38' not found", "invalid ELF header"), with the game's folder left
    /// out of its paths; when no place had the file, the name the game asked for.
    /// </summary>
    public static (string Library, string Reason) Explain(Exception failure, string folder)
    {
        var asked = Quoted().Match(failure.Message) is { Success: true } m ? Path.GetFileName(m.Groups[1].Value) : "a native library";
        var lines = failure.Message.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var there = lines.Skip(1).FirstOrDefault(IsThere);
        if (there == null)
            return lines.Length > 1 && lines.Skip(1).All(l => l.EndsWith(": " + NotThere, StringComparison.Ordinal))
                ? (asked, "it is in neither the game's folder nor the system's")
                : (asked, Unprefixed(lines.FirstOrDefault()) ?? failure.GetType().Name);
        var colon = there.IndexOf(": ", StringComparison.Ordinal);
        var prefix = folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return (Path.GetFileName(there[..colon]), there[(colon + 2)..].Replace(prefix, "", StringComparison.Ordinal));
    }

    /// <summary>Windows says it in one line, "Unable to load DLL 'SDL3' or one of its dependencies: Module not found. (0x8007007E)": the part after the colon.</summary>
    private static string? Unprefixed(string? line)
    {
        if (line == null) return null;
        const string Dependencies = "or one of its dependencies: ";
        var at = line.IndexOf(Dependencies, StringComparison.Ordinal);
        return (at < 0 ? line : line[(at + Dependencies.Length)..]).Replace(".", "", StringComparison.Ordinal).TrimEnd(' ', ':');
    }

    /// <summary>
    /// The oldest system the program's folder runs on, in words: as the packer stated it, else as
    /// read from the folder's libraries now (a checkout's build); null where it cannot tell.
    /// </summary>
    public static string? Minimum(string folder)
    {
        if (AppContext.GetData(NativeMinimum.StatedSetting) is string { Length: > 0 } stated) return stated;
        var rid = RuntimeInformation.RuntimeIdentifier;
        try
        {
            return NativeMinimum.Describe(rid, NativeMinimum.Of(folder, rid)?.Version);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the report and returns the one line for the player: "skyshaft: error: libSDL3.so could not be loaded (...); Skyshaft needs ...; a report is in ...".</summary>
    public static string Report(Exception e, Exception failure, RunOptions options)
    {
        var folder = AppContext.BaseDirectory;
        var minimum = Minimum(folder);
        var (library, reason) = Explain(failure, folder);
        var report = new CrashReport
        {
            Options = options,
            Seed = options.ResolveSeed(),
            Frame = 0,
            Scene = "none (the window did not open)",
            Exception = e,
            Input = new InputRecorder(),
            Stage = "loading " + library,
        };
        var path = report.Write(DataFolder.Resolve(options.DataDir, Product.Identity));
        return $"skyshaft: error: {library} could not be loaded ({reason}); " +
            (minimum != null ? $"Skyshaft needs {minimum}, and its folder's files as they were unpacked" : "Skyshaft needs its folder's files as they were unpacked") +
            (path != null ? $"; a report is in {path}" : "");
    }
}
