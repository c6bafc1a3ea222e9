using System.Numerics;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.Services;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform;

/// <summary>
/// Owns one running game: its objects, scenes, clock, physics, audio and services.
/// <see cref="Frame"/> runs one frame in this order:
/// 1. input snapshot from the input source (and <see cref="FocusLost"/> when the window lost focus),
///    then what was asked for <see cref="AtNextFrameStart"/>;
/// 2. time: unscaled delta = real delta clamped to 1/3 s, scaled delta = that × time scale; then the
///    data folder's writes finished on their worker since the last frame are called back;
/// 3. Start of every component created since the last frame (creation calls Awake at once);
/// 4. physics at a fixed 1/60 s step from an accumulator of scaled time, then its contact calls;
/// 5. pointer events for the UI, then Update of enabled components on active objects, in creation order;
/// 6. coroutines whose wait is over;
/// 7. particles, animations and (headless) audio advance;
/// 8. end of frame: objects queued by <see cref="RecycleAtFrameEnd"/> put away, queued destroys
///    (children too, OnDestroy called), then a requested scene load.
/// Drawing is the backend's, after the frame.
/// The host's jobs each have a class of their own: the live objects and their destroys
/// (<see cref="ObjectRegistry"/>), wake-ups, starts and updates (<see cref="StartScheduler"/>),
/// objects made from prefabs and the spares of reusable ones (<see cref="PrefabBuilder"/>; objects
/// of reusable prefabs can be put away with <see cref="Recycle"/> instead of destroyed, so effects
/// spawned per event make no garbage) and scene loads (<see cref="SceneLoader"/>).
/// Every class-wide field of the engine and the game (<see cref="ClassWide{T}"/>: the clock, both
/// random streams, the input, the view size, the save record) starts afresh when a host is made.
/// </summary>
public sealed class GameHost
{
    private readonly ObjectRegistry objects;
    private readonly StartScheduler starts;
    private readonly PrefabBuilder prefabs;
    private readonly SceneLoader scenes;
    private readonly InputState input = new();
    private readonly IInputSource? inputSource;
    private List<Action> frameStarts = [];
    private List<Action> startingNow = [];
    private readonly List<GameObject> recycleQueue = [];

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        ClassWideState.ResetAll();
        Current = this;
        GameRandom.Reset(options.Seed);
        Log.Prefix = options.App.Name;
        Input.Use(input);
        inputSource = options.Input;
        AudioDevicePulls = options.AudioDevicePulls;
        starts = new StartScheduler(this);
        objects = new ObjectRegistry(this, starts);
        prefabs = new PrefabBuilder(this, objects, starts);
        scenes = new SceneLoader(this, objects, prefabs, starts);
        Files = new DataFolder(DataFolder.Resolve(options.DataDirectory, options.App), options.App, options.BackgroundWrites, options.Disk);
        Assets = new AssetStore(options.AssetRoot ?? AssetStore.FindDefaultRoot());
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer();
        Rendering = new RenderRegistry();
        Ui = new UiSystem(this);
        ScreenCapture = options.ScreenCapture ?? new NoScreenCapture();
        Display = options.Display ?? new NoDisplay();
        Analytics = options.Analytics ?? new JsonLinesAnalytics(Files);
        Advertising = options.Advertising;
    }

    /// <summary>The host whose frame is running (the newest one made, between frames).</summary>
    public static GameHost Current
    {
        get => current.Value!;
        internal set => current.Value = value;
    }

    private static readonly ClassWide<GameHost?> current = new(static () => null);

    public SceneRegistry Scenes { get; } = new();
    public PrefabRegistry Prefabs { get; } = new();

    /// <summary>Destroys the spares of reusable prefabs: after their builders change (new data), every object is built afresh.</summary>
    public void DestroySpares() => prefabs.DestroySpares();
    public CoroutineRunner Coroutines { get; } = new();
    public DataFolder Files { get; }
    public AssetStore Assets { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }

    /// <summary>
    /// True when a sound device pulls <see cref="Audio"/>; otherwise each frame advances it by frame
    /// time. A window opens its device once its first frame is shown, and says so here then.
    /// </summary>
    public bool AudioDevicePulls { get; set; }

    public RenderRegistry Rendering { get; }
    public UiSystem Ui { get; }
    public IScreenCapture ScreenCapture { get; set; }
    public IDisplay Display { get; }
    public IAnalytics Analytics { get; set; }
    public IAdvertisingService? Advertising { get; set; }
    /// <summary>The kept runs the game can offer to watch; null when the host keeps none (or is playing one).</summary>
    public IReplayService? Replays { get; set; }
    /// <summary>The daily climb the start screen offers; null when the host offers none (headless, a replay, the climb itself).</summary>
    public IDailyClimbService? Daily { get; set; }

    /// <summary>Name of the scene last loaded.</summary>
    public string SceneName => scenes.Current;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects.All;

    public int FrameCount => Time.frameCount;

    /// <summary>Whether the window had focus in the last input snapshot.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>
    /// The window lost focus or was minimised: told right after the input snapshot, before time
    /// advances, so a pause set here holds the whole frame still.
    /// </summary>
    public event Action? FocusLost;

    /// <summary>
    /// Called with the scene's name after the old scene is gone and before the new one is built,
    /// so a host can set the stage for it (a fresh seed, files as they stood).
    /// </summary>
    public Action<string>? SceneBuilding { get; set; }

    /// <summary>Starts both random streams over from <paramref name="seed"/> (see <see cref="GameRandom"/>).</summary>
    public static void Reseed(int seed) => GameRandom.Reset(seed);

    public void Frame(float realDelta)
    {
        Current = this;
        input.Clear();
        inputSource?.Poll(input);
        Input.Use(input);
        if (input.Focused != Focused)
        {
            Focused = input.Focused;
            if (!Focused) FocusLost?.Invoke();
        }
        if (frameStarts.Count > 0) RunFrameStarts();

        Time.Advance(realDelta);
        Files.Writes.Deliver();

        starts.StartPending();

        Physics.Simulate(Time.deltaTime);

        Ui.HandlePointer();
        starts.UpdateStarted();

        Coroutines.ResumeAll();

        Rendering.Advance(Time.deltaTime);
        if (AudioDevicePulls) Audio.ReportFaults();
        else Audio.AdvanceBy(Time.unscaledDeltaTime);

        for (var i = 0; i < recycleQueue.Count; i++) prefabs.Recycle(recycleQueue[i]);
        recycleQueue.Clear();
        objects.DestroyQueued();
        scenes.LoadRequested();
    }

    /// <summary>
    /// Runs <paramref name="action"/> at the start of the next frame, after its input snapshot and
    /// before its time advances, so the whole frame sees what it did (a time scale set there counts
    /// for the frame's own delta).
    /// </summary>
    public void AtNextFrameStart(Action action) => frameStarts.Add(action);

    private void RunFrameStarts()
    {
        // Asked for while they run: the frame after.
        (startingNow, frameStarts) = (frameStarts, startingNow);
        for (var i = 0; i < startingNow.Count; i++) startingNow[i]();
        startingNow.Clear();
    }

    /// <summary>
    /// The program is closing, between frames (the close button, a signal, the end of a timed run):
    /// every awake component of a live object hears <see cref="Component.OnApplicationQuit"/>, in
    /// creation order. No frame follows; what they write goes through <see cref="Files"/> as always.
    /// </summary>
    public void Quit()
    {
        Current = this;
        var live = new List<Component>();
        foreach (var go in objects.All)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
            {
                if (c.IsAwake) live.Add(c);
            }
        }
        foreach (var c in live) c.OnApplicationQuit();
    }

    /// <summary>Loads a scene by name at the end of this frame; when called between frames, at once.</summary>
    public void LoadScene(string name) => scenes.Request(name);

    /// <summary>Builds the named scene now, replacing the current one (for start-up and tests).</summary>
    public void LoadSceneNow(string name) => scenes.LoadNow(name);

    public GameObject CreateObject(string name = "GameObject", string? tag = null) => objects.Create(name, tag);

    /// <summary>
    /// Runs <paramref name="build"/> with component wake-up held back: every Awake then runs after
    /// the whole build, in creation order, so builders can set fields before components wake.
    /// </summary>
    public T Build<T>(Func<T> build) => starts.Build(build);

    public GameObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation) =>
        prefabs.Make(resourcePath, null, false, position, rotation);

    public GameObject Instantiate(string resourcePath, Transform parent, bool worldPositionStays = false) =>
        prefabs.Make(resourcePath, parent, worldPositionStays, default, default);

    /// <summary>
    /// Puts an object of a reusable prefab away, switched off, for that prefab's next instantiation;
    /// its routines stop. A part of such an object (a child its builder made) is switched off and
    /// put away with it instead: it stays off until the whole object is handed out again, when it
    /// comes back as it was. Any other object is destroyed, as by <see cref="Destroy"/>.
    /// </summary>
    public void Recycle(GameObject go) => prefabs.Recycle(go);

    /// <summary>
    /// <see cref="Recycle"/> at the end of this frame, with the destroys: the object is still there,
    /// and counted, until the frame's contacts and updates are done.
    /// </summary>
    public void RecycleAtFrameEnd(GameObject go)
    {
        if (!recycleQueue.Contains(go)) recycleQueue.Add(go);
    }

    /// <summary>Spares of the prefab waiting to be reused.</summary>
    internal int SpareCount(string resourcePath) => prefabs.SpareCount(resourcePath);

    /// <summary>Creates a child object under <paramref name="parent"/> at the given local position.</summary>
    public GameObject CreateChild(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go) => objects.Destroy(go);

    public void DestroyComponent(Component c) => objects.DestroyComponent(c);

    public void DontDestroyOnLoad(GameObject go)
    {
        go.Transform.SetParent(null);
        go.SurvivesSceneLoad = true;
    }

    /// <summary>The first active object with this tag, in creation order (objects made this frame too).</summary>
    public GameObject? FindWithTag(string tag) => objects.FindWithTag(tag);

    public void FindAllWithTag(string tag, List<GameObject> results) => objects.FindAllWithTag(tag, results);

    /// <summary>The first live component of type T on any active object.</summary>
    public T? FindComponent<T>() where T : class => objects.FindComponent<T>();

    internal int NextObjectId() => objects.NextObjectId();

    internal void Retagged(GameObject go, string oldTag) => objects.Retagged(go, oldTag);

    internal void Register(Component c) => starts.Register(c);

    /// <summary>An object or a component was switched on (see <see cref="StartScheduler"/>).</summary>
    internal void SwitchedOn() => starts.SwitchedOn();
}
