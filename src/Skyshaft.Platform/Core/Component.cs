using System.Collections;
using System.Numerics;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls, in this order:
/// 1. <see cref="Awake"/> when the component is created (after a prefab or scene builder finished
///    building its object, so fields set by the builder are visible);
/// 2. <see cref="Start"/> before its first <see cref="Update"/>, at the start of the next frame;
/// 3. contact calls during the physics step, then <see cref="Update"/> once per frame while the
///    component is enabled and its object active;
/// 4. <see cref="OnDestroy"/> at the end of the frame in which its object was destroyed.
/// An object of a reusable prefab may instead be put away by <see cref="GameHost.Recycle"/> and
/// handed out again by a later Instantiate: then, placed anew and switched on, its components hear
/// <see cref="OnReuse"/> in place of Awake (Start is not called again, unless the class asks for it
/// with <see cref="StartsAgainWhenReused"/>).
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.Transform;
    public GameHost Host => gameObject.Host;
    public string tag => gameObject.Tag;
    public string name => gameObject.Name;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (value && !isEnabled) owner?.Host.SwitchedOn();
            var changed = value != isEnabled;
            isEnabled = value;
            if (changed && owner != null) OnEnabledChanged();
        }
    }

    /// <summary>Engine components that others keep state about hear that they were switched on or off.</summary>
    internal virtual void OnEnabledChanged() { }

    private bool isEnabled = true;

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    /// <summary>Reused and waiting for its Start again; it still has its old place in the update order.</summary>
    internal bool Restarting { get; set; }
    internal bool IsRemoved { get; set; }

    /// <summary>The component's object exists and has not been destroyed.</summary>
    public bool IsAlive => owner != null && !owner.IsDestroyed && !IsRemoved;

    /// <summary>Which contact calls this class overrides.</summary>
    internal ContactInterest ContactInterest { get; private set; }

    internal void Attach(GameObject go)
    {
        owner = go;
        ContactInterest = ContactInterests.Of(GetType());
    }

    /// <summary>Engine components join their system here (before Awake) ...</summary>
    internal virtual void OnAttached() { }

    /// <summary>... and leave it here, after OnDestroy.</summary>
    internal virtual void OnDetached() { }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The program is closing (see <see cref="GameHost.Quit"/>): the last chance to finish what must reach the disk.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Its object was taken back from the spares: start over as a freshly built one would after Awake.</summary>
    protected internal virtual void OnReuse() { }
    /// <summary>
    /// True when a reused component should hear <see cref="Start"/> again, at the next frame's
    /// starts and with no Update before it, just as a new one would; set by the class.
    /// </summary>
    protected internal virtual bool StartsAgainWhenReused => false;
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called by the backend while drawing, for immediate-mode labels.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>True when this class overrides <see cref="OnGUI"/>; set by the class, not found by reflection.</summary>
    protected internal virtual bool HasGui => false;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => Host.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Host.Coroutines.Stop(routine);
    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does but hands out no handle (it ends by
    /// itself or with <see cref="StopAllCoroutines"/>), so the bookkeeping of routines started per
    /// event is reused and makes no garbage.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => Host.Coroutines.Run(this, routine);
    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    // Scene-wide operations, for brevity inside components.
    public GameObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation) =>
        Host.Instantiate(resourcePath, position, rotation);
    public GameObject Instantiate(string resourcePath, Transform parent, bool worldPositionStays = false) =>
        Host.Instantiate(resourcePath, parent, worldPositionStays);
    public static void Destroy(GameObject? go) => go?.Host.Destroy(go);
    public static void Destroy(Component? component) => component?.Host.DestroyComponent(component);
    public GameObject? FindWithTag(string tag) => Host.FindWithTag(tag);
    public void FindAllWithTag(string tag, List<GameObject> results) => Host.FindAllWithTag(tag, results);
    public void DontDestroyOnLoad(GameObject go) => Host.DontDestroyOnLoad(go);
}
