/*
 * Checks the avatar's flight, fuel, damage, death and throws by stepping a real run frame by frame
 * and comparing exact numbers. Start puts a probe in place of the usual avatar, which lets a test
 * touch it with an enemy directly and read back its throws. Most tests then call Launch, advance
 * with Frame or FramesUntil, and read the avatar, the run's manager or the events collected by
 * Record. The figures depend on each other: at the default stats a frame burns 0.017 fuel, climbs
 * 0.05 at speed 5 and, with the tank empty, loses 0.05 speed.
 */
using System.Numerics;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

public class AvatarTests
{
    /// <summary>
    /// The probe has to be registered before the scene loads, because the scene builds its avatar
    /// from the registered prefab. The cast in Probe relies on this and throws otherwise.
    /// </summary>
    private static RunHost Start() => new(beforeLoad: ProbeLauncher.Install);

    private static ProbeLauncher Probe(RunHost run) => (ProbeLauncher)run.Avatar;

    /// <summary>What the wheel does on the start ring: launch, then the first boost of the maximum speed.</summary>
    private static void Launch(RunHost run)
    {
        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(run.Avatar.GetMaxSpeed());
    }

    private static List<TraceEvent> Record()
    {
        var events = new List<TraceEvent>();
        // This replaces the current listener, and only events raised from here on are in the list,
        // so it is called before the action under test.
        Trace.Listener = events.Add;
        return events;
    }

    /// <summary>
    /// Single fails if the effect is missing or present twice; objects already being destroyed are
    /// left out so they do not count as a second one.
    /// </summary>
    private static ParticleSystem Effect(RunHost run, string name) =>
        run.Host.Objects.Single(o => o.Name == name && !o.IsDestroying).GetComponent<ParticleSystem>()!;

