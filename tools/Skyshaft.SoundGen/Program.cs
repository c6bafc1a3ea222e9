/*
 * Runs the generator from the command line. Main declares the arguments and passes the parsed
 * values to Run, which has SoundGenerator render the full set of files in memory and then either
 * compares it with the assets folder or writes it there. Run's return value becomes the process
 * exit code, so a build script can rely on it.
 */
using System.CommandLine;
using System.Diagnostics;

namespace Skyshaft.SoundGen;

/// <summary>
/// Writes the game's sound effects and music as WAV files under an assets folder, or with --check
/// verifies that the files there are exactly what this generator makes (exit code 1 if not).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Option<bool> check = new("--check") { Description = "Compare the files with a fresh render instead of writing; exit 1 on any difference." };
        Argument<DirectoryInfo> assets = new("assets") { Description = "The assets folder (sound files go to SoundEffects/ and Music/ inside it)." };
        RootCommand root = new("Skyshaft sound generator: synthesises every sound effect and music loop of the game.");
        root.Options.Add(check);
        root.Arguments.Add(assets);
        // The assets argument is required, so a command line without it fails in parsing and this
        // action does not run; that is why the null-forgiving mark holds.
        root.SetAction(result => Run(result.GetValue(assets)!, result.GetValue(check)));
        return root.Parse(args).Invoke();
    }

    private static int Run(DirectoryInfo assets, bool check)
    {
        Stopwatch clock = Stopwatch.StartNew();
        // Rendering finishes before the folder is touched, so an exception in it leaves the
        // existing files as they were.
        IReadOnlyList<(string FilePath, byte[] Bytes)> files = SoundGenerator.RenderAll();
        if (check)
        {
            if (!assets.Exists)
            {
                Console.Error.WriteLine($"assets folder not found: {assets.FullName}");
                return 1;
            }
            List<string> problems = SoundGenerator.Check(assets.FullName, files);
            foreach (string p in problems)
            {
                Console.Error.WriteLine(p);
            }
            if (problems.Count > 0)
            {
                // Prints the folder as it was typed, not its full path, so the command works from
                // the same directory.
                Console.Error.WriteLine($"{problems.Count} sound file(s) out of date; run: dotnet run --project tools/Skyshaft.SoundGen -- {assets}");
                return 1;
            }
            Console.WriteLine($"{files.Count} sound files up to date ({clock.ElapsedMilliseconds} ms)");
            return 0;
        }
        List<string> written = SoundGenerator.Write(assets.FullName, files);
        foreach (string w in written)
        {
            Console.WriteLine($"wrote {w}");
        }
        Console.WriteLine($"{files.Count} sound files, {written.Count} written ({clock.ElapsedMilliseconds} ms)");
        return 0;
    }
}
