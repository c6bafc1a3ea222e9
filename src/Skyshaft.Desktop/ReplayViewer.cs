using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Desktop;

/// <summary>
/// A replay watched in the window: the program's own (--replay), or one a "Watch" button chose,
/// whose game stands aside until Back (<see cref="Watched"/>). Each frame the viewer's keys set its
/// speed and pause, and it plays that many recorded frames; the sound holds while it is paused.
/// </summary>
internal sealed class ReplayViewer(ReplayPlayback playback, WatchedReplay? watched) : IDisposable
{
    public ReplayPlayback Playback => playback;

    /// <summary>The replay a "Watch" button chose, with the game to go back to; null when the program plays the replay itself and Back ends it.</summary>
    public WatchedReplay? Watched => watched;

    /// <summary>Plays this frame's share of the replay; false when the viewer asked to leave instead.</summary>
    public bool Step(GameSession session, IAudioOutput audio, int viewerWidth, int viewerHeight)
    {
        playback.ViewerSize = (viewerWidth, viewerHeight);
        session.Input.PollViewer();
        if (playback.BackRequested) return false;
        session.StepReplay();
        audio.SetPaused(playback.Paused);
        return true;
    }

    public void Dispose() => playback.Dispose();
}
