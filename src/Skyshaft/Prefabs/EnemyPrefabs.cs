using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>
/// The enemies' prefabs, one for each variant of the enemy file, "Enemies/" and its name. Each
/// variant's tuning is all in that file, and the later variants are the harder ones, as the start-screen tips promise: Squirm1 is the quick
/// one, Squirm2 the big parent that splits; Pukes carry more lasers the higher they come; Snuff1
/// is the sturdier walker.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>How far a Puke's lasers reach from its mouth: past the avatar's spot at the centre.</summary>
    public const float LaserLength = 6.5f;

    /// <summary>Every kind is reusable: a dead or cleaned-up enemy is put away and handed out for the next spawn of its kind.</summary>
    public static void Register(GameHost host)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer is not (Layers.Snuff or Layers.Wheel or Layers.Avatar or Layers.CleanUp))
                host.Physics.IgnoreLayerCollision(Layers.Snuff, layer);
        }
        // One line for each of the enemy kinds: its variants' builder, or its own prefab's.
        var prefabs = host.Prefabs;
        var enemies = GameData.Current.Enemies;
        Variants(prefabs, enemies, EnemyKinds.Squirm, BuildSquirm);
        Variants(prefabs, enemies, EnemyKinds.Puke, BuildPuke);
        Variants(prefabs, enemies, EnemyKinds.Snuff, BuildSnuff);
        Own(prefabs, EnemyKinds.Sore, BuildSore);
        Own(prefabs, EnemyKinds.Worm, BuildWorm);
    }

    /// <summary>A prefab for each variant of <paramref name="kind"/>, "Enemies/" and its name, drawn with its look.</summary>
    private static void Variants<T>(PrefabRegistry prefabs, EnemiesFile enemies, EnemyKind.Tuned<T> kind, Action<GameObject, string, T> build) where T : EnemyVariant
    {
        foreach (var (name, t) in kind.Variants(enemies)) prefabs.Register(PatternTable.EnemyPrefabPath(name), go => build(go, t.Look ?? name, t), reusable: true);
    }

    /// <summary>The one prefab of a kind without variants, "Enemies/" and its name.</summary>
    private static void Own(PrefabRegistry prefabs, EnemyKind.Fixed kind, Action<GameObject> build) =>
        prefabs.Register(PatternTable.EnemyPrefabPath(kind.Name), build, reusable: true);

    /// <summary>What every kind takes from its variant when the variant says it: the kill's fuel (each builder sets its kind's contact damage).</summary>
    private static void Tune(Enemy e, EnemyVariant t)
    {
        if (t.FuelReward is { } fuel) e.fuelShare = fuel;
    }

    /// <summary>
    /// One body for the enemy and its children's hit boxes (a Squirm's tail, a Puke's lasers), so
    /// the physics never tests them against each other. It is moved by its transform alone: no
    /// gravity, no spin, and sensors only, so nothing pushes it.
    /// </summary>
    private static void AddSharedBody(GameObject go) =>
        go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });

    /// <summary>Head (tag "Squirm": armoured head and body) and a tail child (tag "SquirmTail"), the one soft spot.</summary>
    private static void BuildSquirm(GameObject go, string look, SquirmVariant t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Squirm;
        go.Transform.LocalScale = new Vector3(t.Scale, t.Scale, 1);
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = DrawOrder.EnemyBody; });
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
            s.isBig = t.Splits;
            s.killText = t.KillText;
            if (t.HealthMult is { } health) s.healthMult = health;
            if (t.Damage is { } damage) s.contactDamage = damage;
            Tune(s, t);
        });

        var tail = go.Host.CreateChild(go, "Tail", new Vector3(0, -1f, 0));
        tail.Tag = Tags.SquirmTail;
        tail.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path + "_tail"); sr.sortingOrder = DrawOrder.EnemyTail; });
        tail.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.3f; c.offset = new Vector2(0, -0.25f); });
        tail.AddComponent<Squirmtail>(s => s.squirm = squirm);
    }

    /// <summary>The body (tag "Enemy") and its lasers, child objects along its local −y that it switches on to fire.</summary>
    private static void BuildPuke(GameObject go, string look, PukeVariant t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Enemy;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = DrawOrder.EnemyBody; });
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
            p.killText = t.KillText;
            if (t.HealthMult is { } health) p.healthMult = health;
            if (t.Damage is { } damage) p.contactDamage = damage;
            Tune(p, t);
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
                sr.sortingOrder = DrawOrder.Laser;
            });
            laser.AddComponent<Animator>(a => a.AddState("Blast", beam, beamFps));
            laser.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(0.25f, LaserLength); c.offset = new Vector2(0, -LaserLength / 2); });
            laser.AddComponent<Blast>();
        }
    }

    /// <summary>A walker (tag "Enemy") whose trigger covers its body, so Snuffs on one wall meet.</summary>
    private static void BuildSnuff(GameObject go, string look, SnuffVariant t)
    {
        var assets = go.Host.Assets;
        var path = "Enemies/" + look;
        go.Tag = Tags.Enemy;
        go.Layer = Layers.Snuff;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(path); sr.sortingOrder = DrawOrder.EnemyBody; });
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
            s.killText = t.KillText;
            if (t.Damage is { } damage) s.contactDamage = damage;
            Tune(s, t);
        });
    }

    /// <summary>The body (tag "Enemy") and its spinning shell, a child with four hit boxes on its four plates and gaps between them.</summary>
    private static void BuildSore(GameObject go)
    {
        var assets = go.Host.Assets;
        go.Tag = Tags.Enemy;
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Sore"); sr.sortingOrder = DrawOrder.EnemyBody; });
        go.AddComponent<CircleCollider>(c => { c.isTrigger = true; c.radius = 0.45f; });
        go.AddComponent<Sore>();

        var shell = go.Host.CreateChild(go, "Shell");
        shell.Tag = Tags.Enemy;
        shell.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Sore_shell"); sr.sortingOrder = DrawOrder.EnemyShell; });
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
        go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Enemies/Worm"); sr.sortingOrder = DrawOrder.WormHead; });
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
            sr.sortingOrder = DrawOrder.EnemyShell;
        });
    }
}
