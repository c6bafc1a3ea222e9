using System.Globalization;
using System.Numerics;
using System.Text;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

/// <summary>
/// An enemy handed out again after a full life (hit, tinted, flipped, firing, split, killed or
/// cleaned up) plays frame for frame as a new one of its kind: the same trace of place, turn,
/// state, health, tint, picture, parts switched on and kind-specific fields.
/// </summary>
public class EnemyReuseTests
{
    public enum End { Kill, CleanUp, ByItself }

    /// <summary>One kind: where the traced one appears and its set-up, and the different earlier life of the object it reuses.</summary>
    public sealed record Case(string Path, Vector2 At, Vector2 EarlierAt, End EarlierEnd, int Frames, string Setup = "", string EarlierSetup = "")
    {
        public override string ToString() => $"{Path} at {At}";
    }

    public static TheoryData<Case> Cases => new()
    {
        // An ordinary Squirm after a life as a split half (recoiling, entry skipped), killed by tail hits.
        new(ObstaclesManager.SquirmPrefab, new(-5, 3.5f), new(4, 1), End.Kill, 420, EarlierSetup: "bumped"),
        // A split half after a life as an ordinary Squirm that was cleaned up mid-charge.
        new(ObstaclesManager.SquirmPrefab, new(2, -1), new(5, -3.5f), End.CleanUp, 420, Setup: "bumped"),
        new(ObstaclesManager.Squirm1Prefab, new(5, -3.5f), new(-5, 3.5f), End.Kill, 360),
        // The big one splits away by itself in both lives.
        new(ObstaclesManager.Squirm2Prefab, new(-5, 2), new(5, -2), End.ByItself, 600),
        // Upside down below the centre line before, upright now; it crossed and left by itself.
        new(ObstaclesManager.PukePrefab, new(-1, 3), new(1, -3), End.ByItself, 480),
        // Killed while firing, after the bottom zone took one of its lasers.
        new(ObstaclesManager.Puke2Prefab, new(1, -3), new(-1, 3), End.Kill, 480, EarlierSetup: "lose a laser"),
        // On the right (flipped) and tinted red before, on the left now.
        new(ObstaclesManager.SnuffPrefab, new(-1, 0), new(1, 0), End.Kill, 360, Setup: "goal 1 wait 2", EarlierSetup: "goal 0 wait 1"),
        new(ObstaclesManager.Snuff1Prefab, new(1, 0), new(-1, 0), End.CleanUp, 360, Setup: "goal -2 wait 1", EarlierSetup: "goal 3 wait 5"),
        // Angered by its shell before, hooked away by its body.
        new("Enemies/Sore", new(1, 1), new(-1, 2), End.Kill, 240),
        new("Enemies/Worm", new(0, -7), new(0, -4), End.CleanUp, 240),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reused_enemy_plays_exactly_as_a_new_one(Case c)
    {
        List<string> fresh;
        using (var fx = Quiet(new EnemyFixture()))
        {
            var go = Spawn(fx, c.Path, c.At, c.Setup);
            Assert.Equal(0, go.Reuses);
            fresh = Play(fx, go, c.Frames);
        }

        using (var fx = Quiet(new EnemyFixture()))
        {
            var earlier = Spawn(fx, c.Path, c.EarlierAt, c.EarlierSetup);
            Live(fx, earlier, c.EarlierEnd, c.EarlierSetup == "lose a laser");
            Assert.True(earlier.IsSpare);
            for (var i = 0; i < 30; i++) fx.Frame(); // the freeze and the wheel's retraction settle

            var again = Spawn(fx, c.Path, c.At, c.Setup);
            Assert.Same(earlier, again);
            Assert.Equal(1, again.Reuses);
            var reused = Play(fx, again, c.Frames);
            Assert.Equal(fresh, reused);
        }
    }

    /// <summary>The avatar's box off, so enemies pass it by and both lives meet the same scene; enemies sturdy enough to outlive two hits.</summary>
    private static EnemyFixture Quiet(EnemyFixture fx)
    {
        fx.Launcher.GetComponent<BoxCollider>()!.enabled = false;
        ObstaclesManager.enemyHealthMult = 3;
        return fx;
    }

    private static GameObject Spawn(EnemyFixture fx, string path, Vector2 at, string setup)
    {
        var go = fx.Host.Instantiate(path, new Vector3(at, 0), Quaternion.Identity);
        var parts = setup.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (setup == "bumped")
        {
            go.Transform.RotateZ(45);
            go.GetComponent<Squirm>()!.SetBumped();
        }
        else if (parts.Length == 4 && parts[0] == "goal")
        {
            go.GetComponent<Snuff>()!.SetGoalAndWait(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        return go;
    }

    /// <summary>Hits at two moments, then the N frames, recording one line per frame.</summary>
    private static List<string> Play(EnemyFixture fx, GameObject go, int frames)
    {
        var trace = new List<string>(frames);
        for (var i = 0; i < frames; i++)
        {
            if (i == 40 || i == 150) Strike(go);
            fx.Frame();
            trace.Add(Describe(go));
        }
        return trace;
    }

    /// <summary>An earlier life unlike the traced one: struck, partly cleaned up, and ended as asked.</summary>
    private static void Live(EnemyFixture fx, GameObject go, End end, bool loseALaser)
    {
        for (var i = 0; i < 70; i++)
        {
            if (i == 20 || i == 60) Strike(go);
            if (i == 65 && loseALaser)
                fx.Host.Recycle(go.Transform.Children[0].GameObject); // as the bottom zone takes a laser that reaches it
            fx.Frame();
        }
        switch (end)
        {
            case End.Kill:
                for (var i = 0; i < 600 && !go.IsSpare; i++)
                {
                    if (go.GetComponent<Sore>() is { } sore) sore.Hooked();
                    else Strike(go);
                    fx.Frame();
                }
                break;
            case End.CleanUp:
                fx.Host.Recycle(go);
                break;
            case End.ByItself:
                for (var i = 0; i < 1200 && !go.IsSpare; i++) fx.Frame();
                break;
        }
    }

    /// <summary>What the wheel does to the kind: the tail of a Squirm, the shell of a Sore, the body of the others.</summary>
    private static void Strike(GameObject go)
    {
        if (go.IsSpare) return;
        if (go.GetComponentInChildren<Squirmtail>() is { } tail) tail.Hooked();
        else if (go.GetComponentInChildren<SoreShell>() is { } shell) shell.Hooked();
        else go.GetComponent<Enemy>()!.Hooked();
    }

    private static string Describe(GameObject go)
    {
        var s = new StringBuilder();
        var t = go.Transform;
        s.Append(CultureInfo.InvariantCulture, $"spare={go.IsSpare} on={go.ActiveSelf} at={F(t.Position)} up={F(t.Up)} scale={F(t.LocalScale)}");
        if (go.IsSpare) return s.ToString();
        var enemy = go.GetComponent<Enemy>()!;
        s.Append(CultureInfo.InvariantCulture, $" hp={enemy.Health} delay={enemy.HitDelay} tinted={enemy.Tinted} damage={enemy.getDamage()} reason={enemy.getKillReason()}");
        var sr = go.GetComponent<SpriteRenderer>()!;
        s.Append(CultureInfo.InvariantCulture, $" colour={sr.color} flip={sr.flipX}/{sr.flipY} picture={sr.sprite?.ResourcePath}#{sr.sprite?.Frame}");
        if (go.GetComponent<Animator>() is { } animator) s.Append(" anim=").Append(animator.CurrentState?.Name);
        if (go.GetComponent<Rigidbody>() is { } rb) s.Append(" v=").Append(F(new Vector3(rb.velocity, rb.angularVelocity)));
        foreach (var child in t.Children)
        {
            var part = child.GameObject;
            s.Append(CultureInfo.InvariantCulture, $" [{part.Name} on={part.ActiveSelf} at={F(child.LocalPosition)}");
            if (part.GetComponent<SoreShell>() is { } shell)
            {
                // The spin's sense is a random draw at each start; its amount is what a reuse must restart.
                var angle = MathF.Abs(MathF.Atan2(child.Up.X, child.Up.Y));
                s.Append(CultureInfo.InvariantCulture, $" spinning={shell.Direction != 0} turned={angle:F4}");
            }
            foreach (var col in part.Components)
                if (col is Collider collider) s.Append(" collider=").Append(collider.enabled);
            s.Append(']');
        }
        switch (enemy)
        {
            case Squirm q:
                s.Append(CultureInfo.InvariantCulture, $" state={q.CurrentState} goal={F(q.StartPos)} bumped={q.StartedBumped} wait={q.WaitTimer:F4} recoil={q.BouncebackSpeed:F4}");
                break;
            case Puke p:
                s.Append(CultureInfo.InvariantCulture, $" lanes={p.CurrLane}>{p.GoalLane} dir={p.MoveDir} face={p.FaceDir} lasers={p.Blasts.Count}");
                break;
            case Snuff n:
                s.Append(CultureInfo.InvariantCulture, $" state={n.CurrentState} tint={n.Tint} wait={n.GetWaitTimer():F4}");
                break;
            case Sore r:
                s.Append(CultureInfo.InvariantCulture, $" v={F(r.Velocity)} angry={r.Angry} anger={r.AngerMult:F4}");
                break;
            case Worm w:
                s.Append(CultureInfo.InvariantCulture, $" speed={w.Speed} box={w.HitBoxOn}");
                break;
        }
        return s.ToString();
    }

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F4},{v.Y:F4},{v.Z:F4})");
}
