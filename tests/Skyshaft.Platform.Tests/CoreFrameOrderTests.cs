/*
 * Pins down the order of work inside a host frame by comparing one shared log with an exact
 * sequence. The input source and the actors append to the same list, so an entry's place shows
 * when its call came. The first test plays two frames that end in a death and a scene change; the
 * second hangs work on the start of a frame.
 */
using System.Collections;
using System.Numerics;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Platform.Tests;

/// <summary>One frame of the host, step by step, seen by components that write into one log.</summary>
public class CoreFrameOrderTests
{
    private sealed class ScriptedInput(List<string> log) : IInputSource
    {
        /// <summary>
        /// Adds one because input is polled before the frame counter advances: in the first frame
        /// the counter still reads 0 and the entry says input@1.
        /// </summary>
        public void Poll(InputState state) => log.Add($"input@{Time.frameCount + 1}");
    }

    private sealed class Actor : Component
    {
        public List<string> log = null!;
        public bool moves;
        public bool spawnsAndDies;

        /// <summary>
        /// Printing the frame time shows that it is already set when Start runs: 1/60 comes out as
        /// 0.017, and as 0 at time scale zero.
        /// </summary>
        protected internal override void Start() => log.Add($"{name}.Start dt={Time.deltaTime:0.###}");

        protected internal override void Update()
        {
            log.Add($"{name}.Update");
            if (moves) transform.Position += new Vector3(1, 0, 0);
            if (spawnsAndDies && Time.frameCount == 2)
            {
                // The first step runs inside this call, while the destroy and the load wait for
                // the frame's end, so "routine resumed" never reaches the log.
                StartCoroutine(Routine());
                Host.Destroy(gameObject);
                Host.LoadScene("Next");
            }
        }

        private IEnumerator Routine()
        {
            log.Add($"{name}.routine first step");
            yield return null;
            log.Add($"{name}.routine resumed");
        }

        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{name}.TriggerEnter({other.name})");
        protected internal override void OnDestroy() => log.Add($"{name}.OnDestroy");
    }

    [Fact]
    public void A_frame_runs_input_time_start_physics_update_coroutines_then_destroys_and_loads()
    {
        var log = new List<string>();
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath(), Input = new ScriptedInput(log) });
        host.Scenes.Register("Next", h => log.Add("scene Next built"));

        var zone = host.CreateObject("Zone");
        zone.Transform.Position = new Vector3(1, 0, 0);
        zone.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector2(0.5f, 0.5f); });
        zone.AddComponent<Actor>(a => a.log = log);

        var mover = host.CreateObject("Mover");
        mover.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector2(0.5f, 0.5f); });
        mover.AddComponent<Actor>(a => { a.log = log; a.moves = true; a.spawnsAndDies = true; });

        host.Frame(1f / 60);
        host.Frame(1f / 60);

        // Nobody destroys the zone by hand: it goes with the old scene, after the mover and before
        // the new scene is built.
        Assert.Equal(
        [
            "input@1", "Zone.Start dt=0.017", "Mover.Start dt=0.017", "Zone.Update", "Mover.Update",
            // frame 2: the mover was moved onto the zone in frame 1's Update; the step sees it
            "input@2", "Zone.TriggerEnter(Mover)", "Mover.TriggerEnter(Zone)", "Zone.Update", "Mover.Update",
            "Mover.routine first step",
            "Mover.OnDestroy", "Zone.OnDestroy", "scene Next built",
        ], log);
        Assert.Equal("Next", host.SceneName);
    }

    [Fact]
    public void What_is_asked_for_the_next_frames_start_runs_after_its_input_and_before_its_time_so_a_time_scale_counts_for_it()
    {
        var log = new List<string>();
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath(), Input = new ScriptedInput(log) });
        host.CreateObject("Actor").AddComponent<Actor>(a => a.log = log);
        Time.timeScale = 0;
        host.Frame(1f / 60);
        host.AtNextFrameStart(() =>
        {
            log.Add("frame start");
            Time.timeScale = 1;
            // Asked for while frame-start work is running, so it waits for frame 3 instead of
            // joining this one.
            host.AtNextFrameStart(() => log.Add("the frame after"));
        });
        host.Frame(1f / 60);
        Assert.Equal(1f / 60, Time.deltaTime, 6);
        host.Frame(1f / 60);
        Assert.Equal(["input@1", "Actor.Start dt=0", "Actor.Update", "input@2", "frame start", "Actor.Update", "input@3", "the frame after", "Actor.Update"], log);
    }
}
