using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>
/// A small headless stage for the wheel: save record, camera, sound manager, afterimage spawner and
/// an avatar at (0, −3.23) with its wheel and chain, on real physics. Walls and rings are added per test.
/// Every trace event is kept, so sounds and wheel events can be asserted in order.
/// </summary>
public sealed class WheelFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 AvatarStart = new(0, -3.23f, 0);

    private readonly string dataDir;

    public WheelFixture()
    {
        dataDir = Directory.CreateTempSubdirectory("skyshaft-wheel-").FullName;
        Host = new GameHost(new HostOptions { Seed = 3, DataDirectory = dataDir, Input = Input });
        LevelManager.gameFreeze = false;
        WheelEnemyHits.Hooked = null;
        WheelEnemyHits.TailHit = null;
        Log.Sink = static (_, _) => { };
        Trace.Listener = e => Events.Add(e);
        WheelPrefabs.Register(Host);
        foreach (var effect in new[] { Skyshaft.Avatar.Wheel.SparksPath, Skyshaft.Avatar.Wheel.RubblePath })
        {
            Host.Prefabs.Register(effect, go => go.AddComponent<ParticleSystem>());
        }

        Host.CreateObject("SaveData").AddComponent<SaveData>();
        var cam = Host.CreateObject("Main Camera", "MainCamera");
        cam.AddComponent<Camera>(c => c.orthographicSize = 5);
        Camera = cam.AddComponent<Camera2D>();
        var sound = Host.CreateObject("MainSoundManager");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<MainSoundManager>();
        Trails = WheelPrefabs.BuildTrailRenderer(Host).GetComponent<TrailRenderer>()!;

        var avatar = Host.CreateObject("Launcher", "Launcher");
        avatar.Layer = WheelPrefabs.AvatarLayer;
        avatar.Transform.Position = AvatarStart;
        avatar.AddComponent<Rigidbody>(rb => rb.gravityScale = 0);
        avatar.AddComponent<SpriteRenderer>(sr => sr.sprite = Host.Assets.Sprite("Launchers/Jump"));
        Animator = avatar.AddComponent<Animator>();
        avatar.AddComponent<BoxCollider>(b => b.size = new Vector2(0.9f, 1.2f));
        Avatar = avatar.AddComponent<Jump>();
        Wheel = Host.Instantiate(WheelPrefabs.Wheel, AvatarStart, Quaternion.Identity).GetComponent<Wheel>()!;
        Chain = Host.Instantiate(WheelPrefabs.Chain, AvatarStart, Quaternion.Identity).GetComponent<Chain>()!;
        Frame();
    }

    public GameHost Host { get; }
    public WheelInput Input { get; } = new();
    public Launcher Avatar { get; }
    public Wheel Wheel { get; }
    public Chain Chain { get; }
    public Camera2D Camera { get; }
    public Animator Animator { get; }
    public TrailRenderer Trails { get; }
    public List<TraceEvent> Events { get; } = [];

    public Rigidbody AvatarBody => Avatar.GetComponent<Rigidbody>()!;
    public Rigidbody WheelBody => Wheel.GetComponent<Rigidbody>()!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(Dt);
    }

    /// <summary>Steps until the condition holds; the number of frames it took.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var n = 1; n <= limit; n++)
        {
            Frame();
            if (condition()) return n;
        }
        throw new TimeoutException($"not within {limit} frames");
    }

    /// <summary>The names of the sounds played (one-shots and loops) since the last call.</summary>
    public List<string> TakeSounds()
    {
        var names = new List<string>();
        foreach (var e in Events)
        {
            if (e.Name != "sound" && e.Name != "loop") continue;
            foreach (var f in e.Fields)
            {
                if (f.Key == "name") names.Add((string)f.Value!);
            }
        }
        Events.Clear();
        return names;
    }

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    /// <summary>A wall piece as the walls make them: tagged "Wall", a solid box, no body of its own.</summary>
    public GameObject AddWall(float x, float y, float height = 2f)
    {
        var go = Host.CreateObject("WallTile", "Wall");
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider>(b => b.size = new Vector2(1, height));
        return go;
    }

    /// <summary>A ring: tagged "Ring", a trigger circle and a body that gravity leaves alone.</summary>
    public Ring AddRing(Vector3 at)
    {
        var go = Host.CreateObject("Ring", "Ring");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
        go.AddComponent<CircleCollider>(c => { c.radius = 0.7f; c.isTrigger = true; });
        return go.AddComponent<Ring>();
    }

    /// <summary>An enemy-like trigger with the given tag, resting where it is put.</summary>
    public GameObject AddTrigger(string tag, Vector3 at, float radius = 0.4f)
    {
        var go = Host.CreateObject(tag, tag);
        go.Transform.Position = at;
        go.AddComponent<CircleCollider>(c => { c.radius = radius; c.isTrigger = true; });
        return go;
    }

    /// <summary>Launches the run and lets the idle wheel settle the avatar at the origin.</summary>
    public void LaunchAndSettle()
    {
        Avatar.LAUNCH();
        Frame(30);
        Events.Clear();
    }

    /// <summary>Puts the avatar at <paramref name="at"/>, at rest.</summary>
    public void PlaceAvatar(Vector3 at)
    {
        Avatar.transform.Position = at;
        AvatarBody.velocity = Vector2.Zero;
        AvatarBody.angularVelocity = 0;
    }

    public void Dispose()
    {
        Trace.Listener = null;
        LevelManager.gameFreeze = false;
        WheelEnemyHits.Hooked = null;
        WheelEnemyHits.TailHit = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the next frame's input will be; set by the test before stepping.</summary>
public sealed class WheelInput : IInputSource
{
    public readonly InputState Next = new();

    public void Poll(InputState state)
    {
        state.CopyFrom(Next);
        Next.Clear();
    }
}
