using Skyshaft.Platform;

namespace Skyshaft.Avatar;

/// <summary>
/// The freeze: while it is on, everything that moves in the climb stands still (a hit's short
/// freeze, the pause, the end of a run). The run manager sets it; the avatar, the enemies, the
/// scenery and the start screen read it. Class-wide, reset with each host.
/// </summary>
public static class GameFreeze
{
    public static bool on
    {
        get => onSlot.Value;
        set => onSlot.Value = value;
    }

    private static readonly ClassWide<bool> onSlot = new(static () => false);
}
