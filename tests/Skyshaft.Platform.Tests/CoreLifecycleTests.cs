/*
 * Checks the host's promises about object lifetimes, tags, scenes, time, coroutines and random
 * draws by playing frames and looking at what happened. Most lifecycle tests add recorders through
 * the helpers, hook extra behaviour onto their Start or Update, and compare the shared log with an
 * exact order. The coroutine tests use frame numbers in the log, or counted steps, as their clock.
 * Time, the random streams and the current host are reached through static members, so each test
 * makes its own host before it touches them.
 */
using System.Collections;
using System.Numerics;

namespace Skyshaft.Platform.Tests;

/// <summary>Records every lifecycle call into a shared log, tagged with its object's name.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Must be set in the AddComponent callback, since Awake already writes to it before
    /// AddComponent returns.
    /// </summary>
    public List<string> log = null!;
    /// <summary>
    /// Runs after the Update entry is logged, so whatever the hook causes appears below that entry.
    /// </summary>
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onStart;

    protected internal override void Awake() => log.Add($"{name}.Awake");
    protected internal override void Start()
    {
        log.Add($"{name}.Start");
        onStart?.Invoke(this);
    }
    protected internal override void Update()
    {
        log.Add($"{name}.Update@{Time.frameCount}");
        onUpdate?.Invoke(this);
    }
    protected internal override void OnDestroy() => log.Add($"{name}.OnDestroy");
    protected internal override void OnApplicationQuit() => log.Add($"{name}.OnApplicationQuit");
}

