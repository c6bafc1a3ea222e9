/*
 * Encodes a run's input as a compact stream that ReplayFrameReader decodes. Write compares each
 * frame with the values last written, sets a flag for each part that differs or is present, then
 * appends the flagged parts in a fixed order. The remembered values must match what a reader would
 * hold at that point, so a change to the format or to this state needs the same change in the
 * reader. ToArray yields the bytes, which are playable only together with Count, and Reset
 * prepares for another run.
 */
using System.Numerics;
using System.Text;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Replays;

/// <summary>Writes frames into a growing buffer, kept from run to run: after the first runs it makes no garbage.</summary>
internal sealed class ReplayFrameWriter
{
    private readonly MemoryStream buffer = new(64 * 1024);
    private readonly BinaryWriter w;
    /// <summary>
    /// Starting at 0 makes the first frame of a real view differ, so its size is always written
    /// before a reader needs it.
    /// </summary>
    private int width, height;
    private byte buttons;
    private Vector2 pointer;
    private bool anyTouches;

    public ReplayFrameWriter() => w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);

    public int Count { get; private set; }

    /// <summary>Where the last frame began, so it can be taken back.</summary>
    private long lastFrameAt;

    public void Write(float delta, bool real, InputState input, int viewWidth, int viewHeight)
    {
        // Taken before the first byte of the frame, so DropLast can cut the stream exactly here.
        lastFrameAt = buffer.Position;
        var parts = real ? ReplayFrameParts.RealDelta : ReplayFrameParts.None;
        if (viewWidth != width || viewHeight != height) parts |= ReplayFrameParts.ViewSize;
        // Bit 8: the window lost focus (a pause may follow), so a replay pauses where the run did.
        var bits = (byte)((input.MouseHeld ? 1 : 0) | (input.MousePressed ? 2 : 0) | (input.MouseReleased ? 4 : 0) | (input.Focused ? 0 : 8));
        if (bits != buttons) parts |= ReplayFrameParts.Buttons;
        if (input.MousePosition != pointer) parts |= ReplayFrameParts.Pointer;
        // One extra part is written after the last touch ends. With touch counts of 1, 0, 0 over
        // three frames, the first two carry the part, the second with count 0 to empty the
        // reader's list, and the third has none.
        if (input.Touches.Count > 0 || anyTouches) parts |= ReplayFrameParts.Touches;
        // Keys and events need no such closing part, because the reader clears both on every
        // frame.
        if (input.KeysPressed.Count > 0) parts |= ReplayFrameParts.Keys;
        if (input.Events.Count > 0) parts |= ReplayFrameParts.Events;

        w.Write((byte)parts);
        w.Write(delta);
        if ((parts & ReplayFrameParts.ViewSize) != 0)
        {
            w.Write(width = viewWidth);
            w.Write(height = viewHeight);
        }
        if ((parts & ReplayFrameParts.Buttons) != 0) w.Write(buttons = bits);
        if ((parts & ReplayFrameParts.Pointer) != 0)
        {
            pointer = input.MousePosition;
            w.Write(pointer.X);
            w.Write(pointer.Y);
        }
        if ((parts & ReplayFrameParts.Touches) != 0)
        {
            var touches = input.Touches;
            // The count is a single byte, so the loop stops at the same limit: of 300 touches, 255
            // are counted and written. Keys and events follow the same rule.
            w.Write((byte)Math.Min(touches.Count, byte.MaxValue));
            for (var i = 0; i < touches.Count && i < byte.MaxValue; i++)
            {
                var t = touches[i];
                w.Write(t.FingerId);
                w.Write((byte)t.Phase);
                w.Write(t.Position.X);
                w.Write(t.Position.Y);
            }
            anyTouches = touches.Count > 0;
        }
        if ((parts & ReplayFrameParts.Keys) != 0)
        {
            var keys = input.KeysPressed;
            w.Write((byte)Math.Min(keys.Count, byte.MaxValue));
            for (var i = 0; i < keys.Count && i < byte.MaxValue; i++) w.Write(keys[i]);
        }
        if ((parts & ReplayFrameParts.Events) != 0)
        {
            var events = input.Events;
            w.Write((byte)Math.Min(events.Count, byte.MaxValue));
            for (var i = 0; i < events.Count && i < byte.MaxValue; i++)
            {
                var e = events[i];
                w.Write((byte)e.Kind);
                // The reader picks between these two layouts from the kind byte just written, with
                // PointerDown and PointerUp taking the position.
                if (e.IsPointer)
                {
                    w.Write(e.Position.X);
                    w.Write(e.Position.Y);
                }
                else w.Write(e.Key ?? "");
            }
        }
        Count++;
    }

    /// <summary>Starts over for the next run, keeping the buffer.</summary>
    public void Reset()
    {
        w.Flush();
        // Shortening a MemoryStream keeps its capacity and moves the position back to the new end,
        // so the next run writes from 0 into memory already allocated.
        buffer.SetLength(0);
        Count = 0;
        lastFrameAt = 0;
        // These go back to what a new reader starts with. Left over from the last run, an
        // unchanged view size would be omitted from the new stream and its reader would have none.
        width = height = 0;
        buttons = 0;
        pointer = default;
        anyTouches = false;
    }

    /// <summary>Takes the last frame back (the one that left the run's scene).</summary>
    public void DropLast()
    {
        if (Count == 0) return;
        // Cuts the frame's bytes off and pulls the write position back with them.
        buffer.SetLength(lastFrameAt);
        Count--;
    }

    public byte[] ToArray()
    {
        w.Flush();
        // Returns a copy, so a later Reset or Write does not alter it.
        return buffer.ToArray();
    }
}
