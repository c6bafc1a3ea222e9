using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Run;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Shell.Input;

/// <summary>
/// The frame's input: the window's pointer and keys, then the script's events. The shell's own
/// keys are handled here and kept from the game (M mutes, F11 and Alt+Enter toggle fullscreen);
/// every other key (Escape, F3, ...) goes on to the game.
/// </summary>
internal sealed class ShellInput(IInputSource? pointer) : IInputSource
{
    public const string MuteKey = KeyName.Mute;
    public const string FullscreenKey = KeyName.Fullscreen;

    public ScriptInputSource? Script { get; set; }
    /// <summary>The replay being played: the game sees its recorded input instead of the pointer's.</summary>
    public ReplayPlayback? Playback { get; init; }
    /// <summary>Takes the input the game is about to see, with the frame's time.</summary>
    public ReplayRecorder? Recorder { get; set; }
    public float FrameDelta { get; set; }
    public bool FrameReal { get; set; }
    /// <summary>The start screen's demo: sees the player's input first, and may add its own.</summary>
    public Autoplay.AttractMode? Attract { get; set; }
    public IInputSource? Autoplay { get; set; }
    /// <summary>The host whose sound and window the shell's keys switch.</summary>
    public GameHost? Host { get; set; }
    /// <summary>Takes every frame's input from all sources, shell keys too, before anything acts on it (for crash reports).</summary>
    public InputRecorder? Seen { get; set; }

    private readonly InputState viewer = new();

    /// <summary>The keyboard's aim cursor and Space throw, for the player's own keys and a script's alike.</summary>
    public KeyboardAim Aim { get; } = new();

    public void Poll(InputState state)
    {
        if (Playback != null)
        {
            Playback.Fill(state);
            Seen?.Record(Time.frameCount + 1, state);
            return;
        }
        if (Attract != null) Attract.Poll(state, pointer);
        else pointer?.Poll(state);
        var fromWindow = state.Events.Count;
        Script?.Poll(state);
        Autoplay?.Poll(state);
        Seen?.Record(Time.frameCount + 1, state); // polled before the clock counts the frame in
        if (Host != null && Autoplay == null && Attract is not { Playing: true }) Aim.Apply(state, Host, FrameDelta, fromWindow);
        var keys = state.KeysPressed;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            if (string.Equals(keys[i], MuteKey, StringComparison.OrdinalIgnoreCase))
            {
                state.RemoveKeyAt(i);
                ToggleMute();
            }
            else if (string.Equals(keys[i], FullscreenKey, StringComparison.OrdinalIgnoreCase))
            {
                state.RemoveKeyAt(i);
                ToggleFullscreen();
            }
        }
        Recorder?.Frame(FrameDelta, FrameReal, state);
    }

    /// <summary>
    /// Once per shown frame of a replay: the viewer's own pointer and keys, for the shell's keys
    /// and the replay's speed, pause and Back. None of it reaches the game.
    /// </summary>
    public void PollViewer()
    {
        viewer.Clear();
        pointer?.Poll(viewer);
        foreach (var key in viewer.KeysPressed)
        {
            if (string.Equals(key, MuteKey, StringComparison.OrdinalIgnoreCase))
            {
                ToggleMute();
            }
            else if (string.Equals(key, FullscreenKey, StringComparison.OrdinalIgnoreCase)) ToggleFullscreen();
        }
        Playback?.Control(viewer);
    }

    private void ToggleFullscreen()
    {
        if (Host != null) PlayerControls.Set(Host, PlayerSettings.FullscreenSwitch, !Host.Display.Fullscreen);
    }

    private void ToggleMute()
    {
        if (Host == null) return;
        var muted = !Host.Audio.Muted;
        PlayerControls.Set(Host, PlayerSettings.MuteSwitch, muted);
        // Input is polled before the clock counts the frame in, so the frame is named here.
        Trace.Listener?.Invoke(new TraceEvent(Time.frameCount + 1, "mute", [Trace.F("on", muted)]));
    }
}
