using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Shell;

namespace Skyshaft.Bench;

/// <summary>
/// Whole game frames of the scene "Main" in steady play, against the bare Aether step of the very
/// same world (same bodies, same contacts), which is what the physics library alone costs.
/// <list type="bullet">
/// <item><see cref="TypicalFrame"/>: frames 600 to 1200 of a run the autoplayer plays (its taps
///   through the input, the generator's enemies, walls, background, HUD) with a mid-game save;
///   each iteration starts a fresh run and plays its first 600 frames unmeasured;</item>
/// <item><see cref="StressFrame"/>: a launched run with 1000 live enemies (drifting Sores and
///   sleeping Snuffs, one a square metre over the shaft and above it), no autoplayer.</item>
/// </list>
/// In the bare stress step the Sores' bodies move a drift step a frame, as their components move
/// them in the frame, so both make Aether track the same motion.
/// To keep a run going for as long as it is measured, the fixture refills the tank each frame and
/// switches off the avatar's colliders (nothing can end the run). In the stress scene the
/// clean-up zones are off and enemies that wander out of their span are put back at its other
/// end, as the walls do with their tiles. Everything else is the game's own per-frame work.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    public const int WarmFrames = 600;
    public const int MeasuredFrames = 600;
    /// <summary>Height added halfway through the unmeasured frames: the "Atmosphere" band, where the patterns come thicker than at the start.</summary>
    public const float TypicalHeight = 3000f;
    private const int StressEnemies = 1000;
    private const float StressSpan = 120f;
    private const float WrapX = 2.1f;
    // Squirms are left out: they dash at the avatar, and hundreds of them would pile onto it within
    // seconds, a crowd no run makes, so the frame would grow heavier the longer it is measured.
    private static readonly string[] StressKinds = ["Enemies/Sore", ObstaclesManager.SnuffPrefab];

    private string dataDir = null!;
    private GameSession session = null!;
    private GameHost host = null!;
    private Launcher launcher = null!;
    private readonly List<GameObject> stress = new(StressEnemies);
    private readonly List<Collider> colliders = new();
    private readonly List<nkast.Aether.Physics2D.Dynamics.Body> drifting = new();
    private int bareFrame;
    /// <summary>Frames the measured method played in this iteration (none in BenchmarkDotNet's overhead runs).</summary>
    private int framesPlayed;
    private int typicalRuns;
    private long allocatedBefore;
    private long aetherBefore;

    [GlobalSetup(Targets = [nameof(TypicalFrame), nameof(TypicalBareStep)])]
    public void SetupTypical() => Start(autoplay: true);

    /// <summary>A fresh run from the mid-game save, played up to the measured window.</summary>
    [IterationSetup(Targets = [nameof(TypicalFrame), nameof(TypicalBareStep)])]
    public void FreshTypicalRun()
    {
        typicalRuns++;
        host.LoadSceneNow(SkyshaftGame.MainScene);
        MidGameSave();
        FindAvatar();
        for (var i = 0; i < WarmFrames; i++)
        {
            Frame();
            // Climbing from a height where the generator's patterns are busy, as a player some hours in does.
            if (i == WarmFrames / 2) host.FindWithTag(Tags.LevelManager)!.GetComponent<Skyshaft.Run.LevelManager>()!.lastHeight += TypicalHeight;
        }
        if (typicalRuns <= 2) Report("typical, frame " + WarmFrames);
        framesPlayed = 0;
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        aetherBefore = host.Physics.AetherStepAllocatedBytes;
    }

    /// <summary>Bytes a measured frame allocated outside Aether's step (BenchmarkDotNet's figure counts both).</summary>
    [IterationCleanup(Targets = [nameof(TypicalFrame), nameof(TypicalBareStep)])]
    public void AfterTypicalRun()
    {
        var all = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var aether = host.Physics.AetherStepAllocatedBytes - aetherBefore;
        // BenchmarkDotNet's overhead runs call an empty method between the same setup and clean-up: nothing to report.
        if (framesPlayed > 0)
            Console.WriteLine($"// typical window: {(all - aether) / (double)framesPlayed:0.#} B/frame ours, {aether / (double)framesPlayed:0.#} B/frame in Aether's step");
        if (typicalRuns <= 2) Report("typical, frame " + (WarmFrames + MeasuredFrames));
    }

    [GlobalSetup(Targets = [nameof(StressFrame), nameof(StressBareStep)])]
    public void SetupStress()
    {
        Start(autoplay: false);
        MidGameSave();
        FindAvatar();
        foreach (var zone in new[] { "DeathZone", "DeathZoneTop" })
        {
            foreach (var go in host.Objects)
            {
                if (go.Name != zone) continue;
                go.GetComponents(colliders);
                foreach (var c in colliders) c.enabled = false;
            }
        }
        // Launched as the start ring launches: the climb and the generator run.
        launcher.LAUNCH();
        launcher.AddSpeed(launcher.GetMaxSpeed());
        var random = new Random(5);
        for (var i = 0; i < StressEnemies; i++)
        {
            var kind = StressKinds[i % StressKinds.Length];
            var at = new Vector3((float)(random.NextDouble() * 2 - 1) * WrapX, (float)(random.NextDouble() * 2 - 1) * StressSpan / 2, 0);
            var go = host.Instantiate(kind, at, Quaternion.Identity);
            go.GetComponent<Snuff>()?.SetGoalAndWait(at.Y, 1e6f); // sleeps where it stands
            stress.Add(go);
        }
        for (var i = 0; i < 240; i++) StressFrame();
        // The bodies the Sores carry (body, shell, spikes): the bare step moves them as the Sores do.
        var found = new List<Collider>();
        foreach (var go in stress)
        {
            if (go.GetComponent<Sore>() == null) continue;
            go.GetComponentsInChildren(found);
            foreach (var c in found)
                if (c.fixture?.Body is { } body && !drifting.Contains(body)) drifting.Add(body);
        }
        Report("stress");
    }

    private void Start(bool autoplay)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-game-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        session = GameSession.Start(new RunOptions { Headless = true, Autoplay = autoplay, DataDir = dataDir, Seed = 3 }, null, null, false, null);
        host = session.Host;
        Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
    }

    /// <summary>A player some hours in: faster, harder-hitting, longer throws; set before the avatar starts.</summary>
    private static void MidGameSave()
    {
        var save = Skyshaft.Run.SaveData.saveData!;
        save.launcherSpeed = 25;
        save.launcherDamage = 4;
        save.launcherThrow = 25;
        save.launcherHealth = 4;
    }

    private void FindAvatar()
    {
        session.Step(HeadlessRunner.FrameTime); // the avatar is made at the run manager's start
        launcher = host.FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        launcher.gameObject.GetComponents(colliders);
        foreach (var c in colliders) c.enabled = false;
    }

    private void Report(string what)
    {
        var count = 0;
        foreach (var go in host.Objects)
            if (go.Tag is Tags.Enemy or Tags.Squirm) count++;
        Console.WriteLine($"// {what}: {count} live enemy objects, {host.Objects.Count} objects, {host.Physics.BodyCount} bodies, {host.Physics.AetherWorld.ContactCount} contacts, height {host.FindWithTag(Tags.LevelManager)?.GetComponent<Skyshaft.Run.LevelManager>()?.GetLastHeight() ?? 0:0}, scene {host.SceneName}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("at the end");
        session.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A full tank and the save's top speed: the climb neither ends nor runs away with the rings it catches.</summary>
    private void KeepGoing()
    {
        launcher.AddFuel(launcher.GetMaxFuel());
        var over = launcher.GetSpeed() - launcher.GetMaxSpeed();
        if (over > 0) launcher.AddSpeed(-over);
    }

    private void Frame()
    {
        KeepGoing();
        session.Step(HeadlessRunner.FrameTime);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1, 1)]
    public void TypicalFrame()
    {
        for (var i = 0; i < MeasuredFrames; i++) Frame();
        framesPlayed += MeasuredFrames;
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1, 1)]
    public void TypicalBareStep()
    {
        for (var i = 0; i < MeasuredFrames; i++) host.Physics.AetherWorld.Step(PhysicsWorld.FixedStep);
    }

    [Benchmark]
    public void StressFrame()
    {
        Frame();
        for (var i = 0; i < stress.Count; i++)
        {
            var t = stress[i].Transform;
            var p = t.Position;
            if (p.Y < -StressSpan / 2) p.Y += StressSpan;
            else if (p.Y > StressSpan / 2) p.Y -= StressSpan;
            if (p.X < -WrapX - 0.5f) p.X = WrapX;
            else if (p.X > WrapX + 0.5f) p.X = -WrapX;
            if (p != t.Position) t.Position = p;
        }
    }

    /// <summary>Aether's step of the stress world, with the drifting Sores' bodies moved a drift step each frame (back and forth), as the frame moves them.</summary>
    [Benchmark]
    public void StressBareStep()
    {
        bareFrame++;
        var dx = (bareFrame & 64) == 0 ? 0.01f : -0.01f;
        for (var i = 0; i < drifting.Count; i++)
        {
            var b = drifting[i];
            var p = b.Position;
            p.X += dx;
            b.SetTransformIgnoreContacts(ref p, b.Rotation);
        }
        host.Physics.AetherWorld.Step(PhysicsWorld.FixedStep);
    }
}
