using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

public class TrailTests
{
    /// <summary>Steps until the burst is over; the frames it took and the afterimages made.</summary>
    private static (int Frames, int Made) RunBurst(WheelFixture f, Action<int>? eachFrame = null)
    {
        var seen = new HashSet<int>();
        var frames = 0;
        while (f.Trails.Remaining > 0 && frames < 200)
        {
            f.Frame();
            frames++;
            foreach (var o in f.Host.Objects)
            {
                if (o.Name == "Afterimage") seen.Add(o.Id);
            }
            eachFrame?.Invoke(frames);
        }
        return (frames, seen.Count);
    }

    [Fact]
    public void A_burst_of_20_afterimages_takes_40_frames()
    {
        using var f = new WheelFixture();
        f.Trails.StartTrails();
        Assert.Equal((40, 20), RunBurst(f));
    }

    [Fact]
    public void A_new_jump_during_a_burst_restarts_it_at_20()
    {
        using var f = new WheelFixture();
        f.Trails.StartTrails();
        f.Frame(10);
        Assert.Equal(15, f.Trails.Remaining);

        f.Trails.StartTrails();
        Assert.Equal(20, f.Trails.Remaining);
        var (frames, _) = RunBurst(f);
        Assert.Equal(40, frames);
    }

    [Fact]
    public void An_afterimage_copies_the_avatar_where_it_stood_then_fades_and_grows_and_goes()
    {
        using var f = new WheelFixture();
        f.Avatar.transform.Position = new Vector3(-1, 2, 0);
        f.Avatar.transform.EulerAngles = new Vector3(0, 0, 30);
        var look = f.Avatar.GetSpriteRenderer();
        var image = f.Host.Instantiate(WheelPrefabs.Afterimage, f.Trails.transform, worldPositionStays: true);
        var sr = image.GetComponent<SpriteRenderer>()!;
        f.Frame();
        f.Avatar.transform.Position = Vector3.Zero; // it does not follow

        Assert.Same(look.sprite, sr.sprite);
        Assert.Equal(new Vector3(-1, 2, 0), image.Transform.Position);
        Assert.Equal(30f, image.Transform.EulerAngles.Z, 0.01f);
        Assert.Equal((0.3f - 1f / 60) / 0.3f - 0.1f, sr.color.a, 0.0001f);
        Assert.Equal(1.015f, image.Transform.LocalScale.X, 0.0001f);

        var lived = 1 + f.FramesUntil(() => image.IsDestroyed, limit: 60);
        Assert.InRange(lived, 19, 20);
        Assert.True(sr.color.a < 0);
    }

    [Fact]
    public void While_frozen_an_afterimage_keeps_its_alpha_and_life_but_goes_on_growing()
    {
        using var f = new WheelFixture();
        var image = f.Host.Instantiate(WheelPrefabs.Afterimage, f.Trails.transform, worldPositionStays: true);
        var sr = image.GetComponent<SpriteRenderer>()!;
        f.Frame(3);
        var alpha = sr.color.a;
        var scale = image.Transform.LocalScale.X;

        Time.timeScale = 0;
        f.Frame(30);
        Time.timeScale = 1;

        Assert.False(image.IsDestroyed);
        Assert.Equal(alpha, sr.color.a);
        Assert.Equal(scale + 30 * 0.015f, image.Transform.LocalScale.X, 0.001f);
    }
}
