using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Names;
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

    public const string Stars = "Background/Stars";

    /// <summary>The backing strip reaches past the tallest view (half height 6.4 at 9:21).</summary>
    public const float WallBackingHeight = 16f;

    /// <summary>The ring's trigger, a little inside its drawn rim so a throw must be honest.</summary>
    private const float RingRadius = 0.7f;

    public static void Register(GameHost host)
    {
        var assets = host.Assets;
        // Reusable, so a held tile can be handed out anew as it scrolls off (see Wall).
        host.Prefabs.Register(WallTile, go =>
        {
            go.Tag = Tags.Wall;
            var sprite = assets.Sprite("Walls/Wall0");
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = sprite; sr.sortingOrder = DrawOrder.Wall; });
            go.AddComponent<BoxCollider>(c =>
            {
                c.size = sprite.WorldSize;
                c.scrolls = true;
            });
        }, reusable: true);
        // Loose tiles drop in all through a climb: one that has fallen out is kept for the next.
        host.Prefabs.Register(BackgroundTile, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Tile"); sr.sortingOrder = DrawOrder.BackgroundTile; }), reusable: true);
        host.Prefabs.Register(Pipes, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Pipes"); sr.sortingOrder = DrawOrder.Pipes; }));
        host.Prefabs.Register(Scaffolding, go =>
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite("Background/Scaffolding"); sr.sortingOrder = DrawOrder.Scaffolding; }));
        host.Prefabs.Register(ObstaclesManager.RingPrefab, go =>
        {
            go.Tag = Tags.Ring;
            var frames = assets.SpriteFrames("Ring");
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = frames[0]; sr.sortingOrder = DrawOrder.Ring; });
            go.AddComponent<Animator>(a => a.AddState("glow", frames, assets.SpriteFps("Ring")));
            go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            go.AddComponent<CircleCollider>(c => { c.radius = RingRadius; c.isTrigger = true; });
            go.AddComponent<Ring>();
        }, reusable: true);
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
                foreach (var level in Data.GameData.Current.Levels.Levels)
                {
                    if (assets.LevelPath(level.Name, "walls") is not { } set) continue;
                    var frames = assets.SpriteFrames(set);
                    if (frames.Length < 4) throw new AssetException(set, $"has {frames.Length} wall tiles where the walls need 4");
                    w.levelTiles[level.Name] = [frames[0], frames[1], frames[2], frames[3]];
                }
            });
            var backing = host.CreateChild(wall, "Backing");
            var picture = Tile(0);
            backing.AddComponent<SpriteRenderer>(sr =>
            {
                sr.sprite = picture;
                sr.flipX = flipped;
                sr.drawMode = SpriteDrawMode.Tiled;
                sr.size = new Vector2(picture.WorldSize.X, WallBackingHeight);
                sr.sortingOrder = DrawOrder.WallBacking;
            });
            backing.AddComponent<Scenery.WallBacking>(b => b.period = picture.WorldSize.Y);
        }
        var background = host.CreateObject("Background");
        background.AddComponent<Scenery.BackGroundManager>(b =>
        {
            b.tilePrefab = BackgroundTile;
            b.pipes = Pipes;
            b.scaffholding = Scaffolding;
            b.maxDelay = BackgroundTileSpacing;
            b.plate = assets.Sprite("Background/Tile");
            foreach (var level in Data.GameData.Current.Levels.Levels)
            {
                if (assets.LevelPath(level.Name, "piece") is { } piece) b.levelPieces[level.Name] = assets.Sprite(piece);
            }
        });
        BuildLevelTint(host, background);
    }

    /// <summary>
    /// The star layer behind everything and the component that colours the sky, the background
    /// pieces and the stars by level. Made after the background, so it runs after it each frame and
    /// a piece is tinted in the frame it appears.
    /// </summary>
    private static Scenery.LevelTint BuildLevelTint(GameHost host, GameObject background)
    {
        var assets = host.Assets;
        var stars = host.CreateObject("Stars").AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = assets.Sprite(Stars);
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = StarsSize;
            sr.sortingOrder = DrawOrder.Stars;
        });
        var names = Data.GameData.Current.Levels.Levels.ConvertAll(l => l.Name);
        var count = names.Count;
        var sky = new Color[count];
        var tiles = new Color[count];
        var starColors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            sky[i] = Data.GameData.Current.LevelColour(assets, names[i], "background");
            tiles[i] = Data.GameData.Current.LevelColour(assets, names[i], "tiles");
            starColors[i] = Data.GameData.Current.LevelColour(assets, names[i], "stars");
        }
        return host.CreateObject("LevelTint").AddComponent<Scenery.LevelTint>(t =>
        {
            t.levelNames = [.. names];
            t.backgroundColors = sky;
            t.tileColors = tiles;
            t.starColors = starColors;
            t.background = background;
            t.stars = stars;
        });
    }

    /// <summary>The star layer covers the widest and the tallest view the camera shows.</summary>
    public static readonly Vector2 StarsSize = new(8, 16);

    /// <summary>Wall tiles stand with their inner face at x ±2.15, just outside the lane enemies use.</summary>
    public const float WallX = 2.65f;

    /// <summary>World units between two loose background tiles.</summary>
    public const float BackgroundTileSpacing = 2.5f;
}
