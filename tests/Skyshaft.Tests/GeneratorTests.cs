using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class GeneratorTests
{
    /// <summary>Heights inside each level, in table order.</summary>
    private static readonly (string Name, float Height, int Rows)[] Levels =
    [
        ("Sky", 0, 3), ("High Sky", 300, 5), ("Atmosphere", 1500, 4), ("Space", 4000, 5),
        ("Outer Space", 20000, 6), ("Moon", 60000, 6), ("Meteorite", 130000, 12),
    ];

    private static void GoTo(EnemyFixture fx, float height)
    {
        fx.LevelManager.lastHeight = height;
        fx.Frame(); // the run manager names the level in its own update
    }

    [Fact]
    public void Nothing_comes_before_the_launch_and_the_first_pattern_comes_in_the_first_launched_frame()
    {
        using var fx = new EnemyFixture(launched: false);
        fx.Frame(200);
        Assert.Empty(fx.All<Enemy>());
        fx.Launcher.SetLaunched(true);
        fx.Frame();
        Assert.NotEmpty(fx.Generator.Enemies);
        Assert.Equal(1, fx.Count("pattern"));
    }

    [Fact]
    public void In_Sky_the_first_pattern_of_a_run_is_never_the_Snuff_row()
    {
        for (var seed = 1; seed <= 30; seed++)
        {
            using var fx = new EnemyFixture(launched: true, seed: seed);
            Assert.NotEqual(0, fx.Generator.LastInt);
            Assert.Empty(fx.All<Snuff>());
            var made = fx.Generator.Enemies;
            Assert.Single(made);
            Assert.True(made[0] is Squirm or Puke, $"seed {seed} made {made[0].GetType().Name}");
            Assert.Equal(1f, ObstaclesManager.enemyHealthMult);
        }
    }

    [Fact]
    public void The_pick_never_repeats_the_previous_index_across_level_changes_and_reaches_every_row()
    {
        using var fx = new EnemyFixture(launched: false);
        var previous = fx.Generator.LastInt;
        foreach (var (_, height, rows) in Levels)
        {
            GoTo(fx, height);
            var seen = new HashSet<int>();
            for (var i = 0; i < 200; i++)
            {
                fx.Generator.GenerateObstacles();
                var pick = fx.Generator.LastInt;
                Assert.NotEqual(previous, pick);
                Assert.InRange(pick, 0, rows - 1);
                seen.Add(pick);
                previous = pick;
            }
            Assert.Equal(rows, seen.Count);
        }
    }

    [Fact]
    public void A_last_index_outside_the_new_table_leaves_every_index_open()
    {
        using var fx = new EnemyFixture();
        var seen = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            fx.Generator.LastInt = 4;
            seen.Add(fx.Generator.RandomInt(4));
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_Snuff_row_while_Snuffs_live_creates_nothing_and_the_next_frame_picks_another_row()
    {
        using var fx = new EnemyFixture(launched: false);
        GoTo(fx, 300); // "High Sky": row 0 is the Snuff row
        // Pick until the Snuff row has run, so a Snuff lives.
        while (fx.Generator.Snuffs.Count == 0) fx.Generator.GenerateObstacles();
        Assert.False(fx.Generator.SnuffsAllowed);
        fx.Launcher.SetLaunched(true);
        fx.Frame();
        for (var tries = 0; tries < 200; tries++)
        {
            var before = fx.Host.Objects.Count;
            fx.Generator.GenerateObstacles();
            if (fx.Generator.LastInt != 0) continue;
            Assert.Equal(before, fx.Host.Objects.Count);
            Assert.Equal(0f, fx.Generator.SpawnTimer);
            var countBefore = fx.Count("pattern");
            fx.Frame();
            Assert.Equal(countBefore + 1, fx.Count("pattern"));
            Assert.NotEqual(0, fx.Generator.LastInt);
            return;
        }
        Assert.Fail("the Snuff row never came up");
    }

    [Fact]
    public void The_next_pattern_comes_the_frame_after_the_last_listed_enemy_was_taken_off_the_list()
    {
        using var fx = new EnemyFixture(launched: true);
        Assert.True(fx.Generator.SpawnTimer > 4);
        var first = fx.Generator.Enemies.ToArray();
        fx.Frame(5);
        foreach (var e in first) Component.Destroy(e.gameObject);
        var patterns = fx.Count("pattern");
        fx.Frame(); // the enemies go at the end of this frame
        fx.Frame(); // the list drops them
        Assert.Empty(fx.Generator.Enemies);
        Assert.Equal(patterns, fx.Count("pattern"));
        fx.Frame(); // the list is found empty: a pattern at once
        Assert.Equal(patterns + 1, fx.Count("pattern"));
        Assert.NotEmpty(fx.Generator.Enemies);
    }

    [Fact]
    public void A_new_levels_multiplier_applies_only_to_enemies_that_start_after_it()
    {
        using var fx = new EnemyFixture(launched: false);
        var early = fx.Spawn<Puke>(ObstaclesManager.PukePrefab, 1, 3);
        Assert.Equal(5, early.Health);
        GoTo(fx, 4000); // "Space": 3 × health
        fx.Generator.GenerateObstacles();
        Assert.Equal(3f, ObstaclesManager.enemyHealthMult);
        var made = fx.Generator.Enemies.ToArray();
        fx.Frame();
        Assert.Equal(5, early.Health);
        foreach (var e in made)
        {
            var expected = e switch { Puke => 15f, Squirm => 3f, Snuff => 3 * 5f, _ => -1 };
            Assert.Equal(expected, e.Health);
        }
    }

    [Fact]
    public void A_four_corner_row_leaves_out_the_corner_its_draw_names()
    {
        using var fx = new EnemyFixture(launched: false);
        GoTo(fx, 4000); // "Space": row 2 is three Squirms at (±5, ±5)
        var leftOut = new HashSet<Vector2>();
        for (var tries = 0; tries < 400 && leftOut.Count < 4; tries++)
        {
            var before = fx.Generator.Enemies.Count;
            fx.Generator.GenerateObstacles();
            if (fx.Generator.LastInt != 2) continue;
            var corners = new List<Vector2>();
            for (var i = before; i < fx.Generator.Enemies.Count; i++)
            {
                var p = fx.Generator.Enemies[i].transform.Position;
                corners.Add(new Vector2(p.X, p.Y));
            }
            Assert.Equal(3, corners.Distinct().Count());
            Vector2[] all = [new(-5, 5), new(5, 5), new(-5, -5), new(5, -5)];
            var missing = all.Except(corners).ToArray();
            Assert.Single(missing);
            // Created in the order top-left, top-right, bottom-left, bottom-right.
            Assert.Equal(all.Where(c => c != missing[0]), corners);
            leftOut.Add(missing[0]);
        }
        Assert.Equal(4, leftOut.Count);
    }

    [Fact]
    public void A_Snuff_group_comes_one_by_one_and_a_new_group_is_allowed_only_once_the_list_is_found_empty()
    {
        using var fx = new EnemyFixture(launched: true);
        var gen = fx.Generator;
        gen.StartCoroutine(gen.SpawnSnuffs(10, -1, 3, 3.5f, 2));
        Assert.Single(gen.Snuffs); // the first step runs at once
        Assert.False(gen.SnuffsAllowed);
        fx.Frame(121);
        Assert.Equal(2, gen.Snuffs.Count);
        fx.Frame(120);
        Assert.Equal(3, gen.Snuffs.Count);
        Assert.All(gen.Snuffs, s => Assert.Contains(s, gen.Enemies));

        foreach (var s in gen.Snuffs.ToArray()) Component.Destroy(s.gameObject);
        fx.Frame(); // they go at the end of this frame
        fx.Frame(); // the list drops them
        Assert.Empty(gen.Snuffs);
        Assert.False(gen.SnuffsAllowed);
        fx.Frame();
        Assert.True(gen.SnuffsAllowed);
    }
}

public class EnemySteadyPlayTests
{
    [Fact]
    public void A_Snuff_group_after_the_first_makes_no_garbage()
    {
        using var fx = new EnemyFixture(launched: false);
        var gen = fx.Generator;
        Trace.Listener = null;
        System.Collections.IEnumerator? last = null;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var group = gen.SpawnSnuffs1(10, -2, 2, -3.5f, 0.5f);
            gen.RunCoroutine(group); // the first Snuff comes at once
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            fx.Frame(70); // the second, and the group's end
            var snuffs = fx.All<Snuff>();
            Assert.Equal(2, snuffs.Count);
            foreach (var s in snuffs) fx.Host.Recycle(s.gameObject); // as the bottom zone takes them
            fx.Frame();
            if (round == 0)
            {
                last = group;
                continue;
            }
            // The ended group's routine, its wait and the Snuff from the spares are all used again.
            Assert.Same(last, group);
            Assert.Equal(0, allocated);
            last = group;
        }
    }

    [Fact]
    public void Steady_play_with_every_kind_on_screen_allocates_nothing_per_frame()
    {
        using var fx = new EnemyFixture(launched: false);
        fx.Spawn<Squirm>(ObstaclesManager.Squirm1Prefab, -5, 2);
        fx.Spawn<Puke>(ObstaclesManager.Puke2Prefab, 5, 3);
        var snuff = fx.Host.Instantiate(ObstaclesManager.SnuffPrefab, new System.Numerics.Vector3(-1, 0, 0), System.Numerics.Quaternion.Identity);
        snuff.GetComponent<Snuff>()!.SetGoalAndWait(1, 20);
        fx.Spawn<Sore>("Enemies/Sore", 1, -2);
        fx.Spawn<Worm>("Enemies/Worm", 0, -9); // below the view, where its hit box stays off
        Trace.Listener = null; // the trace is for runs that ask for it
        fx.Frame(300); // warm up: the first hops, charges, sounds and animations
        // Physics is measured on its own; here only the enemies' own frame work counts.
        foreach (var go in fx.Host.Objects)
        {
            foreach (var c in go.Components) if (c is Skyshaft.Platform.Physics.Collider col) col.enabled = false;
        }
        fx.Launcher.SetLaunched(true);
        fx.Frame(); // the generator takes in the live Squirm and waits out its timer

        var before = GC.GetAllocatedBytesForCurrentThread();
        fx.Frame(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(fx.Generator.Enemies); // no new pattern was made meanwhile
        Assert.Equal(0, allocated);
    }
}
