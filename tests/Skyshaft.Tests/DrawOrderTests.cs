/*
 * Checks the layer numbers in DrawOrder from two sides. One test plays an autoplayed headless
 * session and compares the orders its sprites and particles use with the constants; the other asks
 * the renderer for its sorted list and compares places in it.
 */
using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform.Rendering;
using Skyshaft.Prefabs;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>The one table of the layers the run draws on.</summary>
public sealed class DrawOrderTests
{
    /// <summary>
    /// Read by reflection, so a constant added to DrawOrder joins the check by itself. Each public
    /// field there must be an int constant, or the read or the cast throws.
    /// </summary>
    private static readonly int[] Layers = [.. typeof(DrawOrder).GetFields().Select(f => (int)f.GetRawConstantValue()!)];

    [Fact]
    public void Every_layer_has_an_order_of_its_own_and_all_the_runs_draw_stands_on_one()
    {
        Assert.Equal(Layers.Length, Layers.Distinct().Count());

        using var data = new TempFolder();
        using var session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, DataDir = data.Path, Seed = 4 }, null, null, false, null);
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 4000; frame++)
        {
            session.Step(HeadlessRunner.FrameTime);
            // Samples frames 0, 20, 40 up to 3980, 200 in all; a layer shown only between samples
            // goes unseen.
            if (frame % 20 != 0) continue;
            foreach (var s in session.Host.Rendering.Sprites) seen.Add(s.sortingOrder);
            foreach (var p in session.Host.Rendering.Particles) seen.Add(p.sortingOrder);
        }
        Assert.Empty(seen.Except(Layers));
        // Guards against a run that drew too little: an empty set would pass the line above.
        Assert.Superset(new HashSet<int> { DrawOrder.Wall, DrawOrder.Wheel, DrawOrder.Avatar, DrawOrder.EnemyBody, DrawOrder.Exhaust }, seen);
    }

    [Fact]
    public void A_wall_tile_made_after_the_wheel_still_lies_under_the_wheel_and_the_avatar()
    {
        using var run = new RunHost();
        var wheel = run.Host.FindWithTag(Tags.Wheel)!.GetComponent<SpriteRenderer>()!;
        var avatar = run.Avatar.GetComponent<SpriteRenderer>()!;
        // A tile the wheel held as it scrolled away is replaced by a new one, made long after the wheel.
        var tile = run.Host.Instantiate(SceneryPrefabs.WallTile, Vector3.Zero, Quaternion.Identity).GetComponent<SpriteRenderer>()!;
        Assert.True(tile.gameObject.Id > wheel.gameObject.Id);

        var drawn = new List<SpriteRenderer>();
        run.Host.Rendering.SortedSprites(drawn);
        // A lower index is drawn earlier and so lies beneath.
        Assert.True(drawn.IndexOf(tile) < drawn.IndexOf(wheel), "the wheel's teeth show over the wall's face");
        Assert.True(drawn.IndexOf(wheel) < drawn.IndexOf(avatar), "the avatar stays whole in front of the wheel it carries");
    }
}
