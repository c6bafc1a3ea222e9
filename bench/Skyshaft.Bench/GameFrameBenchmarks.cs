using BenchmarkDotNet.Attributes;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.UI;
using Skyshaft.Shell;
using Skyshaft.Shell.View;

namespace Skyshaft.Bench;

/// <summary>
/// Whole game frames of the scene "Main" in steady play, against the bare Aether step of the very
/// same world, which is what the physics library alone costs.
/// <list type="bullet">
/// <item><see cref="TypicalFrame"/>: frames 600 to 1200 of a run the autoplayer plays (its taps
///   through the input, the generator's enemies, walls, background, HUD) with a mid-game save,
///   each a whole frame: the game step, then the world's and the UI's draw lists, everything the
///   window does but its SDL calls. Each iteration starts a fresh run (the autoplayer throws at
///   its start ring and climbs) and plays its first 600 frames unmeasured; the setup plays
///   <see cref="WarmUpRuns"/> such runs first, so the code measured is optimised;</item>
/// <item><see cref="TypicalBareStep"/>: Aether's steps of the same run's world over the same
///   frames, its bodies moved frame by frame as the game's frames moved them (played once to
///   record the motion, see <see cref="BodyMotion"/>).</item>
/// </list>
/// To keep a run going for as long as it is measured, the fixture refills the tank each frame and
/// switches off the avatar's colliders (nothing can end the run). Everything else is the game's
/// own per-frame work. The crowd of enemies is measured by <see cref="CrowdFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    public const int WarmFrames = 600;
    public const int MeasuredFrames = 600;
    /// <summary>Height added halfway through the unmeasured frames: the "Atmosphere" band, where the patterns come thicker than at the start.</summary>
    public const float TypicalHeight = 3000f;
    /// <summary>Fresh runs played through the measured window before anything is measured, so every frame's code is optimised by then.</summary>
    public const int WarmUpRuns = 4;

    private string dataDir = null!;
    private GameSession session = null!;
    private GameHost host = null!;
    private Launcher launcher = null!;
    private readonly List<Collider> colliders = new();
    private readonly WorldDrawList worldList = new();
    private readonly UiDrawList uiList = new();
    private readonly BodyMotion motion = new();
    /// <summary>Frames the measured method played in this iteration (none in BenchmarkDotNet's overhead runs).</summary>
    private int framesPlayed;
    private int typicalRuns;
    private long allocatedBefore;
    private long aetherBefore;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-game-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, DataDir = dataDir, Seed = 3 }, null, null, false, null);
        host = session.Host;
        Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        // The JIT's warm-up is the setup's, not the first iterations': each run climbs as the measured ones do.
        for (var run = 0; run < WarmUpRuns; run++)
        {
            FreshTypicalRun();
            for (var i = 0; i < MeasuredFrames; i++) MeasuredFrame();
        }
        typicalRuns = 0;
        Console.WriteLine($"// compiled with TieredPGO={Environment.GetEnvironmentVariable("DOTNET_TieredPGO") ?? "(default)"}, TC_CallCountingDelayMs={Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs") ?? "(default)"}");
    }

    /// <summary>A fresh run from the mid-game save, played up to the measured window.</summary>
    [IterationSetup(Target = nameof(TypicalFrame))]
    public void FreshTypicalRun()
    {
        typicalRuns++;
        host.LoadSceneNow(SceneNames.Main);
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

    /// <summary>The same run played through the measured window once, its bodies' motion recorded, to be put back step by step.</summary>
    [IterationSetup(Target = nameof(TypicalBareStep))]
    public void RecordedTypicalRun()
    {
        FreshTypicalRun();
        motion.Clear();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            Frame();
            motion.Record(host.Physics.AetherWorld);
        }
        BodyMotion.Bare(host.Physics.AetherWorld, bare: true);
    }

    [IterationCleanup(Target = nameof(TypicalBareStep))]
    public void AfterBareRun() => BodyMotion.Bare(host.Physics.AetherWorld, bare: false);

    /// <summary>Bytes a measured frame allocated in all and in Aether's step (BenchmarkDotNet's figure counts both).</summary>
    [IterationCleanup(Target = nameof(TypicalFrame))]
    public void AfterTypicalRun()
    {
        var all = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var aether = host.Physics.AetherStepAllocatedBytes - aetherBefore;
        // BenchmarkDotNet's overhead runs call an empty method between the same setup and clean-up: nothing to report.
        if (framesPlayed > 0)
            Console.WriteLine($"// typical window: {all / (double)framesPlayed:0.#} B/frame in all, {aether / (double)framesPlayed:0.#} B/frame of it in Aether's step");
        if (typicalRuns <= 2) Report("typical, frame " + (WarmFrames + MeasuredFrames));
    }

    /// <summary>A player some hours in: faster, harder-hitting, longer throws; set before the avatar starts.</summary>
    internal static void MidGameSave()
    {
        var save = Skyshaft.Data.SaveData.saveData!;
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
        for (var i = 0; i < MeasuredFrames; i++) MeasuredFrame();
        framesPlayed += MeasuredFrames;
    }

    /// <summary>The game step, then the world's and the UI's draw lists.</summary>
    private void MeasuredFrame()
    {
        Frame();
        worldList.Build(host, RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        host.Ui.BuildDrawList(uiList);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1, 1)]
    public void TypicalBareStep()
    {
        for (var i = 0; i < MeasuredFrames; i++)
        {
            motion.Apply(i);
            host.Physics.StepAetherAlone();
        }
    }
}
