using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// The skilled player: a practised person, held to what a person can do as the casual player is
/// (<see cref="ReactionFrames"/>, <see cref="TapGapFrames"/>), with a steadier hand: every throw
/// lands within a spread of <see cref="SkilledAimSpread"/> around its aim.
/// Each time the wheel is at hand it reads the next <see cref="LookAheadSeconds"/> from what it
/// sees, enemies going on as they move and lasers as they stand (a hopping Puke fires where it
/// lands), and weighs three courses: staying in the middle, or a wall jump to either side. Then:
/// 1. when staying is sure to be hit (<see cref="DodgeDanger"/>) and a wall jump is clear all the
///    way, that wall jump;
/// 2. else a ring on screen (as the casual player sees them);
/// 3. else the weakest enemy within reach: Squirms, Snuffs and Worms before Pukes and Sores.
/// It makes no wall jump it does not need: the middle of the shaft is where it wants to be, since
/// a wall jump's path crosses the lanes the Pukes fire down (careers with every doubtful dodge
/// taken lost 12 to 15 health a minute against 11.8 without them).
/// </summary>
internal sealed partial class Autoplayer
{
    /// <summary>The standard deviation of where the skilled player's throw lands around its aim, in world units, each axis.</summary>
    public const float SkilledAimSpread = 0.12f;
    /// <summary>How far ahead it reads the enemies' courses.</summary>
    public const float LookAheadSeconds = 1f;
    private const float LookStep = 0.05f;
    /// <summary>An enemy's body this close to the avatar's centre touches it (world units).</summary>
    private const float BodyReach = 0.85f;
    /// <summary>A laser this close to the avatar's centre touches it.</summary>
    private const float BeamReach = 0.45f;
    /// <summary>A wall jump as a course: the wheel's flight and the pull to the wall, then the arc back to the middle.</summary>
    private const float PullSeconds = 0.3f;
    private const float ArcSeconds = 0.7f;
    private const float WallReachX = 1.7f;
    /// <summary>A course this dangerous is hit on most of the next second, from its first tenths on.</summary>
    private const float DodgeDanger = 15f;

    private const string PukeLook = "Enemies/Puke";
    private const string SoreLook = "Enemies/Sore";

    private void PlaySkilled(InputState state)
    {
        if (!Follow(out var avatar, out var wheel)) return;
        if (Vector2.Distance(wheel, avatar) > AtHandDistance || FramesSinceTap < TapGapFrames) return;

        if (Danger(avatar, 0) >= DodgeDanger)
        {
            var left = Danger(avatar, -1);
            var right = Danger(avatar, 1);
            var side = left < right ? -1 : 1;
            if (MathF.Min(left, right) == 0 && WallPoint(avatar, side, out var away))
            {
                wallSide = side;
                Throw(state, away);
                return;
            }
        }
        if (BestRing(avatar, out var ringId, out var ringAim))
        {
            lastRingTarget = ringId;
            Throw(state, ringAim);
            return;
        }
        if (WeakestInReach(avatar, out var enemyAim)) Throw(state, enemyAim);
    }

    /// <summary>Where the avatar would be <paramref name="t"/> seconds from now: staying (side 0), or on a wall jump to that side.</summary>
    private static Vector2 Course(Vector2 avatar, int side, float t)
    {
        if (side == 0) return Vector2.Lerp(avatar, Vector2.Zero, MathF.Min(1, t * 10));
        if (t < PullSeconds) return Vector2.Lerp(avatar, new Vector2(side * WallReachX, avatar.Y + 0.3f), t / PullSeconds);
        return Vector2.Lerp(new Vector2(side * WallReachX, avatar.Y + 0.3f), Vector2.Zero, MathF.Min(1, (t - PullSeconds) / ArcSeconds));
    }

    /// <summary>How badly a course is hit in the look-ahead: each touching moment counts, the sooner the more.</summary>
    private float Danger(Vector2 avatar, int side)
    {
        var danger = 0f;
        for (var t = LookStep; t <= LookAheadSeconds; t += LookStep)
        {
            var at = Course(avatar, side, t);
            if (Touches(at, t)) danger += 1f / (t + 0.2f);
        }
        return danger;
    }

    /// <summary>Whether anything seen would touch a point <paramref name="t"/> seconds from now.</summary>
    private bool Touches(Vector2 at, float t)
    {
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring) continue;
            var looks = PlayerView.Looks(go);
            var p = positions[go.Id];
            var velocity = lastPositions.TryGetValue(go.Id, out var before) ? (p - before) * 60f : Vector2.Zero;
            if (looks == BeamLook)
            {
                // A laser stands along its own length, down its local −y.
                var down = Vector3.Transform(-Vector3.UnitY, go.Transform.Rotation);
                if (DistanceToSegment(at, p, p + new Vector2(down.X, down.Y) * Prefabs.EnemyPrefabs.LaserLength) < BeamReach) return true;
                continue;
            }
            if (Vector2.Distance(at, p + velocity * t) < BodyReach) return true;
            // A hopping Puke fires straight at the middle from the lane it lands on.
            if (looks != null && looks.StartsWith(PukeLook, StringComparison.Ordinal) && MathF.Abs(velocity.X) > 0.1f)
            {
                var landing = MathF.Round(p.X / 1.5f + MathF.Sign(velocity.X) * 0.5f) * 1.5f;
                if (MathF.Abs(landing) < 2.5f && MathF.Abs(at.X - landing) < BeamReach + 0.2f && MathF.Sign(at.Y - p.Y) != MathF.Sign(p.Y)) return true;
            }
        }
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * k);
    }

    /// <summary>The enemy within reach that is quickest to kill (Pukes and Sores last), nearest first among equals.</summary>
    private bool WeakestInReach(Vector2 avatar, out Vector2 aim)
    {
        aim = default;
        var best = float.MaxValue;
        var reach = wheelSpeed * ReachSeconds;
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring) continue;
            var looks = PlayerView.Looks(go);
            if (looks == BeamLook) continue;
            var p = positions[go.Id];
            var d = Vector2.Distance(p, avatar);
            if (d >= reach) continue;
            var tough = looks != null && (looks.StartsWith(PukeLook, StringComparison.Ordinal) || looks.StartsWith(SoreLook, StringComparison.Ordinal));
            var score = d + (tough ? reach : 0);
            if (score >= best) continue;
            best = score;
            aim = Lead(go.Id, p, avatar);
        }
        return best < float.MaxValue;
    }
}
