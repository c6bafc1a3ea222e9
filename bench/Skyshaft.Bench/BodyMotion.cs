using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skyshaft.Bench;

/// <summary>
/// The poses and velocities of every body of an Aether world, recorded frame by frame as the game
/// moved them, and put back into the same world one frame at a time: a bare Aether step after
/// <see cref="Apply"/> tracks the very motion the game's frames made, with nothing of the game's
/// own work around it. Played forward, then backward, so a long measurement never jumps.
/// </summary>
internal sealed class BodyMotion
{
    private readonly record struct State(Body Body, AVector2 Position, float Rotation, AVector2 Velocity, float Spin);

    private readonly List<State[]> frames = new();

    public int Frames => frames.Count;

    public void Clear() => frames.Clear();

    /// <summary>
    /// Detaches the game's begin and end bookkeeping from the world's contacts (or puts it back), so
    /// a bare step is Aether's work alone; the filter, the switch that keeps triggers unsolved and
    /// the screening of its impact pass stay, since they make the world what it is.
    /// </summary>
    public static void Bare(World world, bool bare)
    {
        var contacts = world.ContactManager;
        if (bare)
        {
            (saved.Begin, saved.End) = (contacts.BeginContact, contacts.EndContact);
            contacts.BeginContact = null;
            contacts.EndContact = null;
        }
        else
        {
            contacts.BeginContact = saved.Begin;
            contacts.EndContact = saved.End;
        }
    }

    private static (BeginContactDelegate? Begin, EndContactDelegate? End) saved;

    public void Record(World world)
    {
        var bodies = world.BodyList;
        var states = new State[bodies.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var b = bodies[i];
            states[i] = new State(b, b.Position, b.Rotation, b.LinearVelocity, b.AngularVelocity);
        }
        frames.Add(states);
    }

    /// <summary>Puts the bodies still in the world where the <paramref name="step"/>-th played frame had them.</summary>
    public void Apply(int step)
    {
        var n = frames.Count;
        if (n == 0) return;
        var period = Math.Max(1, 2 * n - 2);
        var k = step % period;
        if (k >= n) k = period - k;
        foreach (ref readonly var s in frames[k].AsSpan())
        {
            var body = s.Body;
            if (body.World == null || !body.Enabled) continue;
            var p = s.Position;
            // Only what moved is moved, as the game's frame pushes only changed transforms.
            if (body.Position != p || body.Rotation != s.Rotation) body.SetTransformIgnoreContacts(ref p, s.Rotation);
            if (body.BodyType == BodyType.Static) continue;
            body.LinearVelocity = s.Velocity;
            body.AngularVelocity = s.Spin;
        }
    }
}
