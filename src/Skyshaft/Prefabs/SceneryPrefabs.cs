using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>The walls' tiles, the background pieces and the ring.</summary>
public static class SceneryPrefabs
{
    public const string WallTile = "Walls/WallTile";
    public const string BackgroundTile = "Background/Tile";
    public const string Pipes = "Background/Pipes";
    public const string Scaffolding = "Background/Scaffolding";
    public const string Ring = "Ring";

    /// <summary>Draw order of the scenery, back to front; enemies and the avatar stand in front.</summary>
    public const int BackgroundTileOrder = -40;
    public const int PipesOrder = -30;
    public const int ScaffoldingOrder = -20;
    public const int WallOrder = 20;
    public const int RingOrder = 5;

    /// <summary>The ring's trigger, a little inside its drawn rim so a throw must be honest.</summary>
    private const float RingRadius = 0.7f;

    public static void Register(GameHost host)
    {
        var assets = host.Assets;
        host.Prefabs.Register(WallTile, go =>
        {
            go.Tag = "Wall";
            var sprite = assets.Sprite("Walls/Wall0");
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = sprite; sr.sortingOrder = WallOrder; });
            go.AddComponent<BoxCollider>(c => c.size = sprite.WorldSize);
        });
        host.Prefabs.Register(BackgroundTile, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Tile"); sr.sortingOrder = BackgroundTileOrder; }));
        host.Prefabs.Register(Pipes, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Pipes"); sr.sortingOrder = PipesOrder; }));
        host.Prefabs.Register(Scaffolding, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Scaffolding"); sr.sortingOrder = ScaffoldingOrder; }));
        host.Prefabs.Register(Ring, go =>
        {
            go.Tag = "Ring";
            var frames = assets.SpriteFrames("Ring");
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = frames[0]; sr.sortingOrder = RingOrder; });
            go.AddComponent<Animator>(a => a.AddState("glow", frames, assets.SpriteFps("Ring")));
            go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            go.AddComponent<CircleCollider>(c => { c.radius = RingRadius; c.isTrigger = true; });
            go.AddComponent<Ring>();
        });
    }

    /// <summary>The two side walls and the background, as the scene "Main" sets them up.</summary>
    public static void BuildScenery(GameHost host)
    {
        var assets = host.Assets;
        Sprite Tile(int i) => assets.Sprite($"Walls/Wall{i}");
        foreach (var (x, flipped) in new[] { (-WallX, false), (WallX, true) })
        {
            var wall = host.CreateObject(flipped ? "Right Wall" : "Left Wall");
            wall.Transform.Position = new Vector3(x, 0, 0);
            wall.AddComponent<Scenery.Wall>(w =>
            {
                w.tilePrefab = WallTile;
                w.flipped = flipped;
                w.tile1 = Tile(0);
                w.tile2 = Tile(1);
                w.tile3 = Tile(2);
                w.tile4 = Tile(3);
            });
        }
        host.CreateObject("Background").AddComponent<Scenery.BackGroundManager>(b =>
        {
            b.tilePrefab = BackgroundTile;
            b.pipes = Pipes;
            b.scaffholding = Scaffolding;
            b.maxDelay = BackgroundTileSpacing;
        });
    }

    /// <summary>Wall tiles stand with their inner face at x ±2.15, just outside the lane enemies use.</summary>
    public const float WallX = 2.65f;

    /// <summary>World units between two loose background tiles.</summary>
    public const float BackgroundTileSpacing = 2.5f;
}
