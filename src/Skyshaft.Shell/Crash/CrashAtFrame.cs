using Skyshaft.Platform;

namespace Skyshaft.Shell.Crash;

/// <summary>
/// A testing aid: with SKYSHAFT_CRASH_AT_FRAME=N set, this throws in the Update of frame N, the way a
/// fault in game code would, so the crash report and its replay can be checked on a built package.
/// It lives on an object that outlasts scene loads.
/// </summary>
internal sealed class CrashAtFrame : Component
{
    public const string Variable = "SKYSHAFT_CRASH_AT_FRAME";

    public int frame;

    public static void Install(GameHost host, int frame)
    {
        var go = host.CreateObject(nameof(CrashAtFrame));
        host.DontDestroyOnLoad(go);
        go.AddComponent<CrashAtFrame>(c => c.frame = frame);
    }

    protected override void Update()
    {
        if (Time.frameCount == frame)
            throw new InvalidOperationException($"the game was told to stop here ({Variable}={frame})");
    }
}
