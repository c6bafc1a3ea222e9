using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Bench;

/// <summary>
/// Enemies in steady play on the scene "Main" after the launch, with the generator held still so
/// the cast stays the same: two quick Squirms and a big one charging and dashing across the
/// avatar, two Snuffs asleep on the walls and a Sore drifting off. The
/// baseline is the same scene without them. <see cref="EnemiesFrame"/> is a whole host frame;
/// <see cref="EnemiesWithoutPhysicsFrame"/> has the enemies' colliders switched off, so what is
/// left is the enemies' own steps (which allocate nothing). Pukes leave after one crossing and the
/// Worm rises for ever, so both are left out; the allocation test in the game's tests covers them.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private GameHost host = null!;
    private Launcher avatar = null!;
    private string dataDir = null!;

    [GlobalSetup(Target = nameof(WithoutEnemiesFrame))]
    public void SetupWithout() => Launch("without", enemies: false, colliders: true);

    [GlobalSetup(Target = nameof(EnemiesFrame))]
    public void SetupEnemies() => Launch("enemies", enemies: true, colliders: true);

    [GlobalSetup(Target = nameof(EnemiesWithoutPhysicsFrame))]
    public void SetupEnemiesWithoutPhysics() => Launch("logic", enemies: true, colliders: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void WithoutEnemiesFrame() => Step();

    [Benchmark]
    public void EnemiesFrame() => Step();

    [Benchmark]
    public void EnemiesWithoutPhysicsFrame() => Step();

    private void Step()
    {
        avatar.AddFuel(1);
        host.Frame(1f / 60);
    }

    private void Launch(string name, bool enemies, bool colliders)
    {
        dataDir = Path.Combine(Path.GetTempPath(), $"skyshaft-bench-enemies-{name}-{Environment.ProcessId}");
        host = new GameHost(new HostOptions { DataDirectory = dataDir, Seed = 1 });
        SkyshaftGame.Install(host);
        host.LoadSceneNow(SceneNames.Main);
        host.Frame(1f / 60);
        avatar = host.FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        // The Squirms dash through the avatar; with its contact trigger off their dashes never end the run.
        foreach (var c in avatar.gameObject.Components) if (c is CircleCollider { isTrigger: true } contact) contact.enabled = false;
        host.FindWithTag(Tags.LevelManager)!.GetComponent<ObstaclesManager>()!.enabled = false;
        avatar.LAUNCH();
        avatar.AddSpeed(avatar.GetMaxSpeed());
        if (enemies)
        {
            Spawn(ObstaclesManager.Squirm1Prefab, -5, 2);
            Spawn(ObstaclesManager.Squirm1Prefab, 5, -2);
            Spawn(ObstaclesManager.SquirmPrefab, 5, 3);
            Spawn(ObstaclesManager.SquirmPrefab, -5, -3);
            Spawn("Enemies/Sore", 1, 2);
            SpawnSnuff(-1, 1);
            SpawnSnuff(1, -1);
        }
        host.Frame(1f / 60);
        if (!colliders)
        {
            foreach (var enemy in host.Objects)
            {
                if (enemy.GetComponent<Enemy>() == null && enemy.GetComponent<Squirmtail>() == null) continue;
                foreach (var c in enemy.Components) if (c is Collider collider) collider.enabled = false;
            }
        }
        // Settle: crawled in, first charges and sounds, lists and pools grown to their working size.
        for (var i = 0; i < 600; i++) Step();
    }

    private void Spawn(string path, float x, float y) => host.Instantiate(path, new Vector3(x, y, 0), Quaternion.Identity);

    private void SpawnSnuff(float x, float height)
    {
        var go = host.Instantiate(ObstaclesManager.SnuffPrefab, new Vector3(x, 0, 0), Quaternion.Identity);
        go.GetComponent<Snuff>()!.SetGoalAndWait(height, 1e9f);
    }
}
