using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Scenery;

namespace Skyshaft.Tests;

/// <summary>
/// A short soak: many autoplayed runs in one host. Leaks show as objects, bodies, coroutines or
/// memory that grow from run to run; a fault as an exception out of a frame. (The long soak is the
/// command line's: skyshaft --headless --autoplay --runs N.)
/// </summary>
[Collection(ProcessMemory.Name)]
public sealed class SoakTests
{
    private readonly record struct Sample(int Run, int Objects, int Bodies, int Coroutines, int Sprites, long Bytes);

    [Fact]
    public void Run_after_run_the_host_holds_the_same_objects_and_memory_and_the_save_stays_readable()
    {
        const int runs = 14;
        using var play = new AutoplaySession(runs, seed: 9, listen: false);
        var samples = new List<Sample>();
        play.Player.RunFinished = r => samples.Add(new Sample(r.Run, play.Host.Objects.Count, play.Host.Physics.BodyCount,
            play.Host.Coroutines.Count, play.Host.Rendering.Sprites.Count, GC.GetTotalMemory(true)));

        Assert.True(play.PlayOut(200_000), $"only {play.Player.Runs.Count} runs were played");

        Assert.All(play.Player.Runs, r => Assert.True(r.SaveReadable, $"the save was unreadable after run {r.Run}"));
        // Each results page stands in the same scene: what lives there must not grow with the runs.
        // By run 7 every scene, advert and asset has been seen once (settings at run 5, the advert at the third store visit).
        var settled = samples.Skip(6).ToList();
        var table = string.Join("\n", samples);
        Assert.True(settled.Max(s => s.Objects) - settled.Min(s => s.Objects) <= 8, table);
        Assert.True(settled.Max(s => s.Bodies) - settled.Min(s => s.Bodies) <= 8, table);
        Assert.True(settled.Max(s => s.Sprites) - settled.Min(s => s.Sprites) <= 8, table);
        Assert.True(settled.Max(s => s.Coroutines) <= 8, table);
        Assert.True(settled[^1].Bytes - settled[0].Bytes < 1 << 20,
            $"managed memory grew from {settled[0].Bytes} to {settled[^1].Bytes} bytes over {settled.Count} runs");
    }

    [Fact]
    public void A_fast_climb_moves_the_same_wall_and_background_pieces_round_and_makes_no_new_objects()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.Avatar.AddSpeed(45); // half a metre a frame: a tile goes round every few frames
        var walls = f.Host.Objects.Where(o => o.GetComponent<Wall>() != null).Select(o => o.GetComponent<Wall>()!).ToList();
        var tiles = walls.SelectMany(w => w.Tiles).Select(t => t.Id).Order().ToArray();
        var objects = f.Host.Objects.Count;
        var sprites = new HashSet<Sprite?>();
        var ids = f.Host.Objects.Select(o => o.Id).ToHashSet();

        for (var i = 0; i < 120; i++)
        {
            f.Frame();
            foreach (var t in walls[0].Tiles) sprites.Add(t.GetComponent<SpriteRenderer>()!.sprite);
        }
        Assert.Equal(tiles, walls.SelectMany(w => w.Tiles).Select(t => t.Id).Order().ToArray());
        Assert.True(sprites.Count > 1, "recycled tiles keep one picture");
        // Nothing was made for the climb: every object but the background's timed decor was there before.
        var made = f.Host.Objects.Where(o => !ids.Contains(o.Id)).ToList();
        Assert.All(made, o =>
        {
            Assert.NotEqual(Tags.Wall, o.Tag);
            Assert.Equal("Tile", o.Name);
            Assert.NotNull(o.Transform.Parent?.GameObject.GetComponent<BackGroundManager>());
        });
        Assert.InRange(f.Host.Objects.Count - objects, 0, made.Count);
    }

    [Fact]
    public void A_wall_tile_the_wheel_holds_goes_round_as_a_new_tile_so_the_wheel_lets_go()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        var tile = f.LeftWallAt(-5.5f);
        var wall = tile.Transform.Parent?.GameObject.GetComponent<Wall>();
        Assert.NotNull(wall);
        f.Wheel.Throw(new System.Numerics.Vector3(-1, -0.5f, 0));
        f.Wheel.SolidContact(tile.GetComponent<BoxCollider>()!);
        Assert.Same(tile, f.Wheel.HookedObject);
        var reuses = tile.Reuses;

        f.Avatar.AddSpeed(100); // a metre a frame: the held tile drops below the column at once
        f.FramesUntil(() => tile.Reuses != reuses, limit: 5);
        // Put away and handed out again at once: the same object, on top of the column, not destroyed.
        Assert.Equal(reuses + 1, tile.Reuses);
        Assert.False(tile.IsDestroyed || tile.IsSpare);
        Assert.Same(tile, wall.Tiles[0]);
        Assert.True(tile.Transform.Position.Y > 4f, $"the tile came back at {tile.Transform.Position.Y}");
        f.Frame();
        Assert.Equal(WheelState.retracting, f.Wheel.State);
    }
}
