using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Store;

namespace Skyshaft.Run;

/// <summary>
/// Pausing a run. During the climb, Esc or P pauses, and so does the window losing focus or being
/// minimised (when the player's settings say so): the run manager stops time, the music and the
/// looping effect hold, and the pause card shows. Esc, P or the card's "Resume" goes on at the start
/// of the next frame, before its time advances, so that whole frame runs and the press that
/// resumed throws nothing; nothing resumes by itself. "Quit run"
/// ends the run as a game over, "Gave up", with the money climbed so far.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string PauseKey = KeyName.Pause;
    public const string BackKeyName = KeyName.Escape;

    public LevelManager levelManager = null!;
    public GameObject? card;

    /// <summary>A resume is asked for at the next frame's start.</summary>
    private bool resumeNext;
    private Action resumeAtFrameStart = null!;

    public bool paused => levelManager.paused;

    protected override void Start()
    {
        resumeAtFrameStart = ResumeAtFrameStart;
        Host.FocusLost += OnFocusLost;
        card?.SetActive(false);
    }

    protected override void OnDestroy() => Host.FocusLost -= OnFocusLost;

    protected override void Update()
    {
        if (!Input.GetKeyDown(PauseKey) && !Input.GetKeyDown(BackKeyName)) return;
        if (paused) RequestResume();
        else if (CanPause()) Pause("key");
    }

    /// <summary>Only the climb pauses: the start screen waits anyway, and the results page is the run's end.</summary>
    public bool CanPause()
    {
        var launcher = levelManager.launcher;
        return launcher != null && launcher.GetLaunched() && !launcher.GetDone() && Host.FindComponent<AdCard>() == null;
    }

    private void OnFocusLost()
    {
        if (PlayerSettings.current.pauseWhenUnfocused && !paused && CanPause()) Pause("focus");
    }

    public void Pause(string why)
    {
        if (paused) return;
        levelManager.Pause();
        MainSoundManager.mainSoundManager?.Pause();
        card?.SetActive(true);
        if (Trace.Enabled) Trace.Event("pause", Trace.F("why", why));
    }

    /// <summary>The card's "Resume" (and the keys): the run goes on from the next frame's start.</summary>
    public void RequestResume()
    {
        if (!paused || resumeNext) return;
        resumeNext = true;
        Host.AtNextFrameStart(resumeAtFrameStart);
    }

    private void ResumeAtFrameStart()
    {
        if (!resumeNext || !IsAlive) return;
        resumeNext = false;
        Resume();
        // Told before the frame's clock moves on: the event belongs to the frame it starts.
        if (Trace.Enabled) Trace.Listener!(new TraceEvent(Time.frameCount + 1, "resume", []));
    }

    private void Resume()
    {
        if (!paused) return;
        card?.SetActive(false);
        MainSoundManager.mainSoundManager?.Resume();
        levelManager.Resume();
    }

    /// <summary>The card's "Quit run": time runs again for the run's end, which the avatar plays out.</summary>
    public void QuitRun()
    {
        if (!paused) return;
        resumeNext = false;
        Resume();
        if (Trace.Enabled) Trace.Event("resume");
        levelManager.launcher.GiveUp();
    }
}
