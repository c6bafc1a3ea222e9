namespace Skyshaft.Platform;

/// <summary>
/// The engine's class-wide state as one host left it between frames: which host is current, the
/// clock, where both random streams stand, the input snapshot, the view size, the warnings said
/// once, the log's sink and the trace's listener. A host that stands aside while another runs (a
/// watched replay) gets it back and plays on from where it stood. The transforms' change stamps
/// are left out: they only ever move on, for every host alike.
/// </summary>
public sealed class EngineClassState
{
    private readonly GameHost host = GameHost.Current;
    private readonly (float, float, double, double, float, int, int) clock = Time.Keep();
    private readonly (int, Random, Random) random = GameRandom.Keep();
    private readonly InputState input = Input.InUse;
    private readonly (int, int) screen = (Screen.width, Screen.height);
    private readonly (string[], Action<LogLevel, string>, Files.LogFile?, string) log = Log.Keep();
    private readonly Action<TraceEvent>? trace = Trace.Listener;

    private EngineClassState() { }

    /// <summary>The engine's class-wide state as it stands now, between frames.</summary>
    public static EngineClassState Keep() => new();

    /// <summary>Puts everything back as <see cref="Keep"/> found it.</summary>
    public void Restore()
    {
        GameHost.Current = host;
        Time.Restore(clock);
        GameRandom.Restore(random);
        Input.Use(input);
        Screen.SetSize(screen.Item1, screen.Item2);
        Log.Restore(log);
        Trace.Listener = trace;
    }
}
