using System.Numerics;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// The skilled player: a practised person, held to what a person can do. It acts only on what has
/// been on screen for <see cref="ReactionFrames"/> (a quarter of a second), taps at most four times
/// a second, and every throw lands within a spread of <see cref="AimSpread"/> around its aim. Each
/// time the wheel is at hand it chooses, in this order:
/// 1. away from a laser, or from a Puke's next firing spot, that stands in its lane: to the far wall;
/// 2. a ring on screen (as the casual player sees them);
/// 3. the weakest enemy within reach: Squirms, Snuffs and Worms before Pukes and Sores;
/// 4. away from an enemy that will be within <see cref="SkilledDanger"/> in <see cref="LookAheadSeconds"/>;
/// 5. every so often a wall jump to the other side.
/// </summary>
internal sealed partial class Autoplayer
{
    /// <summary>Nothing newer on screen than this is reacted to: 0.25 s.</summary>
    public const int ReactionFrames = 15;
    /// <summary>Four taps a second at most.</summary>
    public const int SkilledTapGapFrames = 15;
    /// <summary>The standard deviation of where a throw lands around its aim, in world units, each axis.</summary>
    public const float AimSpread = 0.12f;
    /// <summary>How far ahead it reads an enemy's course.</summary>
    public const float LookAheadSeconds = 0.5f;
    /// <summary>An enemy whose course comes this close is dodged (world units).</summary>
    public const float SkilledDanger = 2.2f;
    /// <summary>A laser or a Puke's firing spot this close across is in the avatar's lane.</summary>
    public const float LaneHalfWidth = 1.1f;

    private const string PukeLook = "Enemies/Puke";
    private const string SoreLook = "Enemies/Sore";

    private readonly Random aimSpread;
    private readonly Dictionary<int, int> firstSeen = new(64);

    private void PlaySkilled(InputState state)
    {
        if (sceneFrames == 1) firstSeen.Clear();
        if (!view.TryFind(Tags.Launcher, out _, out var avatar) || !view.TryFind(Tags.Wheel, out _, out var wheel)) return;
        framesSinceThrow++;
        if (framesSinceThrow is 2 or 3)
        {
            var flown = Vector2.Distance(wheel, lastWheel) * 60f;
            if (flown > 1f) wheelSpeed = flown;
        }
        lastWheel = wheel;
        if (lastRingTarget >= 0) MarkRingReached(wheel);
        WatchMovers();
        for (var i = 0; i < seen.Count; i++) firstSeen.TryAdd(seen[i].Id, host.FrameCount);
        // What is not noticed yet is not there for this player.
        for (var i = seen.Count - 1; i >= 0; i--)
        {
            if (host.FrameCount - firstSeen[seen[i].Id] < ReactionFrames) seen.RemoveAt(i);
        }
        if (Vector2.Distance(wheel, avatar) > AtHandDistance || FramesSinceTap < SkilledTapGapFrames) return;

        if (LaneUnderFire(avatar, out var fireX))
        {
            wallSide = fireX > avatar.X ? -1 : 1;
            if (MathF.Abs(fireX - avatar.X) < 0.3f) wallSide = -wallSide; // straight overhead: the other wall from the last
            if (WallPoint(avatar, wallSide, out var away)) ThrowSpread(state, away);
            return;
        }
        if (BestRing(avatar, out var ringId, out var ringAim))
        {
            lastRingTarget = ringId;
            ThrowSpread(state, ringAim);
            return;
        }
        if (WeakestInReach(avatar, out var enemyAim))
        {
            ThrowSpread(state, enemyAim);
            return;
        }
        if (ComingClose(avatar, out var threatX) || FramesSinceTap >= WallJumpGapFrames)
        {
            wallSide = threatX is { } x ? (x > avatar.X ? -1 : 1) : -wallSide;
            if (WallPoint(avatar, wallSide, out var wallAim)) ThrowSpread(state, wallAim);
        }
    }

    private void ThrowSpread(InputState state, Vector2 aim)
    {
        aim += new Vector2(Gaussian(), Gaussian()) * AimSpread;
        Throw(state, aim);
    }

    private float Gaussian()
    {
        // Box–Muller; 1 - u keeps the logarithm off zero.
        var u = 1.0 - aimSpread.NextDouble();
        var v = aimSpread.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    /// <summary>A laser in the avatar's lane, or a Puke hopping to a spot in it (it fires where it lands).</summary>
    private bool LaneUnderFire(Vector2 avatar, out float x)
    {
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring) continue;
            var looks = PlayerView.Looks(go);
            var p = positions[go.Id];
            if (looks == BeamLook && MathF.Abs(p.X - avatar.X) < LaneHalfWidth)
            {
                x = p.X;
                return true;
            }
            if (looks == null || !looks.StartsWith(PukeLook, StringComparison.Ordinal) || !lastPositions.TryGetValue(go.Id, out var before)) continue;
            // Hopping: it lands on the next lane (1.5 apart) in the way it moves.
            var dx = p.X - before.X;
            if (MathF.Abs(dx) < 1e-4f) continue;
            var landing = MathF.Round(p.X / 1.5f + MathF.Sign(dx) * 0.5f) * 1.5f;
            if (MathF.Abs(landing) < 2.5f && MathF.Abs(landing - avatar.X) < LaneHalfWidth)
            {
                x = landing;
                return true;
            }
        }
        x = 0;
        return false;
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

    /// <summary>An enemy whose course brings it within <see cref="SkilledDanger"/> soon, and where it is across.</summary>
    private bool ComingClose(Vector2 avatar, out float? x)
    {
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring || PlayerView.Looks(go) == BeamLook) continue;
            var p = positions[go.Id];
            var ahead = lastPositions.TryGetValue(go.Id, out var before) ? p + (p - before) * 60f * LookAheadSeconds : p;
            if (MathF.Min(Vector2.Distance(p, avatar), Vector2.Distance(ahead, avatar)) >= SkilledDanger) continue;
            x = p.X;
            return true;
        }
        x = null;
        return false;
    }
}
