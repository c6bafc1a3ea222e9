namespace Skyshaft.Shell.Daily;

/// <summary>
/// A daily climb played from a window's career, in a host of its own while the career stands
/// still, as a watched replay is (<see cref="Replays.WatchedReplay"/>):
/// 1. <see cref="Begin"/>: the career's class-wide state is kept aside, the climb's folder made and its session started;
/// 2. the climb plays until the player leaves its results page for the store or the settings;
/// 3. <see cref="End"/>: its session ends (its last run kept and scored), its folder goes, and
///    the career gets its state back and plays on from its start screen.
/// </summary>
internal sealed class DailySide
{
    private readonly SetAsideState aside;

    private DailySide(GameSession live, DailyRun run, GameSession session, SetAsideState aside)
    {
        Live = live;
        Run = run;
        Session = session;
        this.aside = aside;
    }

    public GameSession Live { get; }
    public DailyRun Run { get; }
    public GameSession Session { get; }

    /// <summary>Starts the climb of <paramref name="date"/> in a session that <paramref name="start"/> makes from the options given.</summary>
    public static DailySide Begin(GameSession live, DateOnly date, RunOptions later, DailyScores scores, Func<RunOptions, GameSession> start)
    {
        ArgumentNullException.ThrowIfNull(live);
        ArgumentNullException.ThrowIfNull(start);
        // What the career queued reaches its folder before the climb's state takes over.
        live.Host.Files.Writes.Settle();
        var aside = SetAsideState.Keep();
        DailyRun? run = null;
        try
        {
            run = DailyRun.Open(date, later);
            var session = start(run.Options);
            run.Follow(session, scores);
            return new DailySide(live, run, session, aside);
        }
        catch
        {
            run?.Dispose();
            aside.Restore();
            throw;
        }
    }

    /// <summary>Ends the climb and gives the career back its class-wide state; returns the career's session.</summary>
    public GameSession End()
    {
        try
        {
            Session.Dispose();
        }
        finally
        {
            Run.Dispose();
            aside.Restore();
        }
        return Live;
    }
}
