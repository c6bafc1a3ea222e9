using Skyshaft.Shell;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop.Tests;

public sealed class WindowRunnerTests
{
    private static readonly CaptureRequest[] Captures = [new(60, "a.png"), new(850, "b.png"), new(900, "c.png")];

    /// <summary>A run that ended at a frame (the end of --frames, or of a replay shorter than it) took no capture after it.</summary>
    [Theory]
    [InlineData(1000, null)]
    [InlineData(900, null)]
    [InlineData(612, "b.png")]
    [InlineData(10, "a.png")]
    public void The_first_capture_after_the_last_frame_is_the_one_never_taken(long last, string? missed) =>
        Assert.Equal(missed, WindowRunner.FirstAfter(Captures, last)?.Path);

    /// <summary>Under --daily the command line's run is the day's climb: it traces, follows the script and plays itself; the career under it does none of these.</summary>
    [Fact]
    public void A_daily_climb_asked_on_the_command_line_takes_its_trace_and_script_and_the_career_under_it_neither()
    {
        var options = new RunOptions { Daily = new DateOnly(2027, 1, 2), Trace = "t.jsonl", Script = "s.txt", Seed = 5, Frames = 600, Autoplay = true };
        var career = WindowRunner.CareerOptions(options);
        Assert.Equal((null, null, null, null, 600, false), (career.Trace, career.Script, career.Seed, career.Daily, career.Frames, career.Autoplay));
        var climb = WindowRunner.CommandLineDaily(options with { Runs = 3 })!;
        Assert.Equal(("t.jsonl", "s.txt", true, 3), (climb.Trace, climb.Script, climb.Autoplay, climb.Runs));

        var plain = options with { Daily = null };
        Assert.Equal(plain, WindowRunner.CareerOptions(plain));
        Assert.Null(WindowRunner.CommandLineDaily(plain));
    }
}
