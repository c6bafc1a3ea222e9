using Skyshaft.Data;
using Skyshaft.Platform.Services;

namespace Skyshaft.Shell.Daily;

/// <summary>
/// The daily climb as a window's career offers it on the start screen: today's line from the
/// player's scores, and a press noted here for the window to act on after the frame (see <see cref="Requested"/>).
/// </summary>
internal sealed class DailyDesk(DailyScores scores) : IDailyClimbService
{
    public DailyScores Scores => scores;

    /// <summary>The day asked for; null until the button is pressed.</summary>
    public DateOnly? Requested { get; private set; }

    public string TodayLine => scores.Of(DailyClimb.Today()) is { } score
        ? GameTexts.Format(score.Ended ? GameTexts.DailyToday : GameTexts.DailyTodayLeft, HeightFormat.Format(score.Height))
        : GameTexts.Get(GameTexts.DailyTodayNone);

    public void Play() => Requested ??= DailyClimb.Today();

    /// <summary>Asks for the climb of <paramref name="date"/> (--daily in the window).</summary>
    public void Ask(DateOnly date) => Requested = date;

    /// <summary>The request has been taken (or could not be met).</summary>
    public void Forget() => Requested = null;
}
