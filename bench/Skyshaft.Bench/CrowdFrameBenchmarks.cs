using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Scenes;
using Skyshaft.Shell;

namespace Skyshaft.Bench;

/// <summary>
/// How a frame's cost grows with the number of live enemies: a launched run of the scene "Main"
/// with 10 to 3000 enemies of the kinds runs spawn (Squirms dashing at the avatar, Pukes hopping
/// across and firing their lasers, Snuffs walking down the walls and lying down where they meet),
/// one every <see cref="ShaftPerEnemy"/> metres of a band of shaft around the avatar.
/// <list type="bullet">
/// <item><see cref="CrowdFrame"/>: a whole game frame;</item>
/// <item><see cref="CrowdBareStep"/>: Aether's step of the same world, its bodies moved frame by
///   frame as the game's frames moved them (recorded after the warm-up, see <see cref="BodyMotion"/>).</item>
/// </list>
/// To keep the crowd as it is for as long as it is measured, the fixture refills the tank, keeps
/// the save's top speed and switches off the avatar's colliders (nothing ends the run), and it
/// holds the generator still: with an avatar nothing can hurt, what it spawns would never go and
/// would pile up the longer the run is measured. The clean-up zones go on as in a run, and the
/// fixture keeps its crowd: an enemy that is gone (a Puke across the shaft, one a clean-up zone
/// took) is spawned again at its place, one that leaves the band comes back at its other end, and
/// a Squirm that reaches the avatar starts again from the far end. No place is in a clean-up zone.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    /// <summary>Metres of shaft per enemy: 40 on a screen at once, a far busier screen than any run makes.</summary>
    public const float ShaftPerEnemy = 0.25f;
    private const float MinimumBand = 20f;
    private const float SquirmReach = 3f;
    /// <summary>Half the height kept free of places around each clean-up zone (the zones are 1.5 m high).</summary>
    private const float ZoneClearance = 1.25f;
    private const float WallX = 2.15f;
    private const int WarmFrames = 240;
    private const int RecordedFrames = 120;

    private static readonly string[] Kinds =
    [
        ObstaclesManager.SquirmPrefab, ObstaclesManager.PukePrefab, ObstaclesManager.SnuffPrefab,
        ObstaclesManager.Squirm1Prefab, ObstaclesManager.Puke1Prefab, ObstaclesManager.Snuff1Prefab,
        ObstaclesManager.Puke2Prefab,
    ];

    private sealed class Slot
    {
        public string Kind = null!;
        public Vector3 Spot;
        public GameObject Enemy = null!;
        public int Reuses;
        public bool PlaceAfterStart;
    }

    [Params(10, 100, 1000, 3000)]
    public int Enemies { get; set; }

    private string dataDir = null!;
    private GameSession session = null!;
    private GameHost host = null!;
    private Launcher launcher = null!;
    private readonly List<Slot> slots = new();
    private readonly List<Collider> colliders = new();
    private readonly BodyMotion motion = new();
    private float band;
    private int bareStep;

    [GlobalSetup(Target = nameof(CrowdFrame))]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-crowd-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        session = GameSession.Start(new RunOptions { Headless = true, DataDir = dataDir, Seed = 3 }, null, null, false, null);
        host = session.Host;
        Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        GameFrameBenchmarks.MidGameSave();
        session.Step(HeadlessRunner.FrameTime); // the avatar is made at the run manager's start
        launcher = host.FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        SwitchOff(launcher.gameObject);
        host.FindWithTag(Tags.LevelManager)!.GetComponent<ObstaclesManager>()!.enabled = false;
        launcher.LAUNCH();
        launcher.AddSpeed(launcher.GetMaxSpeed());

        band = MathF.Max(MinimumBand, Enemies * ShaftPerEnemy);
        var random = new Random(5);
        for (var i = 0; i < Enemies; i++)
        {
            var side = random.Next(2) == 0 ? -1 : 1;
            var y = ((i + 0.5f) / Enemies - 0.5f) * band;
            if (MathF.Abs(MathF.Abs(y) - MainScene.CleanUpZoneY) < ZoneClearance) y += MathF.Sign(y) * 2 * ZoneClearance;
            var slot = new Slot { Kind = Kinds[i % Kinds.Length], Spot = new Vector3(side * WallX, y, 0) };
            Spawn(slot);
            slots.Add(slot);
        }
        for (var i = 0; i < WarmFrames; i++) CrowdFrame();
        for (var i = 0; i < RecordedFrames; i++)
        {
            CrowdFrame();
            motion.Record(host.Physics.AetherWorld);
        }
        Report("crowd");
    }

    private void SwitchOff(GameObject go)
    {
        go.GetComponents(colliders);
        foreach (var c in colliders) c.enabled = false;
    }

    private void Spawn(Slot slot)
    {
        var go = host.Instantiate(slot.Kind, slot.Spot, Quaternion.Identity);
        slot.Enemy = go;
        slot.Reuses = go.Reuses;
        // A Snuff starts at the top of the view: it is put on its spot once it has started.
        slot.PlaceAfterStart = go.GetComponent<Snuff>() != null;
    }

    private void Report(string what)
    {
        var count = 0;
        foreach (var slot in slots)
            if (slot.Enemy.ActiveInHierarchy && !slot.Enemy.IsDestroyed) count++;
        Console.WriteLine($"// {what}: {count} live enemies of {Enemies}, {host.Objects.Count} objects, {host.Physics.BodyCount} bodies, {host.Physics.AetherWorld.ContactCount} contacts, band {band:0} m, scene {host.SceneName}");
    }

    [GlobalSetup(Target = nameof(CrowdBareStep))]
    public void SetupBare()
    {
        Setup();
        BodyMotion.Bare(host.Physics.AetherWorld, bare: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("at the end");
        session.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void CrowdFrame()
    {
        launcher.AddFuel(launcher.GetMaxFuel());
        var over = launcher.GetSpeed() - launcher.GetMaxSpeed();
        if (over > 0) launcher.AddSpeed(-over);
        session.Step(HeadlessRunner.FrameTime);
        KeepTheCrowd();
    }

    private void KeepTheCrowd()
    {
        var avatarY = launcher.transform.Position.Y;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var go = slot.Enemy;
            if (go.IsDestroyed || !go.ActiveSelf || go.Reuses != slot.Reuses)
            {
                Spawn(slot);
                continue;
            }
            var t = go.Transform;
            if (slot.PlaceAfterStart)
            {
                slot.PlaceAfterStart = false;
                t.Position = slot.Spot;
                go.GetComponent<Snuff>()!.SetGoalAndWait(slot.Spot.Y - 2f, 3f);
                continue;
            }
            var p = t.Position;
            if (p.Y < -band / 2) p.Y += band;
            else if (p.Y > band / 2) p.Y -= band;
            else if (go.Tag == Tags.Squirm && MathF.Abs(p.Y - avatarY) < SquirmReach && MathF.Abs(p.X) < SquirmReach)
                p.Y += p.Y > avatarY ? band / 2 - SquirmReach : SquirmReach - band / 2;
            if (p != t.Position) t.Position = p;
        }
    }

    [Benchmark]
    public void CrowdBareStep()
    {
        motion.Apply(bareStep++);
        host.Physics.StepAetherAlone();
    }
}
