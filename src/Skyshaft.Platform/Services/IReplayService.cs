namespace Skyshaft.Platform.Services;

/// <summary>Which kept run to watch.</summary>
public enum ReplayPick { Last, Best }

/// <summary>
/// The host's kept runs, for the game's "Watch" buttons. Watching ends the frame's scene: the host
/// plays the replay in a session of its own and comes back afterwards.
/// </summary>
public interface IReplayService
{
    /// <summary>A run of that kind is kept and can be played.</summary>
    bool Has(ReplayPick pick);

    /// <summary>The last kept run is the best one too: one run, which one button offers.</summary>
    bool LastIsBest { get; }

    /// <summary>Asks the host to play that run once this frame is over.</summary>
    void Watch(ReplayPick pick);
}
