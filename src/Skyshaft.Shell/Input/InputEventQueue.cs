using Skyshaft.Platform;

namespace Skyshaft.Shell.Input;

/// <summary>
/// Presses and releases as the window delivers them, handed out to frames in the same order.
/// A frame takes events from the front until one would change a button or key that already
/// changed this frame; that one and everything after it wait for the next frame. So a tap whose
/// press and release both land inside one frame is a press in that frame and a release in the
/// next, and a quick key stroke still counts once.
/// </summary>
internal sealed class InputEventQueue
{
    /// <summary>Events kept at most; beyond it (a window that stopped taking frames) new ones are dropped.</summary>
    public const int Capacity = 256;

    private readonly List<InputEvent> pending = new(32);
    private readonly List<InputEvent> taken = new(16);

    public int Count => pending.Count;

    public void Add(InputEvent e)
    {
        if (pending.Count < Capacity) pending.Add(e);
    }

    /// <summary>Moves this frame's events, in order, into <paramref name="frame"/> (cleared first).</summary>
    public void TakeFrame(List<InputEvent> frame)
    {
        frame.Clear();
        taken.Clear();
        var n = 0;
        for (; n < pending.Count; n++)
        {
            var e = pending[n];
            if (ChangedAlready(e)) break;
            taken.Add(e);
            frame.Add(e);
        }
        pending.RemoveRange(0, n);
    }

    private bool ChangedAlready(InputEvent e)
    {
        foreach (var t in taken)
        {
            if (e.IsPointer ? t.IsPointer : !t.IsPointer && string.Equals(t.Key, e.Key, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear() => pending.Clear();
}
