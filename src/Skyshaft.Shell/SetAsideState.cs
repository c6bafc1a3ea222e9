using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>
/// The class-wide state of a session that stands still while another plays in a host of its own
/// (a watched replay, a daily climb): every class-wide field of the engine and the game, kept at
/// <see cref="Keep"/> and put back by <see cref="Restore"/>. The standing session's trace is not the
/// other's, so none is listening between.
/// </summary>
internal sealed class SetAsideState
{
    private readonly ClassWideState fields;
    private readonly Action<TraceEvent>? trace;

    private SetAsideState(ClassWideState fields, Action<TraceEvent>? trace)
    {
        this.fields = fields;
        this.trace = trace;
    }

    public static SetAsideState Keep()
    {
        var kept = new SetAsideState(ClassWideState.Keep(), Trace.Listener);
        Trace.Listener = null;
        return kept;
    }

    public void Restore()
    {
        fields.Restore();
        Trace.Listener = trace;
    }
}
