using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>
/// The scene "Main" on a headless host, with the avatar standing at (0, −3.23) and its wheel and
/// chain, on real physics. The tank is topped up every frame, so no run ends by itself under a test. Every trace event
/// is kept, so sounds and wheel events can be asserted in order.
/// </summary>
public sealed class WheelFixture : IDisposable
{
    public const float Dt = RunHost.Dt;
    public static readonly Vector3 AvatarStart = new(0, -3.23f, 0);

    private readonly RunHost run;

    public WheelFixture()
    {
        run = new RunHost();
        // The wheel is tested on its own: no enemy patterns after the launch.
        Host.FindWithTag(Tags.LevelManager)!.GetComponent<ObstaclesManager>()!.enabled = false;
        // Nor the start screen's clouds and plane, which drift down through the shaft once it climbs.
        Host.Destroy(Host.Objects.Single(o => o.Name == "StartScreen"));
        Camera = Host.FindWithTag(Tags.MainCamera)!.GetComponent<Camera2D>()!;
        Frame();
        Trace.Listener = e => Events.Add(e);
    }

    public GameHost Host => run.Host;
    public ScriptedInput Input => run.Input;
    public Launcher Avatar => run.Avatar;
    public Wheel Wheel => Host.FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
    public Chain Chain => Host.FindComponent<Chain>()!;
    public Camera2D Camera { get; }
    public LevelManager Manager => run.Manager;
    public Animator Animator => Avatar.GetComponent<Animator>()!;
    public TrailRenderer Trails => Host.FindWithTag(Tags.TrailRenderer)!.GetComponent<TrailRenderer>()!;
    public AudioSource? WallLoop => MainSoundManager.mainSoundManager?.loopSfxSource;
    public List<TraceEvent> Events { get; } = [];

    public Rigidbody AvatarBody => Avatar.GetComponent<Rigidbody>()!;
    public Rigidbody WheelBody => Wheel.GetComponent<Rigidbody>()!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Avatar.AddFuel(1);
            Host.Frame(Dt);
        }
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

    /// <summary>The sound effects started (one-shots and loops) since the last call, by name.</summary>
    public List<string> TakeSounds()
    {
        const string prefix = "SoundEffects/";
        var names = new List<string>();
        foreach (var e in Events)
        {
            if (e.Name != "sound") continue;
            foreach (var f in e.Fields)
            {
                if (f.Key == "name" && f.Value is string s && s.StartsWith(prefix, StringComparison.Ordinal)) names.Add(s[prefix.Length..]);
            }
        }
        Events.Clear();
        return names;
    }

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    /// <summary>
    /// A wall piece on the left at height y: the scene's own tile there if the walls are up, else
    /// one made like theirs (tagged "Wall", a solid box, no body), with its face at x = −2.1.
    /// </summary>
    public GameObject LeftWallAt(float y)
    {
        foreach (var o in Host.Objects)
        {
            if (o.Tag != Tags.Wall || o.IsDestroying || o.GetComponent<BoxCollider>() is not { } box) continue;
            var b = box.bounds;
            if (b.Max.X < 0 && b.Min.Y <= y && b.Max.Y >= y) return o;
        }
        return AddWallTile(-2.6f, y);
    }

    /// <summary>Switches the scene's walls off, for cases that need the avatar where a wall would stand.</summary>
    public void RemoveWalls()
    {
        var walls = new List<GameObject>();
        Host.FindAllWithTag(Tags.Wall, walls);
        foreach (var tile in walls) (tile.Transform.Parent?.GameObject ?? tile).SetActive(false);
    }

    /// <summary>A loose wall tile (tagged "Wall", a 1 × <paramref name="height"/> solid box, no body).</summary>
    public GameObject AddWallTile(float x, float y, float height = 2f)
    {
        var go = Host.CreateObject("WallTile", Tags.Wall);
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider>(b => b.size = new Vector2(1, height));
        return go;
    }

    /// <summary>The ring standing at the origin when the run starts (placed here if the scene has none).</summary>
    public Ring StartRing()
    {
        var ring = Host.FindWithTag(Tags.Ring)?.GetComponent<Ring>();
        return ring ?? AddRing(Vector3.Zero);
    }

    /// <summary>A ring: tagged "Ring", a trigger circle and a body that gravity leaves alone.</summary>
    public Ring AddRing(Vector3 at)
    {
        var go = Host.CreateObject("Ring", Tags.Ring);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
        go.AddComponent<CircleCollider>(c => { c.radius = 0.7f; c.isTrigger = true; });
        return go.AddComponent<Ring>();
    }

    /// <summary>An enemy that counts the wheel's strikes: a trigger with the given tag, resting where it is put.</summary>
    public StruckProbe AddEnemy(Vector3 at, string tag = Tags.Enemy, Action? onStruck = null)
    {
        var go = Host.CreateObject(tag, tag);
        go.Transform.Position = at;
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<CircleCollider>(c => { c.radius = 0.4f; c.isTrigger = true; });
        return go.AddComponent<StruckProbe>(p => p.onStruck = onStruck);
    }

    /// <summary>Launches the run as a ring would (with its speed) and lets the idle wheel settle the avatar at the origin.</summary>
    public void LaunchAndSettle()
    {
        Avatar.LAUNCH();
        Avatar.AddSpeed(Avatar.GetMaxSpeed());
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
        GameFreeze.on = false;
        PlayerSettings.current = new PlayerSettings(); // the next test starts from the default settings
        Time.timeScale = 1;
        run.Dispose();
    }
}

/// <summary>An enemy that only counts the wheel's strikes (it has health to spare and stays put).</summary>
public sealed class StruckProbe : Enemy
{
    public Action? onStruck;
    public int Hooks { get; private set; }

    protected override void Start()
    {
        base.Start();
        hp = 100;
    }

    public override void Hooked()
    {
        Hooks++;
        onStruck?.Invoke();
    }
}
