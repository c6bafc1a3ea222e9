/*
 * Runs a table of command lines through the real entry point and checks how each one ends: the
 * exit code, the number of stderr lines and the words of the first. The theory makes a fresh work
 * folder per row, fills the row's placeholders with paths in it, and calls Run, which swaps
 * Console.Error for a buffer around the call. The same filling is applied to the expected text, so
 * paths compare as the player would see them. Console.Error belongs to the whole process, so text
 * written there by anything else during a run would land in the captured lines.
 */
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>
/// Every way the command line can refuse, as the player reads it: one line of our own words
/// saying what is wrong and what to do (a usage problem adds the line pointing at --help), never
/// an exception's type or the system's text, with the exit code the run has always had.
/// </summary>
public sealed class CommandLineMessageTests
{
    /// <summary>Words of .NET and the system that must never reach the player.</summary>
    private static readonly string[] NotOurs =
    [
        "Exception", "   at ", "Could not find", "LineNumber", "BytePositionInLine", "Value was either", "Unable to",
        "Access to the path", "is denied", "The process cannot", "Required command", "required command", "Unrecognized",
    ];

    /// <summary>A folder with the files the cases point at: a file, a non-JSON file, a replay of no frames, a bad script.</summary>
    private static TempFolder Work()
    {
        // The caller owns the folder and disposes it, which is why the theory holds it in a using.
        // No data folder is made here, so rows about a missing save or missing backups start from
        // a path with nothing behind it.
        var work = new TempFolder();
        File.WriteAllText(work.File("afile"), "a file, not a folder");
        File.WriteAllText(work.File("bad.json"), "Mostly not JSON");
        File.WriteAllText(work.File("bad-script.txt"), "10 wiggle world 0 0\n");
        Directory.CreateDirectory(work.File("folder"));
        // The versions are this build's own and the frame count agrees with the empty list, so the
        // refusal the row expects is about having nothing to play and not about a mismatch.
        var empty = new Replay
        {
            GameVersion = Product.Version, GameplayVersion = GameplayVersion.Current, DataHash = GameDataHash.EmptySet,
            Seed = 1, Scene = "Main", StartedAt = DateTime.UtcNow, Width = 540, Height = 960, Reached = 0, Finished = true, FrameCount = 0, Frames = [],
        };
        File.WriteAllBytes(work.File("empty.skyreplay"), empty.ToBytes());
        return work;
    }

    /// <summary>
    /// Arguments are cut at each space, so a value with a space in it can't be written in a row.
    /// The expected text is searched for inside the first line, so a row may give just the telling
    /// part of it, as "--capture-at" does. A row with exit code 0 expects silence on stderr and its
    /// last column goes unread.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases() => new()
    {
        // What each case is, its arguments ({w} is the work folder, {d} a data folder in it, {empty} an empty argument), the exit code and what the line says.
        { "a script that is not there", "--headless --data-dir {d} --script {w}/gone/x.txt --frames 5", 1, "cannot read the script {w}/gone/x.txt: there is no such file: check its name and folder" },
        { "a trace through a file", "--headless --data-dir {d} --frames 5 --trace {w}/afile/sub/t.jsonl", 1, "cannot write the trace {w}/afile/sub/t.jsonl: {w}/afile is a file, not a folder" },
        { "an import that is not JSON", "save import {w}/bad.json --data-dir {d}", 1, "it is not JSON (line 1, column 1): give a file that \"save export\" wrote; nothing was changed" },
        { "a seed out of range", "--headless --data-dir {d} --seed 99999999999 --frames 5", 1, "--seed expects a whole number from -2147483648 to 2147483647, got '99999999999'" },
        { "a scene in lower case", "--headless --data-dir {d} --scene store --frames 2", 0, "" },
        { "a save command that is none", "save frobnicate --data-dir {d}", 1, "'frobnicate' is not a save command: use save show, export, import or restore" },
        { "save with no command", "save --data-dir {d}", 1, "save needs a command: save show, export, import or restore" },
        { "sound to an mp3", "--headless --data-dir {d} --frames 5 --audio-out {w}/x.mp3", 1, "--audio-out writes WAV sound: name a file ending in .wav" },
        { "a restore with no backups", "save restore 5 --data-dir {d}", 1, "there are no backups in {d} yet: nothing to restore" },
        { "frames not a number", "--headless --data-dir {d} --frames abc", 1, "--frames expects a whole number, got 'abc'" },
        { "frames too many", "--headless --data-dir {d} --frames 99999999999", 1, "--frames expects a whole number from 1 to 2147483647" },
        { "no frames", "--headless --data-dir {d} --frames 0", 1, "--frames must be at least 1, got '0'" },
        { "a window too small", "--data-dir {d} --window 10x10", 1, "--window '10x10': the size must be from 180x320" },
        { "a window that is no size", "--data-dir {d} --window big", 1, "--window expects WIDTHxHEIGHT, as in 540x960, got 'big'" },
        { "a capture that is no capture", "--data-dir {d} --capture-at soon", 1, "--capture-at" },
        { "an empty trace name", "--headless --data-dir {d} --frames 5 --trace {empty}", 1, "--trace is empty: name a file, or leave the option out" },
        { "an empty data folder name", "--headless --data-dir {empty} --frames 5", 1, "--data-dir is empty: name a folder" },
        { "an option that is none", "--headless --data-dir {d} --frames 5 --nope", 1, "there is no option '--nope'" },
        { "headless with no end", "--headless --data-dir {d}", 1, "--headless needs --frames N or a --script to know when to stop" },
        { "autoplay with no end", "--headless --autoplay --data-dir {d}", 1, "--headless --autoplay needs --runs N or --frames N" },
        { "runs without autoplay", "--headless --data-dir {d} --runs 2", 1, "--runs counts autoplayed runs: add --autoplay" },
        { "a replay that is not there", "--headless --data-dir {d} --replay {w}/gone.skyreplay", 1, "there is no replay file {w}/gone.skyreplay: check its name and folder" },
        { "a replay that is a folder", "--headless --data-dir {d} --replay {w}/folder", 1, "cannot read the replay {w}/folder: it is a folder" },
        { "a replay of no frames", "--headless --data-dir {d} --replay {w}/empty.skyreplay", 1, "empty.skyreplay holds no frames: there is nothing to play" },
        { "a replay with a seed", "--headless --data-dir {d} --replay {w}/empty.skyreplay --seed 3", 1, "--replay plays what was recorded: leave out --script, --autoplay, --scene and --seed" },
        { "a capture without a window", "--headless --data-dir {d} --frames 5 --capture-at 1:{w}/x.png", 1, "--capture-at needs a window: leave out --headless" },
        { "sound out of a window", "--data-dir {d} --audio-out {w}/x.wav", 1, "--audio-out is for headless runs: add --headless" },
        { "a demo delay below 0", "--headless --data-dir {d} --frames 5 --attract-after -1", 1, "--attract-after expects 0 or more seconds" },
        { "an import that is not there", "save import {w}/gone.json --data-dir {d}", 1, "cannot read {w}/gone.json: there is no such file: check its name and folder; nothing was changed" },
        { "an export onto a folder", "save export {w}/folder --data-dir {w}/saved", 1, "cannot write {w}/folder: it is a folder: name a file" },
        { "show with no save", "save show --data-dir {d}", 1, "there is no save record at {d}/saveData.dix" },
        { "show on a data folder that is a file", "save show --data-dir {w}/afile", 1, "the data folder {w}/afile is a file, not a folder: name a folder" },
        { "a restore list on a data folder that is a file", "save restore --data-dir {w}/afile", 1, "the data folder {w}/afile is a file, not a folder: name a folder" },
        { "a restore of no number", "save restore first --data-dir {d}", 1, "save restore expects the number of a backup, got 'first'" },
        { "a script line that is none", "--headless --data-dir {d} --script {w}/bad-script.txt", 1, "bad-script.txt:1: unknown action \"wiggle\" (press, release, move, key or end)" },
        { "a window build with no window", "--data-dir {d} --frames 5", 1, "this build has no window: add --headless" },
    };

