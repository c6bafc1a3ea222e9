using Skyshaft.Data;
using Skyshaft.Platform.Services;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// The player's kept runs as the game's "Watch" buttons see them. A run being recorded counts as
/// the last one once it has launched: asking to watch it keeps it first. A request is only noted
/// here; the window plays it after the frame (see <see cref="Requested"/>). While runs cannot be
/// kept (the last replay could not be written, or saves are failing) only files that are there are offered.
/// </summary>
internal sealed class ReplayShelf(ReplayRecorder recorder) : IReplayService
{
    private string? knownLast;
    private bool knownBest;
    private bool lastIsBest;
    private string? checkedAfter = "";

    /// <summary>The file asked for, and the scene to come back to; null until asked.</summary>
    public (string Path, string ReturnScene)? Requested { get; private set; }

    public bool Has(ReplayPick pick)
    {
        Refresh();
        // The run being recorded (or written) counts only while runs can be kept: on a full disk its file would never come.
        var thisRun = recorder.Keeping && CanKeep;
        return pick == ReplayPick.Last ? (knownLast != null && !recorder.KeepFailed) || thisRun : knownBest || (thisRun && recorder.KeepingEnded);
    }

    public bool LastIsBest
    {
        get
        {
            Refresh();
            return lastIsBest && !(recorder.Keeping && CanKeep);
        }
    }

    /// <summary>Runs are being kept: the last one's file was written, and the data folder takes saves.</summary>
    private bool CanKeep => !recorder.KeepFailed && SaveData.saveData?.SaveProblem == null;

    public void Watch(ReplayPick pick)
    {
        if (Requested != null) return;
        var scene = Platform.GameHost.Current.SceneName;
        // This run first, so "the last run" is the one just played; the frame of the press is not part of it.
        recorder.End(leftScene: true);
        recorder.FinishWrites(); // its file, written off the frame, is looked for now
        checkedAfter = "";
        Refresh();
        var path = pick == ReplayPick.Last ? (recorder.KeepFailed ? null : knownLast) : knownBest ? recorder.Library.BestPath : null;
        if (path != null) Requested = (path, scene);
    }

    /// <summary>The request has been taken (or could not be met).</summary>
    public void Forget() => Requested = null;

    /// <summary>Looks at the folder again only when the recorder has kept a run since the last look.</summary>
    private void Refresh()
    {
        if (checkedAfter == recorder.LastKept) return;
        checkedAfter = recorder.LastKept;
        // Files another version made are not offered: they would not play.
        var last = recorder.Library.LastPath;
        knownLast = last != null && Replay.IsPlayable(last, recorder.DataHash) ? last : null;
        knownBest = Replay.IsPlayable(recorder.Library.BestPath, recorder.DataHash);
        lastIsBest = knownLast != null && knownBest && recorder.Library.BestIsCopyOf(knownLast);
    }
}
