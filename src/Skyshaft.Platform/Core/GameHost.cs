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
/// 1. input snapshot from the input source;
/// 2. time: unscaled delta = real delta clamped to 1/3 s, scaled delta = that × time scale;
/// 3. Start of every component created since the last frame (creation calls Awake at once);
/// 4. physics at a fixed 1/60 s step from an accumulator of scaled time, then its contact calls;
/// 5. pointer events for the UI, then Update of enabled components on active objects, in creation order;
/// 6. coroutines whose wait is over;
/// 7. particles, animations and (headless) audio advance;
/// 8. end of frame: queued destroys (children too, OnDestroy called), then a requested scene load.
/// Drawing is the backend's, after the frame.
/// Objects of prefabs registered as reusable can be put away with <see cref="Recycle"/> instead of
/// destroyed; the next <see cref="Instantiate(string, Vector3, Quaternion)"/> of that prefab then
/// hands one back (its components hear <see cref="Component.OnReuse"/> instead of a fresh Awake),
/// so effects spawned per event make no garbage. A scene load puts the objects of reusable prefabs
/// at the root away too, and keeps the spares at the root for the next scene; spares under the
/// scene's objects go with them.
/// Class-wide engine state (time, random, input, screen) is reset when a host is made.
/// </summary>
public sealed class GameHost
{
    private readonly List<GameObject> objects = new(256);
    private readonly List<Component> started = new(256);
    private List<Component> pendingStart = new(64);
    private List<Component> startBatch = new(64);
    private readonly List<Component> awakeQueue = new(64);
    private readonly List<GameObject> destroyQueue = new(32);
    private readonly List<Component> componentDestroyQueue = new(8);
    private readonly SpareObjects spares = new();
    private readonly Dictionary<string, string> prefabNames = new(StringComparer.Ordinal);
    private readonly InputState input = new();
    private readonly IInputSource? inputSource;
    private readonly bool audioDevicePulls;
    private int buildDepth;
    private int nextObjectId;
    private string? requestedScene;
    private bool componentsRemoved;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Current = this;
        Time.Reset();
        GameRandom.Reset(options.Seed);
        Screen.Reset();
        Log.Reset();
        Log.Prefix = options.App.Name;
        Input.Use(input);
        inputSource = options.Input;
        audioDevicePulls = options.AudioDevicePulls;
        Files = new DataFolder(DataFolder.Resolve(options.DataDirectory, options.App), options.App);
        Assets = new AssetStore(options.AssetRoot ?? AssetStore.FindDefaultRoot());
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer();
        Rendering = new RenderRegistry();
        Ui = new UiSystem(this);
        ScreenCapture = options.ScreenCapture ?? new NoScreenCapture();
        Analytics = options.Analytics ?? new JsonLinesAnalytics(Files);
        Advertising = options.Advertising;
    }

    /// <summary>The host whose frame is running (the newest one made, between frames).</summary>
    public static GameHost Current { get; private set; } = null!;

    public SceneRegistry Scenes { get; } = new();
    public PrefabRegistry Prefabs { get; } = new();
    public CoroutineRunner Coroutines { get; } = new();
    public DataFolder Files { get; }
    public AssetStore Assets { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public RenderRegistry Rendering { get; }
    public UiSystem Ui { get; }
    public IScreenCapture ScreenCapture { get; set; }
    public IAnalytics Analytics { get; set; }
    public IAdvertisingService? Advertising { get; set; }

    /// <summary>Name of the scene last loaded.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public int FrameCount => Time.frameCount;

    public void Frame(float realDelta)
    {
        Current = this;
        input.Clear();
        inputSource?.Poll(input);
        Input.Use(input);

        Time.Advance(realDelta);

        StartPending();

        Physics.Simulate(Time.deltaTime);

        Ui.HandlePointer();
        var count = started.Count;
        for (var i = 0; i < count; i++)
        {
            var c = started[i];
            if (!c.enabled || c.IsRemoved || !c.IsStarted) continue;
            var go = c.gameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            c.Update();
        }

        Coroutines.ResumeAll();

        Rendering.Advance(Time.deltaTime);
        if (audioDevicePulls) Audio.ReportFaults();
        else Audio.AdvanceBy(Time.unscaledDeltaTime);

        EndOfFrame();
    }

    /// <summary>Loads a scene by name at the end of this frame; when called between frames, at once.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name); // unknown names fail here, where the caller can see them
        requestedScene = name;
    }

    /// <summary>Builds the named scene now, replacing the current one (for start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        requestedScene = name;
        ApplySceneLoad();
    }

    public GameObject CreateObject(string name = "GameObject", string? tag = null)
    {
        var go = new GameObject(this, name);
        if (tag != null) go.Tag = tag;
        objects.Add(go);
        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with component wake-up held back: every Awake then runs after
    /// the whole build, in creation order, so builders can set fields before components wake.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        buildDepth++;
        T result;
        try { result = build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) FlushAwake();
        return result;
    }

    public GameObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation) =>
        Make(resourcePath, null, false, position, rotation);

    public GameObject Instantiate(string resourcePath, Transform parent, bool worldPositionStays = false) =>
        Make(resourcePath, parent, worldPositionStays, default, default);

    /// <summary>A spare of the prefab if one waits, else a fresh build; placed under the parent, or at the root where asked.</summary>
    private GameObject Make(string resourcePath, Transform? parent, bool worldPositionStays, Vector3 position, Quaternion rotation)
    {
        if (spares.TryTake(resourcePath, out var go))
        {
            Place(go, parent, worldPositionStays, position, rotation);
            Reuse(go);
            return go;
        }
        buildDepth++;
        try
        {
            go = BuildPrefab(resourcePath);
            Place(go, parent, worldPositionStays, position, rotation);
        }
        finally { buildDepth--; }
        if (buildDepth == 0) FlushAwake();
        return go;
    }

    private static void Place(GameObject go, Transform? parent, bool worldPositionStays, Vector3 position, Quaternion rotation)
    {
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays);
            return;
        }
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
    }

    private GameObject BuildPrefab(string resourcePath)
    {
        var builder = Prefabs.Get(resourcePath);
        if (!prefabNames.TryGetValue(resourcePath, out var name))
        {
            var slash = resourcePath.LastIndexOf('/');
            prefabNames[resourcePath] = name = slash < 0 ? resourcePath : resourcePath[(slash + 1)..];
        }
        var go = CreateObject(name);
        go.PrefabPath = resourcePath;
        builder(go);
        var t = go.Transform;
        go.BuiltPose = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        return go;
    }

    /// <summary>
    /// Puts an object of a reusable prefab away, switched off, for that prefab's next instantiation;
    /// its routines stop. A part of such an object (a child its builder made) is switched off and
    /// put away with it instead: it stays off until the whole object is handed out again, when it
    /// comes back as it was. Any other object is destroyed, as by <see cref="Destroy"/>.
    /// </summary>
    public void Recycle(GameObject go)
    {
        if (go.IsSpare || go.IsDestroying || go.IsDestroyed) return;
        if (go.PrefabPath == null && ReusableRoot(go) != null)
        {
            go.PutAwayAlone = true;
            go.ActiveWhenPutAway = go.ActiveSelf;
            go.SetActive(false);
            MarkSpare(go, true);
            StopRoutines(go);
            return;
        }
        if (go.PrefabPath == null || !Prefabs.IsReusable(go.PrefabPath))
        {
            Destroy(go);
            return;
        }
        go.SetActive(false);
        MarkSpare(go, true);
        StopRoutines(go);
        spares.Put(go.PrefabPath, go);
    }

    /// <summary>The nearest object above that came from a prefab, when that prefab is reusable.</summary>
    private GameObject? ReusableRoot(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var path = t.GameObject.PrefabPath;
            if (path != null) return Prefabs.IsReusable(path) ? t.GameObject : null;
        }
        return null;
    }

    private static void MarkSpare(GameObject go, bool spare)
    {
        go.IsSpare = spare;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkSpare(children[i].GameObject, spare);
    }

    /// <summary>Spares of the prefab waiting to be reused.</summary>
    internal int SpareCount(string resourcePath) => spares.Count(resourcePath);

    private void StopRoutines(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) Coroutines.StopAll(components[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) StopRoutines(children[i].GameObject);
    }

    private void Reuse(GameObject go)
    {
        HandOut(go);
        go.SetActive(true);
        CallReuse(go);
    }

    /// <summary>The object and its parts are in use again and new to whatever held them; parts put away alone come back as they were.</summary>
    private static void HandOut(GameObject go)
    {
        go.IsSpare = false;
        go.Reuses++;
        if (go.PutAwayAlone)
        {
            go.PutAwayAlone = false;
            go.SetActive(go.ActiveWhenPutAway);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) HandOut(children[i].GameObject);
    }

    private void CallReuse(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            c.OnReuse();
            // A component that starts again waits for the next frame's starts, as a new one would.
            if (c.StartsAgainWhenReused && c.IsStarted)
            {
                c.IsStarted = false;
                c.Restarting = true;
                pendingStart.Add(c);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallReuse(children[i].GameObject);
    }

    /// <summary>Creates a child object under <paramref name="parent"/> at the given local position.</summary>
    public GameObject CreateChild(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroying || go.IsDestroyed) return;
        MarkDestroying(go);
        destroyQueue.Add(go);
    }

    public void DestroyComponent(Component c)
    {
        if (!c.IsRemoved) componentDestroyQueue.Add(c);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroying(children[i].GameObject);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        go.Transform.SetParent(null);
        go.SurvivesSceneLoad = true;
    }

    /// <summary>The first active object with this tag, in creation order (objects made this frame too).</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
        {
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in objects)
        {
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) results.Add(go);
        }
    }

    /// <summary>The first live component of type T on any active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal int NextObjectId() => ++nextObjectId;

    internal void Register(Component c)
    {
        c.OnAttached();
        if (c.HasGui) Ui.AddGui(c);
        if (buildDepth > 0) awakeQueue.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
    {
        c.IsAwake = true;
        c.Awake();
        pendingStart.Add(c);
    }

    private void FlushAwake()
    {
        // Awake may build more objects; those wake in their own build.
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var c = awakeQueue[i];
            if (!c.IsRemoved && !c.gameObject.IsDestroyed) Wake(c);
        }
        awakeQueue.Clear();
    }

    private void StartPending()
    {
        // Components made by a Start are started in this same pass, so a chain of starts
        // (scene → run manager → avatar → wheel) settles before the first Update.
        for (var guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.IsRemoved || c.gameObject.IsDestroyed) continue;
                if (!c.enabled || !c.gameObject.ActiveInHierarchy)
                {
                    pendingStart.Add(c); // starts once it is switched on
                    continue;
                }
                if (c.Restarting)
                {
                    // It moves to the end of the update order, where a new one would join.
                    c.Restarting = false;
                    started.Remove(c);
                }
                c.IsStarted = true;
                started.Add(c);
                c.Start();
            }
            if (AllWaiting()) break;
        }
    }

    private bool AllWaiting()
    {
        foreach (var c in pendingStart)
        {
            if (c.enabled && c.gameObject.ActiveInHierarchy && !c.IsRemoved) return false;
        }
        return true;
    }

    private void EndOfFrame()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                RemoveComponent(c);
                c.gameObject.RemoveDeadComponents();
            }
            componentDestroyQueue.Clear();
        }
        // Destroys queued by OnDestroy calls are handled in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();

        if (componentsRemoved)
        {
            started.RemoveAll(static c => c.IsRemoved);
            pendingStart.RemoveAll(static c => c.IsRemoved);
            objects.RemoveAll(static go => go.IsDestroyed);
            componentsRemoved = false;
        }
        if (requestedScene != null) ApplySceneLoad();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) RemoveComponent(components[i]);
        go.Transform.DetachFromParent();
        go.IsDestroyed = true;
        componentsRemoved = true;
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (c.IsAwake) c.OnDestroy();
        c.IsRemoved = true;
        c.OnDetached();
        if (c.HasGui) Ui.RemoveGui(c);
        Coroutines.StopAll(c);
        componentsRemoved = true;
    }

    private void ApplySceneLoad()
    {
        var name = requestedScene!;
        requestedScene = null;
        // Spares at the root belong to no scene and wait for the next, and so do the scene's own
        // objects of reusable prefabs (an effect still playing); those under its objects go with them.
        foreach (var go in objects)
        {
            if (go.SurvivesSceneLoad || go.IsSpare || go.Transform.Parent != null || go.IsDestroyed) continue;
            if (!go.IsDestroying && go.PrefabPath != null && Prefabs.IsReusable(go.PrefabPath)) Recycle(go);
            else MarkDestroying(go);
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroying && !go.SurvivesSceneLoad && go.Transform.Parent == null) DestroyNow(go);
        }
        spares.DropDestroyed();
        started.RemoveAll(static c => c.IsRemoved);
        pendingStart.RemoveAll(static c => c.IsRemoved);
        objects.RemoveAll(static go => go.IsDestroyed);
        componentsRemoved = false;
        SceneName = name;
        Physics.ResetAccumulator();
        Build(() =>
        {
            Scenes.Get(name)(this);
            return 0;
        });
        if (Trace.Enabled) Trace.Event("scene", Trace.F("name", name));
    }
}
