using System.Numerics;
using System.Text;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// The frame stream of a replay. Each frame is a flags byte, the frame's delta time (float), then
/// only what changed since the frame before: the view size (two ints), the button bits (held,
/// pressed, released), the pointer (two floats), the touches (a count, then finger, phase and
/// position each), the keys (a count, then each name) and the presses and releases in the order
/// they came (a count, then a kind byte and a pointer position or a key name each). Unchanged
/// frames cost five bytes.
/// </summary>
[Flags]
internal enum ReplayFrameParts : byte
{
    None = 0,
    RealDelta = 1,
    ViewSize = 2,
    Buttons = 4,
    Pointer = 8,
    Touches = 16,
    Keys = 32,
    Events = 64,
}

/// <summary>Writes frames into a growing buffer; after the first frames it makes no garbage.</summary>
internal sealed class ReplayFrameWriter
{
    private readonly MemoryStream buffer = new(64 * 1024);
    private readonly BinaryWriter w;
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
        lastFrameAt = buffer.Position;
        var parts = real ? ReplayFrameParts.RealDelta : ReplayFrameParts.None;
        if (viewWidth != width || viewHeight != height) parts |= ReplayFrameParts.ViewSize;
        // Bit 8: the window lost focus (a pause may follow), so a replay pauses where the run did.
        var bits = (byte)((input.MouseHeld ? 1 : 0) | (input.MousePressed ? 2 : 0) | (input.MouseReleased ? 4 : 0) | (input.Focused ? 0 : 8));
        if (bits != buttons) parts |= ReplayFrameParts.Buttons;
        if (input.MousePosition != pointer) parts |= ReplayFrameParts.Pointer;
        if (input.Touches.Count > 0 || anyTouches) parts |= ReplayFrameParts.Touches;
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

    /// <summary>Takes the last frame back (the one that left the run's scene).</summary>
    public void DropLast()
    {
        if (Count == 0) return;
        buffer.SetLength(lastFrameAt);
        Count--;
    }

    public byte[] ToArray()
    {
        w.Flush();
        return buffer.ToArray();
    }
}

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
            if (!float.IsFinite(Delta) || Delta < 0) throw new ReplayException($"the replay is damaged: frame {Read + 1} has a delta time of {Delta}");
            Real = (parts & ReplayFrameParts.RealDelta) != 0;
            if ((parts & ReplayFrameParts.ViewSize) != 0)
            {
                Width = r.ReadInt32();
                Height = r.ReadInt32();
            }
            if ((parts & ReplayFrameParts.Buttons) != 0) buttons = r.ReadByte();
            if ((parts & ReplayFrameParts.Pointer) != 0) pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            keys.Clear();
            events.Clear();
            if ((parts & ReplayFrameParts.Touches) != 0)
            {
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
                    events.Add(kind is InputEventKind.PointerDown or InputEventKind.PointerUp
                        ? new InputEvent(kind, new Vector2(r.ReadSingle(), r.ReadSingle()))
                        : new InputEvent(kind, default, r.ReadString()));
                }
            }
        }
        catch (EndOfStreamException)
        {
            throw new ReplayException($"the replay's frames end early, at frame {Read + 1} of {Count}");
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
        state.Focused = (buttons & 8) == 0;
        state.MousePosition = pointer;
    }
}
