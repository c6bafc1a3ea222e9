using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>
/// The enemies' prefabs. Each numbered variant keeps all its tuning in one place below, and the
/// later variants are the harder ones, as the start-screen tips promise: Squirm1 is the quick
/// one, Squirm2 the big parent that splits; Pukes carry more lasers the higher they come; Snuff1
/// is the sturdier walker.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>Draw order: lasers behind the bodies, the bodies behind the walls (20), so that
    /// Pukes waiting outside the walls stay hidden.</summary>
    public const int LaserOrder = 10;
    public const int TailOrder = 11;
    public const int BodyOrder = 12;
    public const int ShellOrder = 13;

    /// <summary>How far a Puke's lasers reach from its mouth: past the avatar's spot at the centre.</summary>
    public const float LaserLength = 6.5f;

    /// <summary>A Squirm's tuning: dash speed (units/s), charge, recoil and turn times (s), whether it
    /// splits at its first wall strike, and its drawn size.</summary>
    public readonly record struct SquirmTuning(float DashSpeed, float ChargeTime, float WaitTime, float TurnTime, bool IsBig, float Scale);

    /// <summary>A Puke's tuning: seconds of firing at each lane, seconds of each hop, and the angles
    /// of its lasers from straight out of its mouth (degrees).</summary>
    public readonly record struct PukeTuning(float PukeDelay, float MoveDelay, float[] LaserAngles);

    /// <summary>A Snuff's tuning: distance of its walking line from the centre (on the walls' face),
    /// its downward step per frame and its health relative to other enemies.</summary>
    public readonly record struct SnuffTuning(float XOffset, float WalkSpeed, float HealthMult);

    // The ordinary Squirm: what the generator places lowest and what a split leaves behind.
    public static readonly SquirmTuning Squirm = new(DashSpeed: 6f, ChargeTime: 1.2f, WaitTime: 0.6f, TurnTime: 0.5f, IsBig: false, Scale: 1f);
    // The quick one from "Space" up: a faster dash after a shorter aim, less time to hit its tail.
    public static readonly SquirmTuning Squirm1 = new(DashSpeed: 8.5f, ChargeTime: 0.8f, WaitTime: 0.4f, TurnTime: 0.35f, IsBig: false, Scale: 1f);
    // The big parent from "Outer Space" up: slow and deliberate, but it splits into two ordinary Squirms.
    public static readonly SquirmTuning Squirm2 = new(DashSpeed: 4.5f, ChargeTime: 1.5f, WaitTime: 0.8f, TurnTime: 0.6f, IsBig: true, Scale: 1.4f);

    // One laser straight ahead.
    public static readonly PukeTuning Puke = new(PukeDelay: 1f, MoveDelay: 1f, LaserAngles: [0f]);
    // Two lasers in a V, firing a little longer, hopping a little quicker.
    public static readonly PukeTuning Puke1 = new(PukeDelay: 1.2f, MoveDelay: 0.9f, LaserAngles: [-20f, 20f]);
    // Three lasers in a fan, the longest bursts and the quickest hops.
    public static readonly PukeTuning Puke2 = new(PukeDelay: 1.4f, MoveDelay: 0.8f, LaserAngles: [-30f, 0f, 30f]);

    // Three hits at the first level's multiplier, so its pink and red warnings both show.
    public static readonly SnuffTuning Snuff = new(XOffset: 2.15f, WalkSpeed: 0.03f, HealthMult: 3f);
    // The heavy walker of the high levels: slower, and five hits' worth per multiplier.
    public static readonly SnuffTuning Snuff1 = new(XOffset: 2.15f, WalkSpeed: 0.02f, HealthMult: 5f);

    /// <summary>Every kind is reusable: a dead or cleaned-up enemy is put away and handed out for the next spawn of its kind.</summary>
    public static void Register(GameHost host)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer is not (Layers.Snuff or Layers.Wheel or Layers.Avatar or Layers.CleanUp))
                host.Physics.IgnoreLayerCollision(Layers.Snuff, layer);
        }
        var prefabs = host.Prefabs;
        prefabs.Register(ObstaclesManager.SquirmPrefab, go => BuildSquirm(go, "Squirm", Squirm), reusable: true);
        prefabs.Register(ObstaclesManager.Squirm1Prefab, go => BuildSquirm(go, "Squirm1", Squirm1), reusable: true);
        prefabs.Register(ObstaclesManager.Squirm2Prefab, go => BuildSquirm(go, "Squirm2", Squirm2), reusable: true);
        prefabs.Register(ObstaclesManager.PukePrefab, go => BuildPuke(go, "Puke", Puke), reusable: true);
        prefabs.Register(ObstaclesManager.Puke1Prefab, go => BuildPuke(go, "Puke1", Puke1), reusable: true);
        prefabs.Register(ObstaclesManager.Puke2Prefab, go => BuildPuke(go, "Puke2", Puke2), reusable: true);
        prefabs.Register(ObstaclesManager.SnuffPrefab, go => BuildSnuff(go, "Snuff", Snuff), reusable: true);
        prefabs.Register(ObstaclesManager.Snuff1Prefab, go => BuildSnuff(go, "Snuff1", Snuff1), reusable: true);
        prefabs.Register("Enemies/Sore", BuildSore, reusable: true);
        prefabs.Register("Enemies/Worm", BuildWorm, reusable: true);
    }

    /// <summary>
    /// One body for the enemy and its children's hit boxes (a Squirm's tail, a Puke's lasers), so
    /// the physics never tests them against each other. It is moved by its transform alone: no
    /// gravity, no spin, and sensors only, so nothing pushes it.
    /// </summary>
    private static void AddSharedBody(GameObject go) =>
        go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });

    /// <summary>Head (tag "Squirm": armoured head and body) and a tail child (tag "SquirmTail"), the one soft spot.</summary>
    private static void BuildSquirm(GameObject go, string look, SquirmTuning t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Squirm;
        go.Transform.LocalScale = new Vector3(t.Scale, t.Scale, 1);
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = BodyOrder; });
        go.AddComponent<Animator>(a =>
        {
            a.AddState(look, assets.SpriteFrames(path), assets.SpriteFps(path));
            a.AddState(look + "_Attacking", assets.SpriteFrames(path + "_Attacking"), assets.SpriteFps(path + "_Attacking"), Enemies.Squirm.AttackingParameter);
        });
        AddSharedBody(go);
        go.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.38f; });
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(0.45f, 0.85f); c.offset = new Vector2(0, -0.62f); });
        var squirm = go.AddComponent<Squirm>(s =>
        {
            s.dashSpeed = t.DashSpeed;
            s.chargeTimerMax = t.ChargeTime;
            s.waitTimerMax = t.WaitTime;
            s.turnTimerMax = t.TurnTime;
            s.isBig = t.IsBig;
        });

        var tail = go.Host.CreateChild(go, "Tail", new Vector3(0, -1f, 0));
        tail.Tag = Tags.SquirmTail;
        tail.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path + "_tail"); sr.sortingOrder = TailOrder; });
        tail.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.3f; c.offset = new Vector2(0, -0.25f); });
        tail.AddComponent<Squirmtail>(s => s.squirm = squirm);
    }

    /// <summary>The body (tag "Enemy") and its lasers, child objects along its local −y that it switches on to fire.</summary>
    private static void BuildPuke(GameObject go, string look, PukeTuning t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Enemy;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = BodyOrder; });
        go.AddComponent<Animator>(a =>
        {
            a.AddState(look, assets.SpriteFrames(path), assets.SpriteFps(path));
            a.AddState(look + "_Attacking", assets.SpriteFrames(path + "_Attacking"), assets.SpriteFps(path + "_Attacking"), Enemies.Puke.AttackingParameter);
        });
        AddSharedBody(go);
        go.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.55f; });
        go.AddComponent<Puke>(p =>
        {
            p.pukeDelay = t.PukeDelay;
            p.moveDelay = t.MoveDelay;
        });

        var beam = assets.SpriteFrames("Enemies/Blast");
        var beamFps = assets.SpriteFps("Enemies/Blast");
        foreach (var angle in t.LaserAngles)
        {
            var laser = go.Host.CreateChild(go, "Blast", new Vector3(0, -0.3f, 0));
            laser.Tag = Tags.Enemy;
            laser.Transform.LocalRotation = Angles.AboutZ(angle);
            laser.AddComponent<SpriteRenderer>(sr =>
            {
                sr.sprite = beam[0];
                sr.drawMode = SpriteDrawMode.Tiled;
                sr.size = new Vector2(beam[0].WorldSize.X, LaserLength);
                sr.sortingOrder = LaserOrder;
            });
            laser.AddComponent<Animator>(a => a.AddState("Blast", beam, beamFps));
            laser.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(0.25f, LaserLength); c.offset = new Vector2(0, -LaserLength / 2); });
            laser.AddComponent<Blast>();
        }
    }

    /// <summary>A walker (tag "Enemy") whose trigger covers its body, so Snuffs on one wall meet.</summary>
    private static void BuildSnuff(GameObject go, string look, SnuffTuning t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Enemy;
        go.Layer = Layers.Snuff;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = BodyOrder; });
        go.AddComponent<Animator>(a =>
        {
            a.AddState(look + "_sleeping", assets.SpriteFrames(path + "_sleeping"), 0);
            a.AddState(look + "_Walking", assets.SpriteFrames(path + "_Walking"), assets.SpriteFps(path + "_Walking"), Enemies.Snuff.WalkingParameter);
        });
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(1.5f, 1f); c.offset = new Vector2(0, 0.55f); });
        go.AddComponent<Snuff>(s =>
        {
            s.xoffset = t.XOffset;
            s.walkSpeed = t.WalkSpeed;
            s.healthMult = t.HealthMult;
        });
    }

    /// <summary>The body (tag "Enemy") and its spinning shell, a child with four hit boxes on its four plates and gaps between them.</summary>
    private static void BuildSore(GameObject go)
    {
        var assets = go.Host.Assets;
        go.Tag = Tags.Enemy;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Sore"); sr.sortingOrder = BodyOrder; });
        go.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.45f; });
        go.AddComponent<Sore>();

        var shell = go.Host.CreateChild(go, "Shell");
        shell.Tag = Tags.Enemy;
        shell.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Sore_shell"); sr.sortingOrder = ShellOrder; });
        for (var k = 0; k < 4; k++)
        {
            var a = (41f + 90f * k) * Angles.Deg2Rad;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f;
            shell.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.3f; c.offset = at; });
        }
        shell.AddComponent<SoreShell>();
    }

    /// <summary>The head (tag "Enemy", its hit box) and the long body below it (tag "Worm", no collider).</summary>
    private static void BuildWorm(GameObject go)
    {
        var assets = go.Host.Assets;
        go.Tag = Tags.Enemy;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Worm"); sr.sortingOrder = ShellOrder + 1; });
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(4.5f, 2.6f); c.offset = new Vector2(0, 1f); });
        go.AddComponent<Worm>();

        var body = go.Host.CreateChild(go, "Body", new Vector3(0, -0.9f, 0));
        body.Tag = Tags.Worm;
        var ring = assets.Sprite("Enemies/Worm_body");
        body.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = ring;
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = new Vector2(ring.WorldSize.X, 12f);
            sr.sortingOrder = ShellOrder;
        });
    }
}