public class CoreLifecycleTests
{
    private static (GameHost host, List<string> log) NewHost()
    {
        // A fresh GUID in the path keeps hosts from sharing a data directory.
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        return (new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir }), new List<string>());
    }

    private static Recorder Add(GameHost host, List<string> log, string name)
    {
        var go = host.CreateObject(name);
        return go.AddComponent<Recorder>(r => r.log = log);
    }

    [Fact]
    public void Quitting_tells_every_component_of_a_live_object_in_creation_order_and_no_frame_follows()
    {
        var (host, log) = NewHost();
        Add(host, log, "A");
        var b = Add(host, log, "B");
        host.Frame(1f / 60);
        host.Destroy(b.gameObject);
        // Lets the destroy of B take effect, so that B is gone by the time of quitting and gets no
        // call.
        host.Frame(1f / 60);
        var c = Add(host, log, "C");
        c.gameObject.SetActive(false); // switched off, yet it may have something to finish
        log.Clear();

        host.Quit();

        Assert.Equal(["A.OnApplicationQuit", "C.OnApplicationQuit"], log);
    }

    [Fact]
    public void Lifecycle_runs_awake_at_creation_start_before_first_update_and_destroy_at_frame_end()
    {
        var (host, log) = NewHost();
        var a = Add(host, log, "A");
        Add(host, log, "B");
        // No frame has run yet: Awake belongs to adding the component, Start to the next frame.
        Assert.Equal(["A.Awake", "B.Awake"], log);

        host.Frame(1f / 60);
        Assert.Equal(["A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update@1", "B.Update@1"], log);

        log.Clear();
        // The request only queues the destroy. B still updates between the request and
        // A.OnDestroy, which comes at the end of the same frame.
        a.onUpdate = r => { host.Destroy(r.gameObject); log.Add("destroy requested"); };
        host.Frame(1f / 60);
        Assert.Equal(["A.Update@2", "destroy requested", "B.Update@2", "A.OnDestroy"], log);
        Assert.True(a.gameObject.IsDestroyed);
        // B is still alive and may be found, so the pattern turns any recorder but A into null;
        // only finding A fails the check.
        Assert.Null(host.FindComponent<Recorder>() is { } r && r.name == "A" ? r : null);

        log.Clear();
        host.Frame(1f / 60);
        Assert.Equal(["B.Update@3"], log);
    }

    [Fact]
    public void Objects_made_during_update_start_next_frame_and_builders_set_fields_before_awake()
    {
        var (host, log) = NewHost();
        host.Prefabs.Register("Things/Child", go => go.AddComponent<Recorder>(r => { r.log = log; log.Add("built"); }));
        var spawner = Add(host, log, "Spawner");
        spawner.onUpdate = r =>
        {
            // The frame check limits this to one spawn. The child takes its name from the last
            // part of the prefab path, hence "Child" in the log.
            if (Time.frameCount == 1) host.Instantiate("Things/Child", new Vector3(1, 2, 0), Quaternion.Identity);
        };
        host.Frame(1f / 60);
        // The child is built and awake at once, but made during Update it has missed this frame's
        // starts. Frame 2 starts it before anyone updates.
        Assert.Equal(["Spawner.Awake", "Spawner.Start", "Spawner.Update@1", "built", "Child.Awake"], log);
        Assert.NotNull(host.FindComponent<Recorder>());

        log.Clear();
        host.Frame(1f / 60);
        Assert.Equal(["Child.Start", "Spawner.Update@2", "Child.Update@2"], log);
        Assert.Equal(new Vector3(1, 2, 0), host.Objects[^1].Transform.Position);
    }

    [Fact]
    public void Start_chains_settle_in_the_first_frame()
    {
        var (host, log) = NewHost();
        var root = Add(host, log, "Root");
        // Root's Start makes Made, whose Start makes MadeByMade. Hooking onStart after Add returns
        // is early enough because Start does not run inside AddComponent. Components added by a
        // Start still start and update in that same frame, unlike those added by an Update.
        root.onStart = _ => Add(host, log, "Made").onStart = _ => Add(host, log, "MadeByMade");
        host.Frame(1f / 60);
        Assert.Contains("MadeByMade.Start", log);
        Assert.Contains("MadeByMade.Update@1", log);
    }

    [Fact]
    public void Destroy_takes_children_and_find_by_tag_sees_new_objects_only_while_alive()
    {
        var (host, log) = NewHost();
        var parent = Add(host, log, "P");
        var child = Add(host, log, "C");
        child.transform.SetParent(parent.transform);
        child.gameObject.Tag = "Enemy";
        Assert.Same(child.gameObject, host.FindWithTag("Enemy"));

        host.Destroy(parent.gameObject);
        // The child shares its parent's fate only at the frame's end; until then it is as alive as
        // before.
        Assert.False(child.gameObject.IsDestroyed);
        host.Frame(1f / 60);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.Contains("C.OnDestroy", log);
        Assert.Null(host.FindWithTag("Enemy"));
    }

    [Fact]
    public void Objects_found_by_tag_come_in_creation_order_however_and_whenever_they_were_tagged()
    {
        var (host, _) = NewHost();
        var objects = Enumerable.Range(0, 5).Select(i => host.CreateObject("o" + i)).ToList();
        // Tagged in the order 3, 1, 4, made, 0, with 4 leaving again, so a list kept in tagging
        // order would give 3, 1, made, 0 instead of the expected 0, 1, 3, made.
        objects[3].Tag = "Ring";
        objects[1].Tag = "Ring";
        objects[4].Tag = "Ring";
        var made = host.CreateObject("made", "Ring");
        objects[4].Tag = "Wall"; // leaves the rings
        objects[0].Tag = "Ring";
        var found = new List<GameObject>();
        host.FindAllWithTag("Ring", found);
        Assert.Equal([objects[0], objects[1], objects[3], made], found);
        Assert.Same(objects[0], host.FindWithTag("Ring"));

        host.Destroy(objects[0]);
        objects[1].SetActive(false);
        host.Frame(1f / 60);
        // The list still holds the earlier four objects, so the two expected now also show that a
        // search replaces the contents instead of adding to them. Object 0 is destroyed and object
        // 1 is switched off.
        host.FindAllWithTag("Ring", found);
        Assert.Equal([objects[3], made], found);
        host.FindAllWithTag(GameObject.Untagged, found);
        // Object 2 is the one that was never given a tag.
        Assert.Equal([objects[2]], found);
        host.FindAllWithTag("Wall", found);
        Assert.Equal([objects[4]], found);
    }

    [Fact]
    public void Inactive_objects_neither_update_nor_are_found_and_start_once_switched_on()
    {
        var (host, log) = NewHost();
        var a = Add(host, log, "A");
        a.gameObject.Tag = "T";
        a.gameObject.SetActive(false);
        host.Frame(1f / 60);
        Assert.Equal(["A.Awake"], log);
        Assert.Null(host.FindWithTag("T"));
        a.gameObject.SetActive(true);
        host.Frame(1f / 60);
        // Frame 1 passed while A was off, so its Start was held back, not lost, and its first
        // update carries frame number 2.
        Assert.Equal(["A.Awake", "A.Start", "A.Update@2"], log);
    }

    /// <summary>
    /// Components that waited many frames to be switched on (as the parts of spares do) start
    /// once they are, in their turn: ahead of newer ones, in the order they came, however they
    /// were switched on, and in the same frame when another's start switches them on.
    /// </summary>
    [Theory]
    [InlineData("object", false)]
    [InlineData("component", false)]
    [InlineData("parent", false)]
    [InlineData("new parent", false)]
    [InlineData("object", true)]
    [InlineData("new parent", true)]
    public void Waiting_components_start_in_their_turn_once_switched_on(string how, bool byAStart)
    {
        var (host, log) = NewHost();
        var off = host.CreateObject("Off");
        off.SetActive(false);
        // Both are added to active objects, so they awake here; they are switched off below before
        // any frame could start them.
        var waiting = new[] { Add(host, log, "W1"), Add(host, log, "W2") };
        foreach (var w in waiting)
        {
            switch (how)
            {
                case "object": w.gameObject.SetActive(false); break;
                case "component": w.enabled = false; break;
                // Serves "parent" and "new parent" alike: both wait under an inactive parent and
                // differ only in how they are switched on again.
                default: w.transform.SetParent(off.Transform); break;
            }
        }
        // Ten idle frames make the next one frame 11, the number in the expected updates.
        for (var i = 0; i < 10; i++) host.Frame(1f / 60);
        Assert.Equal(["W1.Awake", "W2.Awake"], log);

        void SwitchOn()
        {
            foreach (var w in waiting)
            {
                switch (how)
                {
                    case "object": w.gameObject.SetActive(true); break;
                    case "component": w.enabled = true; break;
                    // The first pass already switches both on; the second sets the same value
                    // again and must not start anything twice.
                    case "parent": off.SetActive(true); break;
                    default: w.transform.SetParent(null); break;
                }
            }
        }
        var newer = Add(host, log, "N");
        if (byAStart) newer.onStart = _ => SwitchOn();
        else SwitchOn();
        host.Frame(1f / 60);
        // Switched on before the frame, W1 and W2 start ahead of N because they were added
        // earlier. Switched on by N's Start, they can only follow it, yet still make the same
        // frame. In both cases the updates run in the order of the starts.
        Assert.Equal(byAStart
            ? ["W1.Awake", "W2.Awake", "N.Awake", "N.Start", "W1.Start", "W2.Start", "N.Update@11", "W1.Update@11", "W2.Update@11"]
            : ["W1.Awake", "W2.Awake", "N.Awake", "W1.Start", "W2.Start", "N.Start", "W1.Update@11", "W2.Update@11", "N.Update@11"], log);
    }

    [Fact]
    public void Scene_load_happens_at_frame_end_keeps_survivors_and_builds_fresh()
    {
        var (host, log) = NewHost();
        var builds = 0;
        host.Scenes.Register("S", h => { builds++; h.CreateObject("Fresh" + builds); });
        // Builds Fresh1 at once, outside a frame, so it is the first object and the one the later
        // load must remove.
        host.LoadSceneNow("S");
        var keeper = Add(host, log, "Keeper");
        host.DontDestroyOnLoad(keeper.gameObject);
        var first = host.Objects[0];
        // The frame check asks for the load once. Keeper outlives the load and would otherwise ask
        // again in later frames.
        keeper.onUpdate = _ => { if (Time.frameCount == 1) host.LoadScene("S"); };
        host.Frame(1f / 60);
        Assert.True(first.IsDestroyed);
        Assert.False(keeper.gameObject.IsDestroyed);
        Assert.Equal(2, builds);
        Assert.Equal(["Keeper", "Fresh2"], host.Objects.Select(o => o.Name));
        // An unregistered name fails at the call itself, not at the frame's end.
        Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
    }
}

