using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell.Input;

/// <summary>
/// A touch screen's fingers as the game's touch list. The window adds each finger's landing,
/// moves and lift as they arrive (window pixels, origin top left); each frame takes them in order
/// and shows every finger with its phase: <see cref="TouchPhase.Began"/> in the frame it landed,
/// <see cref="TouchPhase.Moved"/> or <see cref="TouchPhase.Stationary"/> while it stays, and
/// <see cref="TouchPhase.Ended"/> (or <see cref="TouchPhase.Canceled"/>) in the frame it lifted,
/// after which it is gone. A finger that lands and lifts inside one frame has begun in that frame
/// and ends in the next: a frame stops taking events at one that would change a finger twice, and
/// the rest wait, in order. A finger that lands in the bars is not the game's, up to its lift.
/// </summary>
internal sealed class TouchTracker
{
    /// <summary>Finger events kept at most; beyond it (a window that stopped taking frames) new ones are dropped.</summary>
    public const int Capacity = 256;

    private enum Change { Down, Move, Up, Cancel }

    private readonly record struct FingerEvent(Change Change, long Finger, Vector2 At);

    private readonly List<FingerEvent> pending = new(32);
    private readonly List<(long Finger, Touch Touch)> fingers = new(4);
    private readonly HashSet<long> outside = [];
    private int nextId;

    public void Down(long finger, Vector2 at) => Add(new FingerEvent(Change.Down, finger, at));
    public void Move(long finger, Vector2 at) => Add(new FingerEvent(Change.Move, finger, at));
    public void Up(long finger, Vector2 at) => Add(new FingerEvent(Change.Up, finger, at));
    public void Cancel(long finger, Vector2 at) => Add(new FingerEvent(Change.Cancel, finger, at));

    private void Add(FingerEvent e)
    {
        if (pending.Count < Capacity) pending.Add(e);
    }

    /// <summary>This frame's fingers, in the order they landed, into <paramref name="touches"/> (cleared first), at logical view points (origin bottom left).</summary>
    public void TakeFrame(List<Touch> touches, ViewPlacement view)
    {
        // Last frame's lifted fingers are gone; the others rest unless this frame moves them.
        fingers.RemoveAll(f => f.Touch.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < fingers.Count; i++)
        {
            var (finger, t) = fingers[i];
            fingers[i] = (finger, t with { Phase = TouchPhase.Stationary });
        }
        var n = 0;
        for (; n < pending.Count; n++)
        {
            var e = pending[n];
            var index = IndexOf(e.Finger);
            if (e.Change == Change.Down)
            {
                if (index >= 0) break; // still down, or lifted this frame: it lands again in the next
                if (!view.ToLogical(e.At, out var at))
                {
                    outside.Add(e.Finger);
                    continue;
                }
                fingers.Add((e.Finger, new Touch(nextId++, TouchPhase.Began, at)));
                continue;
            }
            if (index < 0)
            {
                if (e.Change != Change.Move) outside.Remove(e.Finger);
                continue;
            }
            var (id, touch) = fingers[index];
            view.ToLogical(e.At, out var to);
            if (e.Change == Change.Move)
            {
                // A move keeps a landing this frame a landing, at the new point.
                fingers[index] = (id, touch with { Position = to, Phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved });
                continue;
            }
            if (touch.Phase == TouchPhase.Began) break; // landed this frame: it lifts in the next
            fingers[index] = (id, touch with { Position = to, Phase = e.Change == Change.Up ? TouchPhase.Ended : TouchPhase.Canceled });
        }
        pending.RemoveRange(0, n);
        touches.Clear();
        foreach (var (_, t) in fingers) touches.Add(t);
    }

    private int IndexOf(long finger)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Finger == finger) return i;
        }
        return -1;
    }
}
