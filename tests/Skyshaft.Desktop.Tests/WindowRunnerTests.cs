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
}
