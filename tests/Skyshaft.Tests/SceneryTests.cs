/*
 * Checks how walls, background, camera and chain links move and look by stepping a GameHost frame
 * by frame and reading positions back. SceneryTests mostly builds a bare scene with NewScene, sets
 * SpeedOnlyLauncher.Speed by hand and works out each frame's fall from it; its test over climb
 * heights plays a real run through RunHost instead. CameraTests and ChainLookTests build hosts of
 * their own. A new wall or background gets at least one frame before its pieces are read, so that
 * they have been laid out.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Scenery;

namespace Skyshaft.Tests;

/// <summary>An avatar whose climbing speed the test sets, with none of the real avatar's behaviour.</summary>
internal sealed class SpeedOnlyLauncher : Launcher
{
    public float Speed;
    public override float GetSpeed() => Speed;
    protected override void Start() { }
    protected override void Update() { }
}

public class SceneryTests
{
    private static readonly Sprite TileSprite = new("Test/Tile", "", 0, 0, 0, 16, 24, new Vector2(0.5f, 0.5f), 16); // 1.5 units high

    /// <summary>
    /// Builds a host with a GUID-named data folder, so no two tests share files, and a fixed seed.
    /// The caller adds the wall or background itself, after the avatar is in the scene.
    /// </summary>
    private static (GameHost host, SpeedOnlyLauncher launcher) NewScene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir, Seed = 3 });
        // The freeze flag is static and outlives a host. Walls_stand_still_while_frozen leaves it
        // true, so without this line a later test's walls could stand still.
        GameFreeze.on = false;
        // Each scenery prefab is a bare renderer with the same tile sprite, so the arithmetic in
        // the tests does not depend on real art.
        foreach (var path in new[] { "Walls/WallTile", "Background/Tile", "Background/Pipes", "Background/Scaffolding" })
            host.Prefabs.Register(path, go => go.AddComponent<SpriteRenderer>(sr => sr.sprite = TileSprite));
        var launcher = host.CreateObject("Avatar", Tags.Launcher).AddComponent<SpeedOnlyLauncher>();
        return (host, launcher);
    }

    /// <summary>
    /// All four looks are the same sprite, so whichever one a tile is given, its height stays 1.5
    /// and the expected spacing holds.
    /// </summary>
    private static Wall AddWall(GameHost host) =>
        host.CreateObject("Wall").AddComponent<Wall>(w => w.tile1 = w.tile2 = w.tile3 = w.tile4 = TileSprite);

    [Fact]
    public void Wall_column_spans_minus_6_to_6_without_gaps_and_stands_still_at_speed_0()
    {
        var (host, _) = NewScene();
        var wall = AddWall(host);
        host.Frame(1f / 60);
        var ys = wall.Tiles.Select(t => t.Transform.Position.Y).ToArray();
        // Tiles runs from top to bottom: index 0 is the highest and the last is the lowest. From
        // -6 up to 6 in steps of 1.5 takes nine tiles.
        Assert.Equal(-6f, ys[^1]);
        Assert.True(ys[0] >= 6f);
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.Equal(1.5f, p.First - p.Second, 4));
        for (var i = 0; i < 30; i++) host.Frame(1f / 60);
        Assert.Equal(ys, wall.Tiles.Select(t => t.Transform.Position.Y));
    }

    [Fact]
    public void Wall_recycles_a_tile_only_once_it_is_below_minus_6_and_places_it_12_higher()
    {
        var (host, launcher) = NewScene();
        var wall = AddWall(host);
        host.Frame(1f / 60);
        var count = wall.Tiles.Count;

        launcher.Speed = 30f; // 0.3 units a frame: the bottom tile at -6 goes to -6.3
        host.Frame(1f / 60);
        Assert.Equal(count, wall.Tiles.Count);
        // The tile at -6.3 is placed 12 higher, at 5.7, and becomes the first in the list. The old
        // top tile has also fallen from 6 to 5.7, so the two now coincide.
        Assert.Equal(5.7f, wall.Tiles[0].Transform.LocalPosition.Y, 4);
        Assert.True(wall.Tiles.All(t => !t.IsDestroying || t.Transform.Position.Y < -6f));

        launcher.Speed = 5f; // 0.05 units a frame, whatever the frame time
        // A frame of 0.2 s must move the tiles no further than one of 1/60 s, because the fall is
        // speed times 0.01 per frame and not per second.
        var before = wall.Tiles[^1].Transform.Position.Y;
        host.Frame(0.2f);
        Assert.Equal(before - 0.05f, wall.Tiles[^1].Transform.Position.Y, 4);

        // 600 frames at 0.05 are 30 units, so each tile goes round the 12-unit column at least
        // twice. Distinct drops the coinciding pair, which would otherwise show a gap of 0.
        for (var i = 0; i < 600; i++)
        {
            host.Frame(1f / 60);
            // The first recycled tile lands on the old top tile; the rest keep their spacing.
            var ys = wall.Tiles.Select(t => t.Transform.Position.Y).Distinct().Order().ToArray();
            Assert.All(ys.Zip(ys.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.001f, 1.501f));
            // Just after the bottom tile is recycled the next one is the lowest, at about -6 + 1.5
            // = -4.5. The bound of -4.49 allows for that and for rounding.
            Assert.True(ys[0] <= -4.49f && ys[^1] >= 4.49f, string.Join(",", ys));
            Assert.Equal(count, wall.Tiles.Count);
        }
    }

    [Theory]
    [InlineData(100f, "Walls/Wall", "Background/Tile")]
    [InlineData(1500f, "Walls/Plate", "Background/Balloon")]
    [InlineData(20_000f, "Walls/Hull", "Background/Satellite")]
    [InlineData(80_000f, "Walls/Rock", "Background/Boulder")]
    public void Fresh_wall_tiles_and_background_pieces_are_of_the_level_the_climb_is_in(float height, string looks, string piece)
    {
        using var run = new RunHost();
        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(60); // 0.6 m a frame: a whole column in 20 frames
        // Setting the height directly puts the climb into the wanted level without playing up to
        // it. Tiles laid out earlier keep their old look until they go round, so 40 frames (24
        // units, two columns) are run before the walls are checked.
        run.Manager.lastHeight = height;
        run.Frame(40);
        var walls = run.Host.Objects.Select(o => o.GetComponent<Wall>()).OfType<Wall>().ToList();
        Assert.Equal(2, walls.Count);
        // A level may have several wall pictures, so only the start of the path is compared; a
        // background piece has to match its whole path.
        foreach (var wall in walls)
            Assert.All(wall.Tiles, t => Assert.StartsWith(looks, t.GetComponent<SpriteRenderer>()!.sprite!.ResourcePath, StringComparison.Ordinal));
        var background = run.Host.FindComponent<BackGroundManager>()!;
        run.Frame(200); // a few pieces drift in
        Assert.NotEmpty(background.Tiles);
        Assert.All(background.Tiles, t => Assert.Equal(piece, t.GetComponent<SpriteRenderer>()!.sprite!.ResourcePath));
    }

    [Fact]
    public void Walls_stand_still_while_frozen()
    {
        var (host, launcher) = NewScene();
        var wall = AddWall(host);
        host.Frame(1f / 60);
        launcher.Speed = 5f;
        // The avatar still has speed here, so only the freeze can hold the tiles in place.
        GameFreeze.on = true;
        var ys = wall.Tiles.Select(t => t.Transform.Position.Y).ToArray();
        host.Frame(1f / 60);
        Assert.Equal(ys, wall.Tiles.Select(t => t.Transform.Position.Y));
    }

    [Fact]
    public void Background_tiles_only_come_while_climbing_and_columns_slide_against_the_avatar()
    {
        var (host, launcher) = NewScene();
        // With maxDelay at 1, a new tile is due after about 1 unit of fall. At speed 0 nothing
        // falls, so the 100 frames below bring none.
        var bg = host.CreateObject("Background").AddComponent<BackGroundManager>(b => b.maxDelay = 1f);
        for (var i = 0; i < 100; i++) host.Frame(1f / 60);
        Assert.Empty(bg.Tiles);
        Assert.Equal([14.3f, 0f], bg.Pipes.Select(p => p.Transform.Position.Y));

        launcher.Speed = 5.5f; // tiles fall 0.01 a frame: one new tile per 100 frames + 1
        launcher.transform.Position = new Vector3(2, 0, 0);
        host.Frame(1f / 60);
        // The avatar's x of 2 moves the columns the other way: pipes by a tenth (-0.2) and
        // scaffolding by a fifth (-0.4).
        Assert.Equal(-0.2f, bg.Pipes[0].Transform.Position.X, 5);
        Assert.Equal(-0.4f, bg.Scaffolding[0].Transform.Position.X, 5);
        var frames = 0;
        while (bg.Tiles.Count == 0 && frames++ < 110) host.Frame(1f / 60);
        // If no tile ever comes, the last failed comparison still increments frames, which ends at
        // 111 and falls outside the range.
        Assert.InRange(frames, 99, 102);
        var tile = Assert.Single(bg.Tiles);
        // A tile starts at 6 and has already fallen one step of 0.01 in the frame in which it is
        // first seen.
        Assert.Equal(6f - 0.01f, tile.Transform.Position.Y, 4);
        Assert.InRange(tile.Transform.Position.Z, 1, 4);
    }

    [Fact]
    public void Background_column_piece_below_the_bottom_is_replaced_14_3_above_the_other()
    {
        var (host, launcher) = NewScene();
        // The large delay keeps loose tiles out of this test, which drops the background a long
        // way in one frame.
        var bg = host.CreateObject("Background").AddComponent<BackGroundManager>(b => b.maxDelay = 1000f);
        host.Frame(1f / 60);
        launcher.Speed = 500f * 14.5f; // the pipes fall 14.5 in one frame: bottom piece to -14.5
        host.Frame(1f / 60);
        Assert.Equal(2, bg.Pipes.Count);
        // The pieces at 14.3 and 0 fall to -0.2 and -14.5. The lower one is replaced at -0.2 +
        // 14.3 = 14.1 and its replacement goes to the front of the list, so the survivor is now at
        // index 1.
        Assert.True(Vector3.Distance(new Vector3(0, 14.1f, 0), bg.Pipes[0].Transform.Position) < 1e-4f);
        Assert.Equal(-0.2f, bg.Pipes[1].Transform.Position.Y, 4);
    }
}

public class CameraTests
{
    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1080, 2340, 6.0)]
    [InlineData(1536, 2048, 3.1)]
    public void View_size_follows_the_screen_shape(int w, int h, double size) =>
        Assert.Equal(size, Skyshaft.Avatar.Camera2D.SizeFor(w, h), 1);

    [Fact]
    public void Shakes_last_their_scaled_time_grow_by_their_divisor_and_wait_out_freezes()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        GameFreeze.on = false;
        var go = host.CreateObject("Camera", Tags.MainCamera);
        go.AddComponent<Camera>();
        var cam = go.AddComponent<Skyshaft.Avatar.Camera2D>();
        host.Frame(1f / 60);

        // A length of 0.01 is shorter than one frame of 1/60 s (about 0.0167), so one frame uses
        // it up, and the camera is back at the origin a frame later.
        cam.Shake(0.01f, 0.045f, 1);
        host.Frame(1f / 60);
        Assert.True(cam.ShakeLength <= 0);
        host.Frame(1f / 60);
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        cam.Shake(0.025f, 0.045f, 0.5f);
        // While frozen, the frame must leave the remaining length exactly as it was set.
        GameFreeze.on = true;
        host.Frame(1f / 60);
        Assert.Equal(0.025f, cam.ShakeLength);
        GameFreeze.on = false;
        host.Frame(1f / 60);
        // The strength is divided by the third argument each frame: 0.045 / 0.5 = 0.09, then 0.09
        // / 0.5 = 0.18. A divisor of 1 would leave it constant.
        Assert.Equal(0.09f, cam.ShakeStrength, 5);
        host.Frame(1f / 60);
        Assert.True(cam.ShakeLength <= 0);
        Assert.Equal(0.18f, cam.ShakeStrength, 5);
    }
}

public class ChainLookTests
{
    [Fact]
    public void Chain_links_draw_at_the_arts_own_pixel_size_despite_the_doubled_length()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        var host = new GameHost(new HostOptions { DataDirectory = dir });
        SkyshaftGame.Install(host);
        var chain = host.Instantiate("Launchers/Chain", Vector3.Zero, System.Numerics.Quaternion.Identity);
        var sr = chain.GetComponent<SpriteRenderer>()!;
        var art = host.Assets.Sprite("Launchers/Chain");
        var scale = chain.Transform.LossyScale;
        // What is seen is the sprite's own size times the object's total scale, so the doubled
        // length has to cancel out in this product on both axes.
        Assert.Equal(art.WorldSize.X, sr.sprite!.WorldSize.X * scale.X, 5);
        Assert.Equal(art.WorldSize.Y, sr.sprite.WorldSize.Y * scale.Y, 5);
    }
}
