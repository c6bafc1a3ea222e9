namespace Skyshaft.Shell;

/// <summary>
/// Holds shown frames to the game's frame rate on any display. The game steps once a frame and
/// its motions are tuned for 60 frames a second, so a 144 Hz display (or one that does not wait at
/// all, vsync off) must not run it faster. Frames start on a fixed beat: after each frame is shown,
/// <see cref="Presented"/> waits for the beat's next slot, when the next frame begins. A frame
/// shown within <see cref="Tolerance"/> of its slot (a display that waits itself at the game's
/// rate) moves the beat to it, so the display's clock leads and the two never drift apart. A late
/// frame is made up by the next one's shorter wait; a whole frame late, the beat starts over, one
/// frame's time from the late one's showing less what a frame's work takes, so the next frame is
/// not rushed out after it.
/// </summary>
internal sealed class FramePacer(FramePacer.IClock clock)
{
    /// <summary>Time as the pacer sees it: a real clock in the window, a fake one in tests.</summary>
    public interface IClock
    {
        /// <summary>Nanoseconds from any fixed start.</summary>
        long Now { get; }

        /// <summary>Waits until <paramref name="nanoseconds"/> on the same scale as <see cref="Now"/>.</summary>
        void WaitUntil(long nanoseconds);
    }

    /// <summary>How near its slot a shown frame counts as on the beat.</summary>
    public const long Tolerance = 1_000_000;

    private long period = 1_000_000_000L / 60;
    private long beat = -1;
    private long returnedAt = -1;
    /// <summary>What a frame takes from the pacer's return to its showing, averaged over frames on the beat.</summary>
    private long work;

    /// <summary>Frames a second to keep to.</summary>
    public int FrameRate { get; private set; } = 60;

    public void PaceAt(int framesPerSecond)
    {
        if (framesPerSecond <= 0 || framesPerSecond == FrameRate) return;
        FrameRate = framesPerSecond;
        period = 1_000_000_000L / framesPerSecond;
        beat = -1;
    }

    /// <summary>Call as soon as a frame has been shown: waits for the next frame's turn.</summary>
    public void Presented()
    {
        var now = clock.Now;
        var slot = beat + period;
        if (beat < 0 || returnedAt < 0 || now - slot > period)
        {
            // The first frame, or one a whole frame late: the beat starts over.
            beat = returnedAt < 0 ? now : Math.Max(now, now + period - work);
            if (beat > now) clock.WaitUntil(beat);
        }
        else
        {
            work += (now - returnedAt - work) / 8;
            if (Math.Abs(now - slot) <= Tolerance) beat = now;
            else
            {
                beat = slot;
                if (now < slot) clock.WaitUntil(slot);
            }
        }
        returnedAt = clock.Now;
    }
}
