/*
 * Checks the startup timing two ways: the process clock against the start time the system reports,
 * and the log's text against steps the test times itself. The log test splits each comma-separated
 * line with Fields and reads its figures with Number, so the order of the columns is part of what
 * it pins. StartupLog is static and other code may have written to it, so the test finds its own
 * steps by name.
 */
using System.Diagnostics;
using System.Globalization;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Tests;

public sealed class StartupLogTests
{
    [Fact]
    public void The_process_clock_agrees_with_the_process_start_time_the_system_reports()
    {
        using var self = Process.GetCurrentProcess();
        var reported = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var ours = ProcessClock.SinceStart(Stopwatch.GetTimestamp());
        Assert.True(ours > 0, $"the process started {ours} ms from now");
        // Both read the kernel's start stamp, ours against the boot clock: they differ by its tick at most.
        Assert.InRange(ours - reported, -50, 50);
    }

    [Fact]
    public void Each_step_is_a_line_with_its_thread_its_times_since_the_start_and_what_it_compiled()
    {
        StartupLog.MainEntered();
        // The "N" format holds only hex digits, so no comma can upset the split into fields.
        var name = "step-" + Guid.NewGuid().ToString("N");
        using (StartupLog.Step(name + "-main")) Thread.Sleep(20);
        var other = new Thread(() =>
        {
            using (StartupLog.Step(name + "-worker")) Thread.Sleep(5);
        });
        other.Start();
        // The join ends the worker's step before the text is read.
        other.Join();

        var lines = StartupLog.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(StartupLog.Header, lines[0]);
        var runtime = Fields(lines.First(l => l.StartsWith(StartupLog.Runtime + ",", StringComparison.Ordinal)));
        Assert.Equal(("main", 0.0), (runtime[1], Number(runtime[2])));
        Assert.True(Number(runtime[3]) > 0);

        var main = Fields(lines.Single(l => l.StartsWith(name + "-main,", StringComparison.Ordinal)));
        var worker = Fields(lines.Single(l => l.StartsWith(name + "-worker,", StringComparison.Ordinal)));
        Assert.Equal(("main", "worker"), (main[1], worker[1]));
        foreach (var step in new[] { main, worker })
        {
            Assert.Equal(7, step.Length);
            Assert.InRange(Number(step[2]), Number(runtime[3]), Number(step[3]));
            // Rounded separately, 10.04 to 30.06 reads 10.0, 30.1 and 20.0, off by 0.1; the rest
            // is floating-point slack.
            Assert.Equal(Number(step[3]) - Number(step[2]), Number(step[4]), 0.11); // rounded to 0.1 ms
            Assert.True(int.Parse(step[5], CultureInfo.InvariantCulture) >= 0 && Number(step[6]) >= 0);
        }
        Assert.InRange(Number(main[4]), 19.9, 2000);
        Assert.True(Number(worker[2]) >= Number(main[3]), "the worker's step began after the main one ended");
    }

    private static string[] Fields(string line) => line.Split(',');

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
