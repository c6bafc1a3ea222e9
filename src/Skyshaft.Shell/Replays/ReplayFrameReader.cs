/*
 * Decodes a recorded byte stream into one frame of input at a time. Next reads a flags byte and
 * the delta time, then just the parts the flags name, in the order ReplayFrameWriter wrote them;
 * Fill then copies the current frame into an InputState. View size, buttons, pointer and touches
 * carry over when a frame omits them, so frames can only be read forward from the first. Call Next
 * before Fill; damaged data surfaces as a ReplayException.
 */
using System.Numerics;
using System.Text;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Replays;

/// <summary>Reads a replay's frames back in order, into the input the game sees.</summary>
internal sealed class ReplayFrameReader(byte[] frames, int count)
{
    private readonly BinaryReader r = new(new MemoryStream(frames, writable: false), Encoding.UTF8);
    private byte buttons;
    private Vector2 pointer;
    private readonly List<Touch> touches = new(4);
    private readonly List<string> keys = new(2);
    private readonly List<InputEvent> events = new(8);

    public int Count { get; } = count;
    public int Read { get; private set; }
    /// <summary>
    /// Goes by the given count, not the stream's length, and is already true while the last frame
    /// is the current one.
    /// </summary>
    public bool AtEnd => Read >= Count;

    public float Delta { get; private set; }
    public bool Real { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Moves to the next frame; false at the end.</summary>
    public bool Next()
    {
        if (AtEnd) return false;
        try
        {
            var parts = (ReplayFrameParts)r.ReadByte();
            Delta = r.ReadSingle();
            // Zero passes; NaN, infinity and negatives do not. Read counts finished frames, so
            // Read + 1 numbers the failing one from 1.
            if (!float.IsFinite(Delta) || Delta < 0) throw new ReplayException($"the replay is damaged: frame {Read + 1} has a delta time of {Delta}");
            Real = (parts & ReplayFrameParts.RealDelta) != 0;
            if ((parts & ReplayFrameParts.ViewSize) != 0)
            {
                Width = r.ReadInt32();
                Height = r.ReadInt32();
                if (Width is < 1 or > Replay.MaxViewSize || Height is < 1 or > Replay.MaxViewSize)
                    throw new ReplayException($"the replay is damaged: frame {Read + 1} has a view of {Width}x{Height}");
            }
            if ((parts & ReplayFrameParts.Buttons) != 0) buttons = r.ReadByte();
            if ((parts & ReplayFrameParts.Pointer) != 0) pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            // Keys and events belong to a single frame: without this, a press would repeat on each
            // later frame that carries none.
            keys.Clear();
            events.Clear();
            if ((parts & ReplayFrameParts.Touches) != 0)
            {
                // Touches are replaced only when flagged; the writer sends a count of 0 once the
                // last finger is gone, which empties the list here.
                touches.Clear();
                int n = r.ReadByte();
                for (var i = 0; i < n; i++)
                    touches.Add(new Touch(r.ReadInt32(), (TouchPhase)r.ReadByte(), new Vector2(r.ReadSingle(), r.ReadSingle())));
            }
            if ((parts & ReplayFrameParts.Keys) != 0)
            {
                int n = r.ReadByte();
                for (var i = 0; i < n; i++) keys.Add(r.ReadString());
            }
            if ((parts & ReplayFrameParts.Events) != 0)
            {
                int n = r.ReadByte();
                for (var i = 0; i < n; i++)
                {
                    var kind = (InputEventKind)r.ReadByte();
                    // The kind decides what follows, two floats or a string, so it must match the
                    // writer's choice or all later reads shift.
                    events.Add(kind is InputEventKind.PointerDown or InputEventKind.PointerUp
                        ? new InputEvent(kind, new Vector2(r.ReadSingle(), r.ReadSingle()))
                        : new InputEvent(kind, default, r.ReadString()));
                }
            }
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is an IOException, so it is caught ahead of the broader filter
            // to keep its own message.
            throw new ReplayException($"the replay's frames end early, at frame {Read + 1} of {Count}");
        }
        catch (Exception e) when (Replay.IsMalformed(e))
        {
            throw new ReplayException($"the replay is damaged: frame {Read + 1} cannot be read ({e.Message})");
        }
        Read++;
        return true;
    }

    /// <summary>The current frame's input, as the game saw it when it was recorded.</summary>
    public void Fill(InputState state)
    {
        state.Touches.Clear();
        state.Touches.AddRange(touches);
        state.KeysPressed.Clear();
        state.KeysPressed.AddRange(keys);
        state.Events.Clear();
        state.Events.AddRange(events);
        state.MouseHeld = (buttons & 1) != 0;
        state.MousePressed = (buttons & 2) != 0;
        state.MouseReleased = (buttons & 4) != 0;
        // Stored inverted: 9 (8 + 1) means the button is held and the window unfocused, while the
        // initial 0 means focused.
        state.Focused = (buttons & 8) == 0;
        state.MousePosition = pointer;
    }
}