    [Fact]
    public void With_the_default_stats_the_tank_lasts_59_frames_and_the_drag_100_more_then_the_run_ends_once()
    {
        using var run = Start();
        var avatar = run.Avatar;
        var events = Record();
        Launch(run);
        Assert.Equal((5f, 1f, 2f), (avatar.GetSpeed(), avatar.GetFuel(), avatar.GetHP()));

        // A full tank of 1 at 0.017 a frame lasts 58.8 frames, so it reaches zero in the 59th. The
        // speed is still 5 at that point, and losing 0.05 a frame then takes 5 / 0.05 = 100
        // frames.
        Assert.Equal(59, run.FramesUntil(() => avatar.GetFuel() == 0));
        Assert.Equal(5f, avatar.GetSpeed());
        Assert.Equal(100, run.FramesUntil(avatar.GetDone));
        Assert.Equal(0f, avatar.GetSpeed());

        run.Frame(70);
        Assert.Single(events, e => e.Name == "game-over");
        var height = run.Manager.GetLastHeight();
        // The 59 powered frames climb 0.05 each, 2.95 in all. The drag frames climb 100, 99, down
        // to 1 times 0.0005, and 1 to 100 add up to 5050, which gives 2.525. The total is 5.475,
        // of which the whole part, 5, is paid as money.
        Assert.Equal(59 * 0.05f + 5050 * 0.0005f, height, 3);
        Assert.Equal((long)height, run.Save.money);
        Assert.Equal(height, run.Save.maxHeight);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "saveData.dix")));
        Assert.Equal(RunManagerTests.Ended, run.Manager.heightText.text);
    }

    [Fact]
    public void When_the_fuel_runs_out_the_trail_stops_and_the_puff_plays_once_and_fuel_restarts_the_trail()
    {
        using var run = Start();
        var trail = Effect(run, "JetpackTrail");
        var puff = Effect(run, "JetpackPuff");
        Assert.True(trail.isEmitting);
        Assert.False(puff.isPlaying);
        Launch(run);

        run.FramesUntil(() => run.Avatar.GetFuel() == 0);
        // The effects react one frame after the tank is empty, so the count is taken after this
        // frame.
        run.Frame();
        Assert.False(trail.isEmitting);
        var puffed = puff.particleCount;
        Assert.True(puffed > 0);
        // A count that never rises above its first value shows a single burst and no repeat. These
        // 80 frames also fit within the 100 of drag, so the run is still going when fuel is added
        // below.
        for (var i = 0; i < 80; i++)
        {
            run.Frame();
            Assert.True(puff.particleCount <= puffed);
        }
        Assert.False(puff.isPlaying);

        run.Avatar.AddFuel(0.5f);
        run.Frame();
        Assert.True(trail.isEmitting);
    }

    [Fact]
    public void At_rest_the_trail_points_down_and_roars()
    {
        using var run = Start();
        var trail = Effect(run, "JetpackTrail");
        Assert.Equal(270f, trail.transform.EulerAngles.Z, 3);
        // Placed at the origin, the avatar has no sideways way home to make, which would tilt the
        // trail.
        run.Avatar.transform.Position = Vector3.Zero;
        Launch(run);

        run.Frame(40);

        // DeltaAngle gives the shortest signed difference, so the check allows 250 to 290 degrees
        // without trouble at the wrap from 360 to 0.
        Assert.InRange(Angles.DeltaAngle(trail.transform.EulerAngles.Z, 270), -20, 20);
        Assert.Equal(new FloatRange(12, 14), trail.startSpeed);
        Assert.Equal(trail.transform.Rotation, Effect(run, "JetpackPuff").transform.Rotation);
    }

    [Fact]
    public void A_hit_hurts_once_per_invincibility_and_blinks_the_sprite()
    {
        using var run = Start();
        var avatar = Probe(run);
        var events = Record();
        var enemy = ProbeEnemy.Make(run.Host, 1);
        Launch(run);

        avatar.Touch(enemy);
        // The second touch comes while the first hit's two seconds of protection are running, so
        // it must cost no health and play no second sound.
        avatar.Touch(enemy);
        Assert.Equal((1f, 2f), (avatar.GetHP(), avatar.Invincibility));
        Assert.Single(events, e => e.Name == "sound" && ((string)e.Fields[0].Value!).StartsWith("SoundEffects/hurt", StringComparison.Ordinal));

        var colours = new HashSet<Color>();
        // The condition also does the work of each frame: it notes the sprite's colour and touches
        // the enemy again until the protection has run out. Two seconds are 120 frames, with one
        // either way for rounding.
        var frames = run.FramesUntil(() =>
        {
            colours.Add(avatar.GetSpriteRenderer().color);
            if (avatar.Invincibility <= 0) return true;
            avatar.Touch(enemy);
            return false;
        });
        Assert.InRange(frames, 119, 121);
        Assert.Equal(1f, avatar.GetHP());
        // A set has no order, so the colours are sorted first. Alpha weighs double and so outranks
        // green: the clear colour comes before the red one, since -2 + 1 is below zero, and green
        // then puts red before white.
        Assert.Equal([new Color(1, 1, 1, 0), new Color(1, 0.3f, 0.3f, 1), Color.White], colours.Order(Comparer<Color>.Create((a, b) => a.a.CompareTo(b.a) * 2 + a.g.CompareTo(b.g))));

        avatar.Touch(enemy);
        Assert.Equal(0f, avatar.GetHP());
    }

    /// <summary>
    /// Each probe has a contact component, so only the damage or the tag can make it harmless.
    /// Protection must stay at 0 too, or brushing a wall would shield the avatar from the next real
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(0, Tags.Enemy)]
    [InlineData(1, Tags.Wall)]
    [InlineData(1, "Untagged")]
    public void Harmless_contacts_neither_hurt_nor_grant_invincibility(short damage, string tag)
    {
        using var run = Start();
        var avatar = Probe(run);

        avatar.Touch(ProbeEnemy.Make(run.Host, damage, tag: tag));

        Assert.Equal((2f, 0f), (avatar.GetHP(), avatar.Invincibility));
    }

    [Fact]
    public void Death_by_health_stops_the_run_in_that_frame_and_names_the_enemy()
    {
        using var run = Start();
        var avatar = Probe(run);
        var events = Record();
        Launch(run);
        // A damage of 2 takes all the default health at once. The touch only lowers the health;
        // the next frame ends the run.
        avatar.Touch(ProbeEnemy.Make(run.Host, 2, "a Squirm bit you", Tags.Squirm));

        run.Frame();

        Assert.True(avatar.GetDone());
        Assert.Equal(0f, avatar.GetSpeed());
        Assert.False(avatar.GetSpriteRenderer().enabled);
        Assert.Contains(run.Host.Objects, o => o.Name == "LauncherBlood");
        Assert.Equal("a Squirm bit you", avatar.GetDeathText());
        run.Frame(3);
        Assert.Single(events, e => e.Name == "game-over");
    }

    [Fact]
    public void Death_by_speed_after_a_hit_ran_out_of_fuel()
    {
        using var run = Start();
        var avatar = Probe(run);
        Launch(run);
        // This hit leaves 1 health and its own kill text behind; the run then ends for lack of
        // speed, so that text must not be shown.
        avatar.Touch(ProbeEnemy.Make(run.Host, 1, "a Puke burnt you"));

        run.FramesUntil(avatar.GetDone);

        Assert.Equal(1f, avatar.GetHP());
        Assert.Equal("Ran out of fuel", avatar.GetDeathText());
    }

    [Fact]
    public void Impulses_change_speed_fuel_spin_and_flip_as_asked()
    {
        using var run = Start();
        var avatar = run.Avatar;
        Launch(run);
        avatar.AddSpeed(avatar.GetMaxSpeed() * 2);
        // 5 from the launch plus 2 x 5 is 15: an impulse is not capped at the maximum speed. Fuel
        // is capped at its maximum but may go below zero, and a tank at -0.5 brings on the drag
        // just as an empty one does.
        Assert.Equal(15f, avatar.GetSpeed());

        avatar.AddFuel(3);
        Assert.Equal(avatar.GetMaxFuel(), avatar.GetFuel());
        avatar.AddFuel(-1.5f);
        Assert.Equal(-0.5f, avatar.GetFuel());
        run.Frame();
        Assert.Equal(15f - 0.05f, avatar.GetSpeed());

        avatar.AddRotation(-250);
        avatar.AddRotation(90);
        // The second call replaces the spin instead of adding to it; a sum would be -160.
        Assert.Equal(90f, avatar.GetComponent<Rigidbody>()!.angularVelocity);
        avatar.FlipSprite(true);
        Assert.True(avatar.GetSpriteFlip());
    }

    [Fact]
    public void Launching_hides_the_start_screen_and_does_nothing_once_the_run_is_done()
    {
        using var run = Start();
        var manager = run.Manager;

        Launch(run);

        Assert.False(manager.SettingsButton!.ActiveSelf || manager.ShopButton!.ActiveSelf || manager.toolTip!.ActiveSelf);
        run.FramesUntil(run.Avatar.GetDone);
        // The button is shown again by hand so that a second launch, if it had any effect, would
        // be seen hiding it.
        manager.SettingsButton.SetActive(true);
        run.Avatar.LAUNCH();
        Assert.True(manager.SettingsButton.ActiveSelf);
    }

    /// <summary>
    /// A touch throws only when it is the single one and its phase is Ended; a second finger, a
    /// touch going down or a cancelled one throws nothing. The mouse row has no touches, so the
    /// released button alone decides.
    /// </summary>
    public static TheoryData<string, Touch[], bool, bool> Releases() => new()
    {
        { "one touch lifted", [new Touch(0, TouchPhase.Ended, new Vector2(405, 720))], false, true },
        { "left button released", [], true, true },
        { "two fingers, one lifted", [new Touch(0, TouchPhase.Ended, new Vector2(405, 720)), new Touch(1, TouchPhase.Stationary, new Vector2(10, 10))], false, false },
        { "a touch going down", [new Touch(0, TouchPhase.Began, new Vector2(405, 720))], false, false },
        { "a touch cancelled", [new Touch(0, TouchPhase.Canceled, new Vector2(405, 720))], false, false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_throws_toward_its_world_point(string what, Touch[] touches, bool mouseUp, bool throws)
    {
        // The text only labels the case in the test results.
        _ = what;
        using var run = Start();
        run.Input.Next.Touches.AddRange(touches);
        run.Input.Next.MouseReleased = mouseUp;
        run.Input.Next.MousePosition = new Vector2(405, 720);

        run.Frame();

        // The touch and the mouse use the same screen point and must give the same world point,
        // exactly once.
        var expected = throws ? [new Vector3(1.40625f, 2.5f, 0)] : Array.Empty<Vector3>();
        Assert.Equal(expected, Probe(run).Throws);
    }

    [Fact]
    public void Nothing_is_thrown_while_frozen_or_once_the_run_is_done()
    {
        using var run = Start();
        var probe = Probe(run);
        run.Manager.FreezeGame(1);
        run.Input.Next.MouseReleased = true;
        run.Frame();
        Assert.Empty(probe.Throws);

        // Clearing the counter ends the freeze, so from here on only the finished run can hold a
        // throw back. The list is not emptied in between, so the last check also covers these
        // frames.
        run.Manager.freezeCounter = 0;
        run.Frame();
        Launch(run);
        probe.Touch(ProbeEnemy.Make(run.Host, 5));
        run.Frame();
        Assert.True(probe.GetDone());
        run.Input.Next.MouseReleased = true;
        run.Frame();
        Assert.Empty(probe.Throws);
    }

    [Fact]
    public void The_trace_snapshot_follows_the_climb()
    {
        using var run = Start();
        Launch(run);
        run.Frame(10);

        var s = SkyshaftGame.Snapshot(run.Host);

        Assert.Equal((true, true, false), (s.HasAvatar, s.Launched, s.Done));
        // Ten frames give a height of 0.5 and fuel of 0.83. Both are built up by repeated float
        // steps, so they are compared with a small tolerance.
        Assert.Equal((10 * 0.05f, 5f, 1 - 10 * 0.017f, 2f), (s.Height, s.Speed, s.Fuel, s.Health), new ApproxTuple());
    }

    private sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);
        /// <summary>
        /// Values that are nearly equal must share a hash code, and no hash of the numbers could
        /// promise that, so all get the same one.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