    /// <summary>
    /// The row's description labels the failures, since a bare exit code would not tell which
    /// command line went wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refusal_is_one_line_of_our_words_with_the_usual_exit_code(string what, string arguments, int exitCode, string says)
    {
        using var work = Work();
        // This row needs a record to export, or the refusal would be about the missing save and
        // not about the target being a folder. The match is on the description, so rewording the
        // row without this line drops the seeding.
        if (what == "an export onto a folder") SeedSave(work.File("saved"));
        string Fill(string text) => text.Replace("{w}", work.Path, StringComparison.Ordinal).Replace("{d}", work.File("data"), StringComparison.Ordinal);
        // The split comes before the filling, so a temp path with a space in it still arrives as
        // one argument.
        var args = arguments.Split(' ').Select(a => a == "{empty}" ? "" : Fill(a)).ToArray();
        var (code, lines) = Run(args);

        Assert.True(code == exitCode, $"{what}: exit code {code}; said: {string.Join(" / ", lines)}");
        // A row that succeeds must print nothing to stderr, and the checks below, which read the
        // first line, don't apply to it.
        if (exitCode == 0)
        {
            Assert.True(lines.Count == 0, $"{what}: said {string.Join(" / ", lines)}");
            return;
        }
        Assert.True(lines.Count >= 1 && lines[0].StartsWith("skyshaft: error: ", StringComparison.Ordinal), $"{what}: {string.Join(" / ", lines)}");
        // One problem; a usage problem then points at the help.
        Assert.True(lines.Count == 1 || (lines.Count == 2 && lines[1] == CommandLine.HelpHint), $"{what}: {lines.Count} lines: {string.Join(" / ", lines)}");
        Assert.Contains(Fill(says), lines[0], StringComparison.Ordinal);
        // The search is case-sensitive, which is why "Required command" and "required command" are
        // both in the list. The second line needs no search, as it has already been compared whole
        // with the help hint.
        foreach (var phrase in NotOurs) Assert.DoesNotContain(phrase, lines[0], StringComparison.Ordinal);
    }

    /// <summary>A data folder with a save record in it, so an export has something to write.</summary>
    private static void SeedSave(string dataDir)
    {
        using var run = new RunHost(dataDir);
        run.Save.Save();
        // The check below looks for the file at once, so pending writes have to be on disk first.
        run.Host.Files.Writes.Drain();
        // A failed seeding shows up here, not later as a puzzling refusal of the export.
        Assert.True(File.Exists(Path.Combine(dataDir, "saveData.dix")));
    }

    /// <summary>Runs the command line as the program does (with no window to open) and returns its exit code and what it said on stderr.</summary>
    private static (int Code, List<string> Lines) Run(string[] args)
    {
        var error = new StringWriter();
        // The old writer is put back in the finally block, so a run that throws doesn't leave
        // later output going into this buffer.
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            // The null window is what the row about a build with no window relies on. The
            // environment answers null to each name, so variables set on the machine can't change
            // a result.
            code = CommandLine.Run(args, runWindow: null, environment: _ => null);
        }
        finally
        {
            Console.SetError(was);
        }
        // Splitting at the line feed and trimming handles both kinds of line ending: "a\r\nb\r\n"
        // gives "a" and "b", with no carriage return left to spoil the comparison with the hint.
        return (code, [.. error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]);
    }
}
