using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Skyshaft.Bench;

/// <summary>
/// A busy run's physics: 200 trigger objects moved by their transforms (enemies, rings, pickups)
/// through two scrolling walls of 50 solid tiles. <see cref="HostFrame"/> is a whole host frame
/// (the components' own moves included); <see cref="PhysicsOnly"/> is its physics alone;
/// <see cref="BareAetherStep"/> is the same scene driven straight on Aether, so the difference is
/// what our layer costs, in time and in bytes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmarks
{
    private const int Movers = 200;
    private const int TilesPerWall = 25;
    private const float TileHeight = 1f;
    private const float WallX = 3f;
    private const float Scroll = 0.05f;

    private GameHost host = null!;
    private string dataDir = null!;

    private readonly List<GameObject> tiles = new();
    private readonly List<GameObject> movers = new();
    private int simulateFrame;

    private World bare = null!;
    private readonly List<Body> bareMovers = new();
    private readonly List<Body> bareTiles = new();
    private int bareFrame;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-" + Environment.ProcessId);
        host = new GameHost(new HostOptions { DataDirectory = dataDir });
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < TilesPerWall; i++)
            {
                var tile = host.CreateObject("Tile", Tags.Wall);
                tile.Transform.Position = new Vector3(side * WallX, TileY(i, 0), 0);
                tile.AddComponent<BoxCollider>(b => b.size = new Vector2(1, TileHeight));
                tile.AddComponent<ScrollingTile>(t => t.Index = i);
                tiles.Add(tile);
            }
        }
        for (var i = 0; i < Movers; i++)
        {
            var mover = host.CreateObject("Enemy", Tags.Enemy);
            mover.AddComponent<CircleCollider>(c => { c.radius = 0.3f; c.isTrigger = true; });
            mover.AddComponent<WanderingTrigger>(w => w.Phase = i);
            mover.AddComponent<ContactCounter>();
            movers.Add(mover);
        }
        // Settle: bodies made, moved triggers turned dynamic, lists grown to their working size.
        for (var i = 0; i < 240; i++) host.Frame(1f / 60f);

        bare = new World(new AVector2(0, -9.81f));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < TilesPerWall; i++)
            {
                var tile = bare.CreateRectangle(1, TileHeight, 1, new AVector2(side * WallX, TileY(i, 0)), 0, BodyType.Static);
                bareTiles.Add(tile);
            }
        }
        for (var i = 0; i < Movers; i++)
        {
            var body = bare.CreateCircle(0.3f, 0, WanderingTrigger.At(i, 0).ToAether(), BodyType.Dynamic);
            body.FixtureList[0].IsSensor = true;
            body.IgnoreGravity = true;
            body.SleepingAllowed = false;
            bareMovers.Add(body);
        }
        for (var i = 0; i < 240; i++) BareAetherStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    internal static float TileY(int index, int frame)
    {
        const float span = TilesPerWall * TileHeight;
        var y = index * TileHeight - frame * Scroll;
        return ((y % span) + span) % span - span / 2;
    }

    [Benchmark(Baseline = true)]
    public void HostFrame() => host.Frame(1f / 60f);

    /// <summary>The physics of one frame alone: the same moves, then our push, step, pull and contact calls.</summary>
    [Benchmark]
    public void PhysicsOnly()
    {
        simulateFrame++;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i].Transform;
            t.Position = new Vector3(t.Position.X, TileY(i % TilesPerWall, simulateFrame), 0);
        }
        for (var i = 0; i < movers.Count; i++) movers[i].Transform.Position = new Vector3(WanderingTrigger.At(i, simulateFrame), 0);
        host.Physics.Simulate(PhysicsWorld.FixedStep);
    }

    [Benchmark]
    public void BareAetherStep()
    {
        bareFrame++;
        for (var i = 0; i < bareTiles.Count; i++)
        {
            var p = new AVector2(bareTiles[i].Position.X, TileY(i % TilesPerWall, bareFrame));
            bareTiles[i].SetTransformIgnoreContacts(ref p, 0);
        }
        for (var i = 0; i < bareMovers.Count; i++)
        {
            var p = WanderingTrigger.At(i, bareFrame).ToAether();
            bareMovers[i].SetTransformIgnoreContacts(ref p, 0);
        }
        var last = bareMovers[^1];
        last.SetTransform(last.Position, last.Rotation);
        bare.Step(PhysicsWorld.FixedStep);
    }
}

/// <summary>A wall tile that scrolls down and wraps, as the shaft's walls do.</summary>
public sealed class ScrollingTile : Component
{
    public int Index { get; set; }
    private int frame;

    protected internal override void Update()
    {
        frame++;
        var p = transform.Position;
        transform.Position = new Vector3(p.X, PhysicsFrameBenchmarks.TileY(Index, frame), 0);
    }
}

/// <summary>A trigger that wanders across the shaft on its own path.</summary>
public sealed class WanderingTrigger : Component
{
    public int Phase { get; set; }
    private int frame;

    internal static Vector2 At(int phase, int frame)
    {
        var t = frame / 60f + phase * 0.37f;
        return new Vector2(3.2f * MathF.Sin(t * 0.9f + phase), 10f * MathF.Sin(t * 0.3f + phase * 0.5f));
    }

    protected internal override void Update()
    {
        frame++;
        var at = At(Phase, frame);
        transform.Position = new Vector3(at, 0);
    }
}

/// <summary>Receives the contact calls, as the game's enemies do.</summary>
public sealed class ContactCounter : Component
{
    public int Enters { get; private set; }
    public int Stays { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Enters++;
    protected internal override void OnTriggerStay(Collider other) => Stays++;
}

internal static class VectorExtensions
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
}
