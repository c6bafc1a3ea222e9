/*
 * Exercises LogFile against a real folder under the temp path: rolling over by size, whole lines
 * from parallel writers, and places where the log cannot be opened. Each test builds its own
 * LogFile on the folder, writes through WriteLine and, where a log results, reads it back through
 * Texts, which strips the time stamp. xUnit makes a new instance for each test case and the folder
 * name carries a fresh Guid, so cases do not see each other's files; Dispose then removes whatever
 * the case left there.
 */
using System.Text.RegularExpressions;
using Skyshaft.Platform.Files;

namespace Skyshaft.Platform.Tests;

public sealed partial class LogFileTests : IDisposable
{
    private static readonly AppIdentity App = new("game", "Game", "GAME_DATA_DIR");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skyshaft-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // One case puts a plain file where the folder would be, so the path may name either.
        // File.Delete does nothing if neither was made.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        else File.Delete(folder);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ (.*)$")]
    private static partial Regex Line();

    /// <summary>
    /// A line without the expected UTC stamp comes back marked rather than dropped, so it breaks
    /// the comparison in the test. A missing file gives an empty array.
    /// </summary>
    private static string[] Texts(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => Line().Match(l) is { Success: true } m ? m.Groups[1].Value : "unstamped: " + l).ToArray() : [];

    [Fact]
    public void It_rolls_over_to_one_older_file_and_keeps_the_newest_lines()
    {
        var log = new LogFile(folder, App, rollOverBytes: 300);
        for (var i = 0; i < 60; i++) log.WriteLine($"line {i}");

        Assert.Equal(["game.1.log", "game.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 1, 300));
        // The older file goes first so that the joined lines stand in the order they were written.
        var kept = Texts(log.OlderPath).Concat(Texts(log.FilePath)).ToArray();
        Assert.Equal(Enumerable.Range(60 - kept.Length, kept.Length).Select(i => $"line {i}"), kept);
    }

    [Fact]
    public void Lines_from_many_threads_each_arrive_whole_and_a_line_break_stays_in_its_line()
    {
        var log = new LogFile(folder, App);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 100; i++) log.WriteLine($"thread {t} line {i}");
        });
        log.WriteLine("first\r\nsecond");

        var texts = Texts(log.FilePath);
        Assert.Equal(801, texts.Length);
        Assert.Equal(Enumerable.Range(0, 800).Select(n => $"thread {n / 100} line {n % 100}").Order(StringComparer.Ordinal), texts[..800].Order(StringComparer.Ordinal));
        Assert.Equal("first\\nsecond", texts[800]);
    }

    /// <summary>Places the log cannot go: it says so once on stderr, never waits, and the lines after it are dropped quietly.</summary>
    [Theory]
    [InlineData("a pipe in the log's place")]
    [InlineData("a folder in the log's place")]
    [InlineData("the data folder is a file")]
    public async Task A_log_that_cannot_be_written_says_so_once_and_never_waits(string place)
    {
        switch (place)
        {
            case "a pipe in the log's place":
                Directory.CreateDirectory(folder);
                // Nobody reads this pipe, and opening a pipe for writing normally blocks until a
                // reader comes.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder, "game.log"))) await mkfifo.WaitForExitAsync();
                break;
            case "a folder in the log's place":
                Directory.CreateDirectory(Path.Combine(folder, "game.log"));
                break;
            case "the data folder is a file":
                File.WriteAllText(folder, "");
                break;
        }
        var log = new LogFile(folder, App);
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the writes time out.
        var was = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            // A write that waits on the pipe times out here rather than hanging the tests.
            await Task.Run(() =>
            {
                log.WriteLine("one");
                log.WriteLine("two");
            }).WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            Console.SetError(was);
        }
        var said = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.StartsWith($"game: warning: the log {log.FilePath} cannot be written (", said[0], StringComparison.Ordinal);
    }
}
