/*
 * Checks the bursts of afterimages that trail the avatar and the life of a single afterimage. The
 * burst tests call StartTrails on a WheelFixture and step frames while Remaining runs down from
 * 20, one image every two frames, with RunBurst counting what appears. The other tests instantiate
 * the afterimage prefab themselves, so that its alpha, scale and end can be followed frame by
 * frame. Time only moves through Frame, which makes the counts exact.
 */
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

public class TrailTests
{
    /// <summary>
    /// Steps until the burst is over; the frames it took and the afterimages shown (an afterimage
    /// object that is on now and was not in the frame before, since faded ones are used again).
    /// </summary>
    private static (int Frames, int Shown) RunBurst(WheelFixture f, Action<int>? eachFrame = null)
    {
        // Two sets change places after each frame, so last frame's ids stay at hand for comparison
        // without new sets being made.
        var onBefore = new HashSet<int>();
        var onNow = new HashSet<int>();
        var shown = 0;
        var frames = 0;
        // The cap of 200 frames ends the loop if Remaining never reaches zero; a caller then sees
        // the wrong frame count instead of a hang.
        while (f.Trails.Remaining > 0 && frames < 200)
        {
            f.Frame();
            frames++;
            onNow.Clear();
            foreach (var o in f.Host.Objects)
            {
                if (o.Name != "Afterimage" || !o.ActiveSelf) continue;
                onNow.Add(o.Id);
                if (!onBefore.Contains(o.Id)) shown++;
            }
            (onBefore, onNow) = (onNow, onBefore);
            eachFrame?.Invoke(frames);
        }
        return (frames, shown);
    }

    [Fact]
    public void A_burst_of_20_afterimages_takes_40_frames()
    {
        using var f = new WheelFixture();
        f.Trails.StartTrails();
        Assert.Equal((40, 20), RunBurst(f));
    }

    [Fact]
    public void A_later_burst_reuses_the_faded_afterimages_and_shows_them_afresh()
    {
        using var f = new WheelFixture();
        f.Trails.StartTrails();
        RunBurst(f);
        f.Frame(30); // all faded
        var made = f.Host.Objects.Where(o => o.Name == "Afterimage").Select(o => o.Id).ToHashSet();
        // At one image every 2 frames, 20 frames of life keep about 20 / 2 = 10 on at once; the
        // range leaves room for one or two more at the edges.
        Assert.InRange(made.Count, 10, 12); // each lives 20 frames, so half a burst's worth are on at once
        Assert.All(f.Host.Objects.Where(o => o.Name == "Afterimage"), o => Assert.False(o.ActiveSelf));

        f.Avatar.transform.Position = new Vector3(1, 1, 0);
        f.Trails.StartTrails();
        f.Frame(2);
        // Two frames into the burst one image is due, so Single also fails if an old one is still
        // on or a second came early.
        var shown = f.Host.Objects.Single(o => o.Name == "Afterimage" && o.ActiveSelf);
        Assert.Contains(shown.Id, made);
        Assert.Equal(new Vector3(1, 1, 0), shown.Transform.Position);
        // A reused image has to get back its alpha and its scale of 1, since its last life left it
        // faded and grown.
        Assert.True(shown.GetComponent<SpriteRenderer>()!.color.a > 0.25f);
        Assert.Equal(1f, shown.Transform.LocalScale.X, 0.02f);
        RunBurst(f);
        Assert.Equal(made, f.Host.Objects.Where(o => o.Name == "Afterimage").Select(o => o.Id).ToHashSet());
    }

    [Fact]
    public void A_new_jump_during_a_burst_restarts_it_at_20()
    {
        using var f = new WheelFixture();
        f.Trails.StartTrails();
        f.Frame(10);
        // Ten frames show 5 images, which leaves 20 - 5 = 15.
        Assert.Equal(15, f.Trails.Remaining);

        f.Trails.StartTrails();
        // A restart sets the count back to 20 and does not add to the 15 left.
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
        // After one frame of the 0.3 s life the alpha is 0.2833 / 0.3 - 0.1 = 0.844. The 0.1 taken
        // off is why it ends below zero.
        Assert.Equal((0.3f - 1f / 60) / 0.3f - 0.1f, sr.color.a, 0.0001f);
        Assert.Equal(1.015f, image.Transform.LocalScale.X, 0.0001f);

        // The 1 is the frame already stepped above, before the position was checked.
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
        // Growth goes by frames and not by scaled time: 30 frames at 0.015 add 0.45 even with the
        // time scale at 0.
        Assert.Equal(scale + 30 * 0.015f, image.Transform.LocalScale.X, 0.001f);
    }
}
