using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Shell;
using Skyshaft.Shell.Daily;

namespace Skyshaft.Tests;

public sealed class DailyClimbTests
{
    private static readonly DateOnly Day = new(2027, 1, 2);

    /// <summary>Plays the daily climb of <paramref name="date"/> headless with the autoplayer for one run; the trace's run line.</summary>
    private static JsonElement AutoplayDaily(string dataDir, DateOnly date, string trace)
    {
        var code = HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = dataDir, Daily = date, Autoplay = true, Runs = 1, Trace = trace });
        Assert.Equal(0, code);
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(l => l.TryGetProperty("event", out var e) && e.GetString() == "autoplay-run");
    }

    [Fact]
    public void The_day_gives_its_seed_and_the_loadout_gives_the_record_whatever_the_start()
    {
        Assert.Equal(DailyClimb.SeedOf(Day), DailyClimb.SeedOf(new DateOnly(2027, 1, 2)));
        var year = Enumerable.Range(0, 366).Select(d => DailyClimb.SeedOf(Day.AddDays(d))).ToList();
        Assert.Equal(year.Count, year.Distinct().Count());
        Assert.All(year, s => Assert.True(s >= 0));

        var data = DataLoader.BuiltInData;
        Assert.Equal(DailyClimb.RecordBytes(data.Daily, data), DailyClimb.RecordBytes(data.Daily, data));
        var record = DailyClimb.Record(data.Daily, data);
        Assert.Equal(data.Daily.Suit, record.launcher);
        Assert.Equal(Run.UnlockStatus.purchased, record.launcherUnlocks.Single(u => u.name == data.Daily.Suit).unlockStatus);
        Assert.Equal(data.Daily.Levels["Speed"], record.sliderSpeed);
        Assert.Equal(Store.StatFormulas.Value(data, Store.StatName.Speed, record.sliderSpeed), record.launcherSpeed);
        Assert.Equal(0, record.money);
        Assert.Empty(record.Mend()); // a record the game could have written
    }

    [Fact]
    public void A_daily_run_climbs_the_same_every_time_and_leaves_the_career_byte_for_byte()
    {
        using var career = new TempFolder();
        using var work = new TempFolder();
        // A career of two runs: a save, a history, rings, progress, replays.
        Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = career.Path, Seed = 5, Autoplay = true, Runs = 2 }));
        var before = career.Contents();
        Assert.Contains(before.Keys, k => k.EndsWith("saveData.dix", StringComparison.Ordinal));

        var first = AutoplayDaily(career.Path, Day, work.File("a.jsonl"));
        Assert.Equal(before, career.Contents());
        // Another folder, another day before it: the same height and cause.
        using var elsewhere = new TempFolder();
        AutoplayDaily(elsewhere.Path, Day.AddDays(-1), work.File("other.jsonl"));
        var again = AutoplayDaily(elsewhere.Path, Day, work.File("b.jsonl"));
        Assert.Equal(first.GetProperty("height").GetSingle(), again.GetProperty("height").GetSingle());
        Assert.Equal(first.GetProperty("death").GetString(), again.GetProperty("death").GetString());
        Assert.True(first.GetProperty("height").GetSingle() > 0);

        // It wore the day's loadout, not the career's suit and levels.
        var loaded = File.ReadLines(work.File("a.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .First(l => l.TryGetProperty("event", out var e) && e.GetString() == "save-loaded");
        Assert.Equal(DataLoader.BuiltInData.Daily.Suit, loaded.GetProperty("launcher").GetString());
        Assert.Equal(0, loaded.GetProperty("money").GetInt64());
    }

    [Theory]
    [InlineData("2027-13-01")]
    [InlineData("yesterday")]
    [InlineData("2027-1-2")]
    public void A_date_that_is_no_date_is_refused_in_words(string text)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            var code = CommandLine.Build().Parse(["--headless", "--frames", "10", "--daily", text, "--data-dir", Path.GetTempPath()]).Invoke();
            Assert.NotEqual(0, code);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("--daily expects a date as in 2027-01-02", error.ToString());
    }
}