public class CoreTimeAndCoroutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
        public IEnumerator Waits()
        {
            log.Add($"begin@{Time.frameCount}");
            yield return null;
            log.Add($"next@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"half@{Time.frameCount}");
            // Yielding another routine runs it to its end before this one goes on.
            yield return Inner();
            log.Add($"end@{Time.frameCount}");
        }
        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add($"inner@{Time.frameCount}");
        }
    }

    [Fact]
    public void Coroutines_wait_frames_and_scaled_seconds_and_stand_still_at_time_scale_zero()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var r = host.CreateObject("R").AddComponent<Runner>();
        host.Frame(1f / 60);
        r.StartCoroutine(r.Waits());
        // The first step runs inside StartCoroutine, so the counter still reads 1.
        Assert.Equal(["begin@1"], r.log);
        host.Frame(1f / 60);
        Assert.Equal(["begin@1", "next@2"], r.log);

        Time.timeScale = 0;
        for (var i = 0; i < 120; i++) host.Frame(1f / 60);
        Assert.Equal(2, r.log.Count);
        Time.timeScale = 1;
        for (var i = 0; i < 30; i++) host.Frame(1f / 60);
        // The half second begins in frame 2. Frames 3 to 122 add nothing at scale zero, then 30
        // frames of 1/60 fill it: 122 + 30 = 152.
        Assert.Equal("half@152", r.log[^1]);
        for (var i = 0; i < 7; i++) host.Frame(1f / 60);
        // The inner wait of 0.1 seconds takes six frames, 152 + 6 = 158, and the outer routine
        // goes on in the very frame the inner one ends. The seventh frame is spare.
        Assert.Equal(["inner@158", "end@158"], r.log[^2..]);
    }

    /// <summary>A routine that can be set up again: counts its steps, one a frame.</summary>
    private sealed class Steps : IEnumerator
    {
        public int left;
        public int taken;
        public object? Current => null;
        public bool MoveNext()
        {
            // Raising left again after this makes the same object run once more, so a test can
            // repeat a run without allocating a new routine.
            if (left == 0) return false;
            left--;
            taken++;
            return true;
        }
        public void Reset() { }
    }

    [Fact]
    public void Unkept_routines_run_as_kept_ones_stop_with_their_owners_and_reuse_their_bookkeeping()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var r = host.CreateObject("R").AddComponent<Runner>();
        var steps = new Steps { left = 3 };
        r.RunCoroutine(steps);
        Assert.Equal(1, steps.taken); // the first step at once
        for (var i = 0; i < 5; i++) host.Frame(1f / 60);
        // One step came from the call and two from frames; the next MoveNext returns false and the
        // host drops the routine.
        Assert.Equal(3, steps.taken);
        Assert.Equal(0, host.Coroutines.Count);

        steps.left = 10;
        r.RunCoroutine(steps);
        host.Frame(1f / 60);
        r.StopAllCoroutines();
        for (var i = 0; i < 5; i++) host.Frame(1f / 60);
        // Three steps from the first run, one from the call and one from the single frame before
        // the stop.
        Assert.Equal(5, steps.taken);
        Assert.Equal(0, host.Coroutines.Count);

        // Once warm, another run and its frames make no garbage.
        steps.left = 4;
        // Read after two runs have warmed things up, and just before the measured one. It counts
        // this thread's allocations only, so other tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        r.RunCoroutine(steps);
        for (var i = 0; i < 6; i++) host.Frame(1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five steps before plus four now; six frames leave room for the routine to end, so its
        // clean-up is measured too.
        Assert.Equal(9, steps.taken);
    }

    [Fact]
    public void Coroutines_end_with_their_object()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var r = host.CreateObject("R").AddComponent<Runner>();
        r.StartCoroutine(r.Waits());
        host.Destroy(r.gameObject);
        for (var i = 0; i < 60; i++) host.Frame(1f / 60);
        // No "next@1" follows: the routine is not resumed even in the first frame after the
        // destroy was asked for, though the object itself goes only at that frame's end.
        Assert.Equal(["begin@0"], r.log);
        Assert.Equal(0, host.Coroutines.Count);
    }

    [Theory]
    [InlineData(1f / 60, 1f / 60, 1f)]
    [InlineData(2f, 1f / 3, 1f)]
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(-1f, 0f, 1f)]
    public void Frame_time_is_clamped_and_scaled(float real, float unscaled, float scale)
    {
        _ = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        Time.timeScale = scale;
        // Making a host also makes it the current one, so the discarded instance is reached here.
        // A real time of 2 seconds is cut to 1/3 and a negative one raised to 0; the scale then
        // touches deltaTime alone.
        GameHost.Current.Frame(real);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 6);
        Assert.Equal(unscaled * scale, Time.deltaTime, 6);
    }

    [Fact]
    public void Random_is_seeded_per_host_with_exclusive_int_and_inclusive_float_ranges()
    {
        _ = new GameHost(new HostOptions { Seed = 7, DataDirectory = Path.GetTempPath() });
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        _ = new GameHost(new HostOptions { Seed = 7, DataDirectory = Path.GetTempPath() });
        // The draws are lazy and happen during the comparison, after the second host has reseeded
        // the stream.
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)));
        Assert.DoesNotContain(3, first);
        // An empty int range gives its lower bound, even though the upper bound is otherwise left
        // out.
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
        var floats = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 0f, 1f));
    }

    [Fact]
    public void Looks_draws_leave_the_gameplay_stream_where_it_was_and_both_follow_the_seed()
    {
        _ = new GameHost(new HostOptions { Seed = 11, DataDirectory = Path.GetTempPath() });
        var plain = Enumerable.Range(0, 40).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Drawn after 40 gameplay draws, whereas looksAgain is drawn with none before it; their
        // equality shows that gameplay draws do not move the looks stream either.
        var looks = Enumerable.Range(0, 40).Select(_ => LooksRandom.Range(0, 1000)).ToArray();

        _ = new GameHost(new HostOptions { Seed = 11, DataDirectory = Path.GetTempPath() });
        var mixed = new List<int>();
        var looksAgain = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // Any number of looks draws between two gameplay draws.
            for (var k = 0; k < i % 3; k++) LooksRandom.Range(0f, 1f);
            mixed.Add(GameRandom.Range(0, 1000));
        }
        _ = new GameHost(new HostOptions { Seed = 11, DataDirectory = Path.GetTempPath() });
        for (var i = 0; i < 40; i++) looksAgain.Add(LooksRandom.Range(0, 1000));
        Assert.Equal(plain, mixed);
        Assert.Equal(looks, looksAgain);
        // The same seed must not give both streams the same numbers.
        Assert.NotEqual(plain, looks);
    }
}

public class CoreComponentRemovalTests
{
    private sealed class Part : Component { }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_frame_end_and_the_object_lives_on()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var go = host.CreateObject("Holder");
        var part = go.AddComponent<Part>();
        Component.Destroy(part);
        // The destroy is only queued, so the part can still be found until the frame ends.
        Assert.Same(part, go.GetComponent<Part>());
        host.Frame(1f / 60);
        Assert.Null(go.GetComponent<Part>());
        Assert.Empty(go.Components);
        Assert.False(go.IsDestroyed);
    }
}
