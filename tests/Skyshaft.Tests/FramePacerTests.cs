using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>The window's frame pacing on a fake clock: displays of any rate, with and without vsync.</summary>
[Collection(ClassWideStateFree.Name)]
public class FramePacerTests
{
    private const long Second = 1_000_000_000;

    /// <summary>A display and a clock: a frame's work moves time on, showing it waits for the display's next beat when vsync is on.</summary>
    private sealed class FakeDisplay(double hz, bool vsync, int seed) : FramePacer.IClock
    {
        private readonly Random random = new(seed);
        private readonly long beat = (long)(Second / hz);
        public long Now { get; private set; }
        public int Waits { get; private set; }

        public void WaitUntil(long nanoseconds)
        {
            Waits++;
            // A sleep wakes a little late, never early.
            if (nanoseconds > Now) Now = nanoseconds + random.Next(0, 300_000);
        }

        public void Work(long nanoseconds) => Now += nanoseconds;

        public void Show()
        {
            if (vsync) Now = (Now / beat + 1) * beat;
        }

        public long SomeWork() => random.Next(1_000_000, 6_000_000);
    }

    /// <summary>Plays a minute of frames; the times each was shown.</summary>
    private static List<long> Minute(FakeDisplay display, FramePacer pacer, Func<int, long>? work = null)
    {
        var shown = new List<long>();
        for (var frame = 0; display.Now < 60 * Second; frame++)
        {
            display.Work(work?.Invoke(frame) ?? display.SomeWork());
            display.Show();
            shown.Add(display.Now);
            pacer.Presented();
        }
        return shown;
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(59.94, true)]
    [InlineData(75, true)]
    [InlineData(120, true)]
    [InlineData(144, true)]
    [InlineData(240, true)]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(1000, false)]
    public void A_minute_on_any_display_shows_60_frames_a_second_give_or_take_one(double hz, bool vsync)
    {
        var display = new FakeDisplay(hz, vsync, seed: 5);
        var shown = Minute(display, new FramePacer(display));
        Assert.InRange(shown.Count, 59 * 60, 61 * 60);
        // No stretch of the minute runs fast: every second of it shows 59 to 61 frames (60 Hz and up).
        for (var s = 1; s < 59; s++)
        {
            var inSecond = shown.Count(t => t >= s * Second && t < (s + 1) * Second);
            Assert.InRange(inSecond, hz < 60 ? 58 : 59, 61);
        }
    }

    [Fact]
    public void A_display_that_keeps_the_games_beat_itself_is_never_waited_for()
    {
        var display = new FakeDisplay(60, vsync: true, seed: 1);
        Minute(display, new FramePacer(display));
        Assert.Equal(0, display.Waits);
    }

    [Fact]
    public void After_a_long_frame_the_next_ones_are_not_rushed_to_make_up_for_it()
    {
        var display = new FakeDisplay(1000, vsync: false, seed: 2);
        var shown = Minute(display, new FramePacer(display), frame => frame == 600 ? 200_000_000 : 2_000_000);
        var hitch = shown.FindIndex(t => t > 10 * Second);
        for (var i = hitch + 1; i < hitch + 60; i++)
            Assert.True(shown[i] - shown[i - 1] >= Second / 60 - FramePacer.Tolerance, $"frame {i} came {shown[i] - shown[i - 1]} ns after the one before");
    }

    [Fact]
    public void A_new_rate_is_kept_from_the_next_frame()
    {
        var display = new FakeDisplay(1000, vsync: false, seed: 3);
        var pacer = new FramePacer(display);
        pacer.PaceAt(10);
        var shown = Minute(display, pacer);
        Assert.InRange(shown.Count, 9 * 60, 11 * 60);
    }
}
