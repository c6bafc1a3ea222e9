/*
 * Runs small scenes on a GameHost and checks what particles, animator and camera report. Each test
 * builds its own host, attaches components with AddComponent, and moves time on by calling
 * host.Frame with a sixtieth of a second, so an expected count or sprite follows from the number
 * of frames run. The camera test runs no frames and checks arithmetic on a set screen size.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.Tests;

public class RenderingTests
{
    /// <summary>
    /// The animator test tells these apart by reference, with Assert.Same, so they are built once
    /// and shared.
    /// </summary>
    private static readonly Sprite[] Frames =
        Enumerable.Range(0, 3).Select(i => new Sprite("Test/Strip", "", i, i * 8, 0, 8, 8, new Vector2(0.5f, 0.5f), 16)).ToArray();

    private static GameHost NewHost() => new(new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });

    [Fact]
    public void A_looping_effect_emits_until_stopped_and_a_one_shot_ends_and_can_take_its_object()
    {
        var host = NewHost();
        var looping = host.CreateObject("Trail").AddComponent<ParticleSystem>(p =>
        {
            p.rateOverTime = 60;
            p.startLifetime = 0.5f;
            p.duration = 0.25f;
        });
        var burst = host.CreateObject("Blood").AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.rateOverTime = 0;
            p.burstCount = 12;
            p.duration = 0.5f;
            p.startLifetime = new FloatRange(0.2f, 0.4f);
            p.destroyWhenDone = true;
        });
        // One second in total. The burst lasts at most 0.5 s plus a 0.4 s lifetime, so it is over
        // by 0.9 s, while the looping effect has outrun its 0.25 s duration several times.
        for (var i = 0; i < 60; i++) host.Frame(1f / 60);
        Assert.InRange(looping.particleCount, 25, 35); // 60 a second living half a second
        Assert.True(burst.gameObject.IsDestroyed);

        looping.Stop();
        // 31 frames are 0.517 s, just longer than the 0.5 s lifetime, so the last particle emitted
        // before Stop is gone when isPlaying is checked.
        for (var i = 0; i < 31; i++) host.Frame(1f / 60);
        Assert.False(looping.isPlaying);
        Assert.False(looping.gameObject.IsDestroyed);
        looping.Play();
        host.Frame(1f / 60);
        Assert.True(looping.isEmitting);
    }

    [Fact]
    public void Particles_leave_along_the_objects_right_axis_and_stand_still_while_time_is_frozen()
    {
        var host = NewHost();
        var go = host.CreateObject("Puff");
        go.Transform.EulerAngles = new Vector3(0, 0, -90); // pointing down
        var p = go.AddComponent<ParticleSystem>(s =>
        {
            s.rateOverTime = 0;
            s.burstCount = 5;
            s.spreadAngle = 0;
            s.startSpeed = 2f;
            s.startColor = Color.White;
            s.endColor = Color.Clear;
        });
        host.Frame(1f / 60);
        host.Frame(1f / 60);
        // Turning by -90 degrees takes the right axis (1, 0) to (0, -1), so speed 2 without spread
        // gives velocity (0, -2).
        Assert.All(p.Live.ToArray(), q => Assert.True(q.Velocity.Y < -1.99f && MathF.Abs(q.Velocity.X) < 1e-4f));
        var before = p.Live[0].Position;
        Time.timeScale = 0;
        host.Frame(1f / 60);
        Assert.Equal(before, p.Live[0].Position);
        Assert.True(p.ColorOf(p.Live[0]).a < 1f);
    }

    [Fact]
    public void The_animator_plays_the_first_state_whose_bools_all_hold()
    {
        var host = NewHost();
        var go = host.CreateObject("Avatar");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>(a =>
        {
            // Without bools of its own, this state gives way to a later one whose bools hold.
            // Between the other two, order decides: with both bools set, falling wins over idle.
            a.AddState("reach", [Frames[0]], 0);
            a.AddState("falling", [Frames[1], Frames[2]], 10, "falling");
            a.AddState("idle", [Frames[2]], 0, "idle");
        });
        host.Frame(1f / 60);
        Assert.Same(Frames[0], sr.sprite);
        // The states' bools are there from the build: the first one set in play makes no garbage.
        var before = GC.GetAllocatedBytesForCurrentThread();
        anim.SetBool("idle", true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Frame(1f / 60);
        Assert.Same(Frames[2], sr.sprite);
        anim.SetBool("falling", true);
        for (var i = 0; i < 7; i++) host.Frame(1f / 60);
        // Frames[2] is also the idle sprite, so the state's name is checked too.
        Assert.Equal("falling", anim.CurrentState!.Name);
        Assert.Same(Frames[2], sr.sprite); // 0.117 s at 10 fps: the second frame
    }

    /// <summary>
    /// Size 5 is half the view's height, so 960 pixels span 10 units, 96 pixels each: 270 pixels
    /// right of centre is 2.8125. At 1260 pixels high it is 126 per unit, and 270 / 126 = 2.142857.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 540, 960, 2.8125f, 5f)]
    [InlineData(540, 1260, 0, 0, -2.142857f, -5f)]
    public void The_camera_maps_screen_pixels_to_world_units_around_its_position(int w, int h, float sx, float sy, float wx, float wy)
    {
        var host = NewHost();
        Screen.SetSize(w, h);
        var cam = host.CreateObject("Camera", "MainCamera").AddComponent<Camera>(c => c.orthographicSize = 5);
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Same(cam, Camera.main);
    }
}
