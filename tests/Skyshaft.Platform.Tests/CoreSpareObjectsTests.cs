using System.Collections;
using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.Tests;

/// <summary>Objects of reusable prefabs put away by Recycle and handed out again by Instantiate.</summary>
public class CoreSpareObjectsTests
{
    private const string Burst = "Particles/Burst";
    private const string Thing = "Things/Thing";
    private const float Frame = 1f / 60;

    /// <summary>Counts its wake-ups and reuses and runs a routine that counts frames.</summary>
    private sealed class Tally : Component
    {
        public int awakes;
        public int reuses;
        public int ticks;
        public int state;
        protected internal override void Awake() => awakes++;
        protected internal override void OnReuse()
        {
            reuses++;
            state = 0;
        }
        public IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });
        host.Prefabs.Register(Burst, go => go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.rateOverTime = 0;
            p.burstCount = 6;
            p.duration = 0.1f;
            p.startLifetime = 0.1f;
            p.destroyWhenDone = true;
        }), reusable: true);
        host.Prefabs.Register(Thing, go =>
        {
            go.Transform.LocalPosition = new Vector3(0, 1, 0);
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            go.AddComponent<Tally>();
            host.CreateChild(go, "Part").AddComponent<Tally>();
        }, reusable: true);
        return host;
    }

    private static void Frames(GameHost host, int n)
    {
        for (var i = 0; i < n; i++) host.Frame(Frame);
    }

    [Fact]
    public void A_finished_effect_is_put_away_and_the_next_spawn_gets_it_back_restarted_where_and_as_asked()
    {
        var host = NewHost();
        var first = host.Instantiate(Burst, new Vector3(1, 2, 0), Quaternion.Identity);
        var effect = first.GetComponent<ParticleSystem>()!;
        host.Frame(Frame);
        Assert.Equal(6, effect.particleCount);
        effect.loop = true; // a user's change (the wheel lets its sparks run out this way)
        effect.Stop();
        Frames(host, 10);
        Assert.True(first.IsSpare);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, host.SpareCount(Burst));

        var turned = Angles.AboutZ(90);
        var again = host.Instantiate(Burst, new Vector3(-3, 5, 0), turned);
        Assert.Same(first, again);
        Assert.Equal(1, again.Reuses); // what held the effect can tell it is a new one
        Assert.False(again.IsSpare);
        Assert.True(again.ActiveSelf);
        Assert.Equal(0, host.SpareCount(Burst));
        Assert.Equal(new Vector3(-3, 5, 0), again.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitY, again.Transform.Right) < 1e-5f);
        Assert.False(effect.loop);
        Assert.True(effect.isEmitting);
        Assert.Equal(0, effect.particleCount);
        host.Frame(Frame);
        // The burst again, from the new place, along the new rotation.
        Assert.Equal(6, effect.particleCount);
        Assert.All(effect.Live.ToArray(), p => Assert.True(p.Velocity.Y > 0.5f && Vector2.Distance(p.Position, new Vector2(-3, 5)) < 0.1f));
        Frames(host, 10);
        Assert.True(again.IsSpare);
    }

    [Fact]
    public void A_reused_object_starts_over_from_its_built_placement_under_the_new_parent_without_old_routines()
    {
        var host = NewHost();
        var holder = host.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var thing = host.Instantiate(Thing, holder.Transform);
        var tally = thing.GetComponent<Tally>()!;
        host.Frame(Frame);
        tally.StartCoroutine(tally.Tick());
        tally.state = 7;
        thing.Transform.LocalScale = Vector3.One;
        thing.Transform.LocalPosition = new Vector3(4, 4, 0);
        host.Recycle(thing);
        host.Recycle(thing); // twice is once
        Assert.Equal(1, host.SpareCount(Thing));
        var ticks = tally.ticks;
        Frames(host, 3);
        Assert.Equal(ticks, tally.ticks);

        var other = host.CreateObject("Other");
        other.Transform.Position = new Vector3(0, -5, 0);
        var reused = host.Instantiate(Thing, other.Transform, worldPositionStays: false);
        Assert.Same(thing, reused);
        Assert.Same(other.Transform, reused.Transform.Parent);
        Assert.Equal(new Vector3(0, -4, 0), reused.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), reused.Transform.LocalScale);
        Assert.Equal((1, 1, 0), (tally.awakes, tally.reuses, tally.state));
        Assert.Equal(1, reused.Transform.Children[0].GameObject.GetComponent<Tally>()!.reuses);
        Frames(host, 3);
        Assert.Equal(ticks, tally.ticks); // the routine stopped when it was put away

        // Kept in world space, as a fresh one would be: built at (0, 1), stays there under the new parent.
        host.Recycle(reused);
        var kept = host.Instantiate(Thing, other.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(0, 1, 0), kept.Transform.Position);
        Assert.Equal(2, tally.reuses);
    }

    [Fact]
    public void Objects_of_other_prefabs_and_objects_made_directly_are_destroyed_not_kept()
    {
        var host = NewHost();
        host.Prefabs.Register("Things/Once", go => go.AddComponent<Tally>());
        var once = host.Instantiate("Things/Once", Vector3.Zero, Quaternion.Identity);
        var loose = host.CreateObject("Loose");
        host.Recycle(once);
        host.Recycle(loose);
        host.Frame(Frame);
        Assert.True(once.IsDestroyed && loose.IsDestroyed);
        Assert.False(once.IsSpare);
        Assert.Equal(0, host.SpareCount("Things/Once"));
    }

    /// <summary>
    /// A scene load takes the spares with the scene: the next scene's objects are built afresh, in the
    /// order its build and play make them, as in a new host (where a replay plays its run).
    /// </summary>
    [Fact]
    public void A_scene_load_takes_the_spares_with_the_scene_and_the_next_builds_afresh_in_its_own_order()
    {
        var host = NewHost();
        host.Scenes.Register("S", h => h.CreateObject("Floor"));
        host.LoadSceneNow("S");
        var loose = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        var inUse = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        var floor = host.Objects[0];
        var underFloor = host.Instantiate(Thing, floor.Transform);
        host.Frame(Frame);
        host.Recycle(loose);
        host.Recycle(underFloor);
        Assert.Equal(2, host.SpareCount(Thing));

        host.LoadSceneNow("S");
        Assert.True(floor.IsDestroyed && underFloor.IsDestroyed && loose.IsDestroyed && inUse.IsDestroyed);
        Assert.Equal(0, host.SpareCount(Thing));
        Assert.DoesNotContain(loose, host.Objects);

        var first = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        var second = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, first.GetComponent<Tally>()!.awakes);
        Assert.Equal(["Floor", "Thing", "Part", "Thing", "Part"], host.Objects.Select(o => o.Name));
        Assert.Equal([host.Objects[1], host.Objects[3]], [first, second]);
    }

    /// <summary>Records its calls in a shared log, by name; starts again when reused.</summary>
    private sealed class Restarter : Component
    {
        public List<string> log = null!;
        public string label = "";
        protected internal override bool StartsAgainWhenReused => true;
        protected internal override void OnReuse() => log.Add(label + ".reuse");
        protected internal override void Start() => log.Add(label + ".start");
        protected internal override void Update() => log.Add(label + ".update");
    }

    /// <summary>Makes one object of its prefab in the update of a chosen frame, as a generator does.</summary>
    private sealed class Spawner : Component
    {
        public List<string> log = null!;
        public int atFrame;
        public GameObject? made;
        protected internal override void Update()
        {
            log.Add("spawner.update");
            if (Host.FrameCount == atFrame) made = Host.Instantiate("Things/Again", Vector3.Zero, Quaternion.Identity);
        }
    }

    [Fact]
    public void A_reused_component_that_starts_again_waits_for_the_next_frame_and_joins_the_update_order_at_the_end()
    {
        var host = NewHost();
        var log = new List<string>();
        host.Prefabs.Register("Things/Again", go => go.AddComponent<Restarter>(r => { r.log = log; r.label = "again"; }), reusable: true);
        var spawner = host.CreateObject("Spawner").AddComponent<Spawner>(s => { s.log = log; s.atFrame = 3; });
        host.CreateObject("Other").AddComponent<Restarter>(r => { r.log = log; r.label = "other"; });
        var first = host.Instantiate("Things/Again", Vector3.Zero, Quaternion.Identity);
        Frames(host, 2);
        host.Recycle(first);
        log.Clear();

        host.Frame(Frame); // frame 3: the spare is handed out during the spawner's update
        Assert.Same(first, spawner.made);
        // Still in its old place after the spawner, it does not update before it has started again.
        Assert.Equal(["spawner.update", "again.reuse", "other.update"], log);
        log.Clear();
        host.Frame(Frame);
        // Started again before anything updates, then updated once, last, where a new one would be.
        Assert.Equal(["again.start", "spawner.update", "other.update", "again.update"], log);
    }

    [Fact]
    public void A_part_put_away_alone_stays_off_until_its_object_comes_back_and_holders_see_it_as_new()
    {
        var host = NewHost();
        var thing = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        var part = thing.Transform.Children[0].GameObject;
        host.Frame(Frame);
        host.Recycle(part); // as a clean-up zone takes a part that reaches it
        Assert.True(part.IsSpare);
        Assert.False(part.ActiveSelf);
        Assert.False(thing.IsSpare);
        part.SetActive(true); // a stale holder switching it on changes nothing
        Assert.False(part.ActiveSelf);
        Frames(host, 2);
        Assert.False(part.IsDestroyed);

        host.Recycle(thing);
        var again = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        Assert.Same(thing, again);
        Assert.Same(part, again.Transform.Children[0].GameObject);
        Assert.True(part.ActiveSelf);
        Assert.False(part.IsSpare);
        Assert.Equal((1, 1), (again.Reuses, part.Reuses));
    }

    [Fact]
    public void A_held_object_is_gone_once_destroyed_put_away_or_handed_out_again_as_something_new()
    {
        var host = NewHost();
        Assert.True(default(HeldObject).IsGone);

        var thing = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        var held = new HeldObject(thing);
        host.Frame(Frame);
        Assert.False(held.IsGone);
        Assert.True(held.IsSameOne);
        host.Recycle(thing);
        Assert.True(held.IsGone); // put away
        Assert.Same(thing, host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity));
        Assert.True(held.IsGone); // back at once, but as something new
        Assert.Same(thing, held.Object);

        var again = new HeldObject(thing);
        Assert.False(again.IsGone);
        host.Destroy(thing);
        Assert.True(again.IsGone); // about to go, at the end of the frame
        Assert.True(again.IsSameOne); // but still itself until then
        host.Frame(Frame);
        Assert.True(again.IsGone);
        Assert.False(again.IsSameOne);
    }

    [Fact]
    public void Recycling_at_the_frames_end_leaves_the_object_in_play_for_the_rest_of_the_frame_and_then_puts_it_away_once()
    {
        var host = NewHost();
        var thing = host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity);
        host.Frame(Frame);
        host.RecycleAtFrameEnd(thing);
        host.RecycleAtFrameEnd(thing); // twice is once
        Assert.True(thing.ActiveSelf);
        Assert.Equal(0, host.SpareCount(Thing));
        host.Frame(Frame);
        Assert.True(thing.IsSpare);
        Assert.Equal(1, host.SpareCount(Thing));
        Assert.Same(thing, host.Instantiate(Thing, Vector3.Zero, Quaternion.Identity));
    }
}
