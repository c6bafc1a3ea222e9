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
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>An avatar that holds fuel, launch and done as the test sets them and records the pushes it gets.</summary>
internal sealed class TestLauncher : Launcher
{
    public bool startLaunched = true;
    public int Pushes;
    public Vector2 PushSum;

    protected override void Start()
    {
        maxFuel = 1;
        fuel = 0.5f;
        maxSpeed = 5;
        speed = 5;
        maxHp = hp = 3;
        launched = startLaunched;
        rb = GetComponent<Rigidbody>()!;
        sr = GetComponent<SpriteRenderer>()!;
    }

    protected override void Update() { }

    public void SetFuel(float value) => fuel = value;
    public void SetLaunched(bool value) => launched = value;
    public void SetDone(bool value) => done = value;

    public override void AddVelocity(Vector2 angle, float _speed)
    {
        Pushes++;
        PushSum += Vector2.Normalize(angle) * _speed;
    }
}

/// <summary>
/// A run scene cut down to what enemies touch: the save record, the sound manager, the camera, the
/// wheel, the run manager with its level table and the generator, and a test avatar. Sounds and
/// trace events of the run are recorded.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    public const float Dt = 1f / 60;

    public readonly GameHost Host;
    public readonly List<TraceEvent> Events = new();
    public TestLauncher Launcher = null!;
    public LevelManager LevelManager = null!;
    public ObstaclesManager Generator = null!;
    public Wheel Wheel = null!;

    /// <param name="data">The data files to play with (a new host starts with the shipped ones).</param>
    public EnemyFixture(bool launched = false, int seed = 7, GameData? data = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        Host = new GameHost(new HostOptions { DataDirectory = dir, Seed = seed });
        if (data != null) GameData.Current = data;
        Trace.Listener = Events.Add;

        Host.Prefabs.Register(Data.Suits.Folder + Data.Suits.Jump, go =>
        {
            go.Tag = Tags.Launcher;
            go.Layer = Layers.Avatar;
            go.AddComponent<Rigidbody>(rb => rb.gravityScale = 0);
            go.AddComponent<BoxCollider>();
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<TestLauncher>(l => l.startLaunched = launched);
        });
        Host.Prefabs.Register("Ring", _ => { });
        WheelPrefabs.Register(Host);
        EnemyPrefabs.Register(Host);
        ObstaclePrefabs.Register(Host);
        ParticlePrefabs.Register(Host.Prefabs);

        Host.CreateObject("Save").AddComponent<SaveData>();
        var sound = Host.CreateObject("Sound");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<MainSoundManager>();
        var cam = Host.CreateObject("Main Camera", Tags.MainCamera);
        cam.AddComponent<Camera>();
        cam.AddComponent<Camera2D>();
        var run = Host.CreateObject("Run", Tags.LevelManager);
        var levels = run.AddComponent<LevelData>();
        LevelManager = run.AddComponent<LevelManager>(m => m.levelData = levels);
        Generator = run.AddComponent<ObstaclesManager>();
        Frame();
        Launcher = (TestLauncher)LevelManager.launcher;
        // The avatar's own start would make its wheel; this one does not.
        Wheel = Host.Instantiate(Avatar.Launcher.WheelPrefab, Launcher.transform.Position, Quaternion.Identity).GetComponent<Wheel>()!;
        Frame();
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(Dt);
    }

    /// <summary>Frames until the freeze of a hit is over (the frame that lifts it included).</summary>
    public void FramesUntilUnfrozen()
    {
        for (var guard = 0; GameFreeze.on && guard < 10; guard++) Frame();
    }

    /// <summary>Puts the wheel in flight, runs the strike, and tells whether the strike called the wheel home.</summary>
    public bool SendsWheelHome(Action strike)
    {
        Wheel.EnemyThrow(Vector3.UnitY);
        strike();
        return Wheel.State == WheelState.retracting;
    }

    public T Spawn<T>(string path, float x, float y) where T : Enemy
    {
        var go = Host.Instantiate(path, new Vector3(x, y, 0), Quaternion.Identity);
        Frame();
        return go.GetComponent<T>()!;
    }

    public int Count(string eventName, string? soundName = null)
    {
        var n = 0;
        foreach (var e in Events)
        {
            if (e.Name != eventName) continue;
            if (soundName != null && !HasField(e, "name", soundName)) continue;
            n++;
        }
        return n;
    }

    /// <summary>How often the effect of that sound name was played.</summary>
    public int Sounds(string name) => Count("sound", SoundTable.PathOf(name));

    private static bool HasField(TraceEvent e, string key, object value)
    {
        foreach (var f in e.Fields) if (f.Key == key && Equals(f.Value, value)) return true;
        return false;
    }

    /// <summary>Neither destroyed nor put away for reuse: still in the game.</summary>
    public static bool InPlay(Component c) => c.IsAlive && !c.gameObject.IsSpare;

    /// <summary>Every live object carrying a component of type T.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Host.Objects)
        {
            if (go.IsDestroyed || go.IsDestroying || go.IsSpare) continue;
            var c = go.GetComponent<T>();
            if (c != null) list.Add(c);
        }
        return list;
    }

    public void Dispose() => Trace.Listener = null;
}
