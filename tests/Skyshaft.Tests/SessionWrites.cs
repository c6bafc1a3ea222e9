using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>
/// Steps a session with its data folder's writes drained after every frame: the files a frame
/// asked for are on disk, and heard of, when the frame returns, however busy the disk is. What a
/// test reads from the disk or counts mid-session waits here, never on a sleep.
/// </summary>
internal static class SessionWrites
{
    /// <summary>One frame, then its writes finished.</summary>
    public static void StepWritten(this GameSession session, float realDelta, bool real = false)
    {
        session.Step(realDelta, real);
        session.Host.Files.Writes.Drain();
    }

    /// <summary>Plays fixed frames until the run's replay is kept (at most <paramref name="maxFrames"/>) and returns its file.</summary>
    public static string PlayUntilKept(this GameSession session, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && session.Recorder!.LastKept == null; i++) session.StepWritten(HeadlessRunner.FrameTime);
        return session.Recorder!.LastKept ?? throw new InvalidOperationException($"no replay was kept in {maxFrames} frames");
    }
}
