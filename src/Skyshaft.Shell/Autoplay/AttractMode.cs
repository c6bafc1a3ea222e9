using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// The start screen's demo. When nobody has touched the game for <see cref="IdleSeconds"/> on the
/// start screen, an <see cref="Autoplayer"/> plays one run under a "DEMO" banner. A press, a key
/// or a moved pointer ends it at once; so does its own results page, a few seconds after the money
/// has counted up. Either way the start screen comes back fresh, the input that ended the demo
/// goes no further (a held press is swallowed until it is let go, so it throws nothing), and the
/// player's record is as it was: the demo's files go to a scratch folder that is then deleted,
/// and the record in memory is put back as it stood before the demo.
/// </summary>
internal sealed class AttractMode(GameHost host, float idleSeconds)
{
    public const float DefaultIdleSeconds = 30f;
    /// <summary>How long the demo's results stay up before the start screen comes back.</summary>
    public const float ResultsSeconds = 4f;
    /// <summary>A pointer that moves less than this (view pixels) in a frame is taken as resting.</summary>
    private const float StillPixels = 2f;

    private readonly InputState player = new();
    private readonly InputState demoInput = new();
    private Autoplayer? demo;
    private byte[]? heldRecord;
    private double idleSince = double.NaN;
    private double overSince = double.NaN;
    private Vector2 lastPointer = new(float.NaN);
    private bool swallowUntilReleased;

    public float IdleSeconds { get; } = idleSeconds;

    /// <summary>A demo run is being played.</summary>
    public bool Playing => demo != null;

    /// <summary>Demos started so far.</summary>
    public int DemosPlayed { get; private set; }

    /// <summary>
    /// Fills the frame's <paramref name="state"/>: the player's own input from <paramref name="pointer"/>,
    /// or the demo's while it plays. The two are kept apart, so what the demo pressed is never
    /// taken for the player's hand.
    /// </summary>
    public void Poll(InputState state, IInputSource? pointer)
    {
        player.Clear();
        pointer?.Poll(player);
        var now = Time.unscaledTimeExact;
        if (PlayerActed(player))
        {
            idleSince = now;
            if (demo != null)
            {
                End("player");
                swallowUntilReleased = true;
            }
        }
        if (swallowUntilReleased)
        {
            swallowUntilReleased = player.MouseHeld || player.Touches.Count > 0;
            Swallow(player);
        }
        if (double.IsNaN(idleSince)) idleSince = now;
        if (demo == null && !swallowUntilReleased && now - idleSince >= IdleSeconds && OnStartScreen()) Begin();
        if (demo == null)
        {
            state.CopyFrom(player);
            return;
        }

        demoInput.Clear();
        demo.Poll(demoInput);
        state.CopyFrom(demoInput);
        state.Focused = player.Focused; // the window's focus is the player's, demo or not
        if (!demo.Finished) return;
        if (double.IsNaN(overSince)) overSince = now;
        else if (now - overSince >= ResultsSeconds) End("over");
    }

    private bool PlayerActed(InputState state)
    {
        var moved = !float.IsNaN(lastPointer.X) && Vector2.Distance(state.MousePosition, lastPointer) > StillPixels;
        lastPointer = state.MousePosition;
        return moved || state.MousePressed || state.MouseHeld || state.MouseReleased || state.Touches.Count > 0 || state.KeysPressed.Count > 0;
    }

    private static void Swallow(InputState state)
    {
        state.MousePressed = state.MouseHeld = state.MouseReleased = false;
        state.Touches.Clear();
        state.KeysPressed.Clear();
        state.Events.Clear();
    }

    /// <summary>The untouched start screen: the run scene, not launched yet.</summary>
    private bool OnStartScreen()
    {
        if (host.SceneName != SceneNames.Main || SaveData.saveData == null) return false;
        var launcher = host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        return launcher != null && !launcher.GetLaunched();
    }

    private void Begin()
    {
        heldRecord = SaveData.saveData!.Snapshot();
        try
        {
            host.Files.BeginScratch();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a scratch folder the demo would write the player's files: no demo then.
            Log.WarnOnce("demo-scratch", $"no demo: cannot make a scratch folder ({e.Message})");
            heldRecord = null;
            idleSince = double.PositiveInfinity;
            return;
        }
        demo = new Autoplayer(host, runs: 1);
        overSince = double.NaN;
        DemosPlayed++;
        host.CreateObject("DemoBanner").AddComponent<DemoBanner>();
        if (Trace.Enabled) Trace.Event("demo-start", Trace.F("after", IdleSeconds));
    }

    private void End(string why)
    {
        demo = null;
        host.Files.EndScratch();
        if (heldRecord != null && SaveData.saveData != null) SaveData.saveData.Restore(heldRecord);
        heldRecord = null;
        idleSince = Time.unscaledTimeExact;
        // At the end of this frame: the demo's scene, banner and all, gives way to a fresh start screen.
        host.LoadScene(SceneNames.Main);
        if (Trace.Enabled) Trace.Event("demo-end", Trace.F("why", why));
    }
}
