using Skyshaft.Game;
using Skyshaft.Platform;
using Skyshaft.Shell.Autoplay;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell;

/// <summary>
/// Runs the game with no window and no display: fixed 1/60 s frames as fast as the machine allows,
/// input from the script only. The view has the size the window would give it. A signal asking
/// the program to end (SIGTERM, Ctrl+C) stops the frames as the end of --frames does.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames run after the script's last event when neither --frames nor an "end" line is given: time to see its effect.</summary>
    public const int FramesAfterScript = 60;

    /// <param name="signals">The signals that stop it; null: this process's.</param>
    public static int Run(RunOptions options, StopSignals? signals = null)
    {
        // SIGTERM or Ctrl+C ends the run as the end of --frames does: the session finishes what it began and writes it.
        signals ??= StopSignals.Process;
        using var stopListener = signals.Listen();
        if (options.Replay != null) return RunReplay(options, signals);
        if (options.Daily is { } day) return RunDaily(day, options, signals);
        return Play(options, signals, follow: null);
    }

    /// <summary>Plays the daily climb in its own folder; its scores and replays reach the player's once the session has ended.</summary>
    private static int RunDaily(DateOnly day, RunOptions options, StopSignals signals)
    {
        using var daily = Daily.DailyRun.Open(day, options);
        var playerFiles = new Platform.Files.DataFolder(Platform.Files.DataFolder.Resolve(options.DataDir, Product.Identity), Product.Identity);
        var scores = new Daily.DailyScores(Goals.PlayerProgress.Load(playerFiles, daily.Data.Data.Goals), playerFiles);
        try
        {
            return Play(daily.Options, signals, session => daily.Follow(session, scores));
        }
        finally
        {
            playerFiles.Writes.Drain();
        }
    }

    private static int Play(RunOptions options, StopSignals signals, Action<GameSession>? follow)
    {
        var frames = options.Frames ?? 0;
        using var session = GameSession.Start(options, pointer: null, capture: null, devicePulls: false, display: null);
        follow?.Invoke(session);
        var autoplayer = session.Autoplayer;
        if (options.Frames == null)
        {
            if (autoplayer != null)
            {
                if (options.Runs == null) throw new StartupException("--headless --autoplay needs --runs N or --frames N to know when to stop");
                frames = int.MaxValue;
            }
            else if (session.Script == null) throw new StartupException("--headless needs --frames N or a --script to know when to stop");
            else frames = session.Script.EndFrame ?? session.Script.LastFrame + FramesAfterScript;
        }
        var report = autoplayer != null ? new AutoplayReport(session.Host, Console.Out) : null;
        if (report != null) autoplayer!.RunFinished = report.Run;
        var (w, h) = options.Window ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        var view = Letterbox.LogicalSize(w, h);
        var audio = session.Host.Audio;
        StartAudioOut(audio, options.AudioOut);
        try
        {
            // Each frame the host advances the mixer by the frame's time, and the recording takes what it mixed.
            report?.Begin();
            for (var i = 0; i < frames && !signals.StopRequested; i++)
            {
                Screen.SetSize(view.Width, view.Height);
                session.Step(FrameTime);
                if (autoplayer is { Finished: true }) break;
            }
            report?.End();
        }
        finally
        {
            audio.StopRecording();
        }
        if (report is { UnreadableSaves: > 0 })
        {
            Log.Print($"skyshaft: error: the save file could not be read back after {report.UnreadableSaves} run(s)");
            return 1;
        }
        return 0;
    }

    /// <summary>Plays a replay to its end (or to --frames) with its recorded frame times.</summary>
    private static int RunReplay(RunOptions options, StopSignals signals)
    {
        using var playback = Replays.ReplayPlayback.Open(options.Replay!, options);
        using var session = GameSession.Start(playback.SessionOptions(options), pointer: null, capture: null, devicePulls: false, display: null, playback);
        var limit = options.Frames ?? int.MaxValue;
        var audio = session.Host.Audio;
        StartAudioOut(audio, options.AudioOut);
        try
        {
            for (var i = 0; i < limit && !signals.StopRequested && session.StepReplay() > 0; i++) { }
        }
        finally
        {
            audio.StopRecording();
        }
        // A daily replay says what it proves.
        if (playback.DailyVerdict(SkyshaftGame.Snapshot(session.Host).Height) is not var (line, isChecked)) return 0;
        Console.Out.WriteLine(line);
        return isChecked ? 0 : 1;
    }

    /// <summary>With --audio-out, records what the mixer mixes to that file; a file that cannot be made stops the start.</summary>
    private static void StartAudioOut(Platform.Audio.AudioMixer audio, string? path)
    {
        if (path == null) return;
        try
        {
            audio.StartRecording(path);
        }
        catch (IOException e)
        {
            throw new StartupException($"cannot record sound to {path}: {FileTrouble.Writing(e.InnerException ?? e, path)}");
        }
    }
}
