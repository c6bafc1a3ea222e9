using Skyshaft.Game;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>
/// The class-wide state of a session that stands still while another plays in a host of its own
/// (a watched replay, a daily climb): the engine's and the game's, kept at <see cref="Keep"/> and put
/// back by <see cref="Restore"/>. The standing session's trace is not the other's, so none is listening between.
/// </summary>
internal sealed class SetAsideState
{
    private readonly EngineClassState engine;
    private readonly GameClassState game;

    private SetAsideState(EngineClassState engine, GameClassState game)
    {
        this.engine = engine;
        this.game = game;
    }

    public static SetAsideState Keep()
    {
        var kept = new SetAsideState(EngineClassState.Keep(), GameClassState.Keep());
        Trace.Listener = null;
        return kept;
    }

    public void Restore()
    {
        engine.Restore();
        game.Restore();
    }
}
