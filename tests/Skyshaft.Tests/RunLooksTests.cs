using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Scenery;

namespace Skyshaft.Tests;

/// <summary>How the scene "Main" looks as the climb goes on: level colours, the start screen leaving, the walls' backing.</summary>
public sealed class RunLooksTests
{
    private static GameObject Named(RunHost run, string name) => run.Host.Objects.Single(o => o.Name == name);

    private static void Launch(RunHost run)
    {
        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(run.Avatar.GetMaxSpeed());
    }

    /// <summary>Frames with the tank kept full, so the climbing speed holds.</summary>
    private static void Climb(RunHost run, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            run.Avatar.AddFuel(1);
            run.Frame();
        }
    }

    private static float Gap(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a);

    [Fact]
    public void Each_level_eases_the_sky_the_background_pieces_and_the_stars_toward_its_colours()
    {
        using var run = new RunHost();
        var assets = run.Host.Assets;
        Color Level(string name, string which) => assets.LevelColor(name, which);
        var camera = Camera.main!;
        var background = run.Host.FindComponent<BackGroundManager>()!.gameObject;
        var stars = Named(run, "Stars").GetComponent<SpriteRenderer>()!;
        IEnumerable<Color> Pieces() => background.Transform.Children.Select(c => c.GameObject.GetComponent<SpriteRenderer>()!.color);

        Assert.Equal(Level("Sky", "background"), camera.backgroundColor);
        Assert.All(Pieces(), c => Assert.Equal(Level("Sky", "tiles"), c));
        Assert.False(stars.enabled); // the day sky shows none

        run.Frame(10);
        run.Manager.lastHeight = 4000; // inside "Space"
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Space", run.Manager.levelName);
        var first = Gap(camera.backgroundColor, Level("Space", "background"));
        var whole = Gap(Level("Sky", "background"), Level("Space", "background"));
        Assert.InRange(first, whole * 0.5f, whole - 1e-3f); // on its way, not there at once

        run.Manager.FreezeGame(1);
        run.Frame(5);
        Assert.Equal(first, Gap(camera.backgroundColor, Level("Space", "background"))); // a freeze holds the ease
        run.Frame(60);

        Launch(run);
        Climb(run, 600); // long enough for new tiles to drop in, and for the ease to end
        Assert.True(Gap(camera.backgroundColor, Level("Space", "background")) < 1e-3f);
        Assert.True(background.Transform.Children.Count > 4);
        Assert.All(Pieces(), c => Assert.True(Gap(c, Level("Space", "tiles")) < 1e-3f));
        Assert.True(stars.enabled);
        Assert.True(Gap(stars.color, Level("Space", "stars")) < 1e-3f);
    }

    [Fact]
    public void The_start_screen_waits_for_the_launch_then_drifts_down_with_the_walls_and_leaves()
    {
        using var run = new RunHost();
        var drift = Named(run, "StartScreen");
        var clouds = drift.Transform.Children.Select(c => c.GameObject).ToArray();
        Assert.Equal(3, clouds.Length);
        run.Frame(30);
        Assert.Equal(0f, drift.Transform.Position.Y);

        Launch(run);
        // A tile well inside the column: the bottom one goes round to the top this frame.
        var tile = Named(run, "Left Wall").Transform.Children.First(c => c.GameObject.Tag == Tags.Wall && MathF.Abs(c.Position.Y) < 4f);
        var (tileAt, driftAt) = (tile.Position.Y, drift.Transform.Position.Y);
        Climb(run, 1);
        Assert.Equal(tile.Position.Y - tileAt, drift.Transform.Position.Y - driftAt, 5);
        Assert.True(drift.Transform.Position.Y < driftAt);

        run.Manager.FreezeGame(1);
        driftAt = drift.Transform.Position.Y;
        run.Frame(3);
        Assert.Equal(driftAt, drift.Transform.Position.Y);
        run.Frame(60);

        Climb(run, 600); // at speed 5, 0.05 a frame: the highest cloud falls 30 units, far out of view
        Assert.All(clouds, c => Assert.True(c.IsSpare || c.IsDestroyed)); // put away, or gone with the drift
        Assert.True(drift.IsDestroyed);
    }

    [Fact]
    public void The_wall_backing_scrolls_with_the_tiles_and_keeps_its_seams_on_theirs()
    {
        using var run = new RunHost();
        var wall = Named(run, "Right Wall").Transform;
        var backing = wall.Children.Single(c => c.GameObject.Name == "Backing");
        var period = backing.GameObject.GetComponent<WallBacking>()!.period;
        Assert.Null(backing.GameObject.GetComponent<Platform.Physics.Collider>()); // the wheel bites tiles only

        Launch(run);
        for (var step = 0; step < 4; step++)
        {
            Climb(run, 97);
            Assert.InRange(backing.LocalPosition.Y, -period, period);
            foreach (var tile in wall.Children.Where(c => c.GameObject.Tag == Tags.Wall))
            {
                var offset = (tile.Position.Y - backing.Position.Y) / period;
                Assert.Equal(MathF.Round(offset), offset, 3);
            }
        }
    }
}
