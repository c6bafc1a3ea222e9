namespace Skyshaft.Shell.Replays;

/// <summary>
/// A replay watched from the game (a "Watch" button), played in a host of its own while the live
/// session stands still. Nothing of the live session runs meanwhile, and the class-wide state it
/// had (the engine's clock, random streams and current host; the game's save record, advert
/// manager, reward and purchases held for the history) is kept aside and put back when the viewer
/// leaves, so the live session plays on from the very frame it left.
/// 1. <see cref="Begin"/>: keep the class-wide state, start the replay's session.
/// 2. The replay's session plays; the live one is not stepped.
/// 3. <see cref="End"/>: the replay's session ends (writing what it asked to into its scratch
///    folder, which then goes), then the kept state is put back.
/// </summary>
internal sealed class WatchedReplay
{
    private readonly SetAsideState aside;

    private WatchedReplay(GameSession live, ReplayPlayback playback, GameSession session, SetAsideState aside)
    {
        Live = live;
        Playback = playback;
        Session = session;
        this.aside = aside;
    }

    /// <summary>The session that stands aside, and plays on after.</summary>
    public GameSession Live { get; }
    public ReplayPlayback Playback { get; }
    /// <summary>The replay's own session.</summary>
    public GameSession Session { get; }

    /// <summary>
    /// Starts <paramref name="playback"/> (which it then owns) in a session that <paramref name="start"/>
    /// makes from the options given (<see cref="ReplayPlayback.SessionOptions"/> of <paramref name="later"/>).
    /// </summary>
    public static WatchedReplay Begin(GameSession live, ReplayPlayback playback, RunOptions later, Func<RunOptions, ReplayPlayback, GameSession> start)
    {
        var aside = SetAsideState.Keep();
        try
        {
            return new WatchedReplay(live, playback, start(playback.SessionOptions(later), playback), aside);
        }
        catch
        {
            playback.Dispose();
            aside.Restore();
            throw;
        }
    }

    /// <summary>Ends the replay and gives the live session back its class-wide state; returns the live session.</summary>
    public GameSession End()
    {
        try
        {
            Session.Dispose();
        }
        finally
        {
            Playback.Dispose();
            aside.Restore();
        }
        return Live;
    }
}
