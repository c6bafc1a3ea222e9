namespace Skyshaft.Platform.Services;

/// <summary>
/// The day's climb as the start screen offers it: whether today's attempt is used, and a way to
/// play it. Playing ends the frame's scene: the host plays the climb in a session of its own and
/// comes back afterwards.
/// </summary>
public interface IDailyClimbService
{
    /// <summary>One short line on today's attempt: "Today: 1,234 m", or that it is not played yet.</summary>
    string TodayLine { get; }

    /// <summary>Asks the host to play the day's climb once this frame is over.</summary>
    void Play();
}
