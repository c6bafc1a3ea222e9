using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, a collision layer, an active flag, a transform and the
/// components that give it behaviour. Objects are created through <see cref="GameHost"/>
/// (directly, by a scene builder, or from a prefab) and destroyed at the end of a frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    internal GameObject(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Id = host.NextObjectId();
        Transform = new Transform(this);
    }

    public GameHost Host { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag) return;
            var old = tag;
            tag = value;
            Host.Retagged(this, old);
        }
    }
    private string tag = Untagged;

    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>True once the end of the frame in which it was destroyed has passed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The resource path of the prefab it was made from; null for objects made directly.</summary>
    public string? PrefabPath { get; internal set; }

    /// <summary>
    /// Put away by <see cref="GameHost.Recycle"/> (itself, or the object it is a part of), switched
    /// off until its prefab is instantiated again; switching it on meanwhile does nothing.
    /// </summary>
    public bool IsSpare { get; internal set; }

    /// <summary>A part put away by itself, and whether it was on then: it comes back so with its object.</summary>
    internal bool PutAwayAlone;
    internal bool ActiveWhenPutAway;

    /// <summary>
    /// How often it (or the object it is a part of) was handed out again from the spares. What holds on to an object keeps this
    /// too: a change means the object was put away and is something new now, even when it came
    /// straight back.
    /// </summary>
    public int Reuses { get; internal set; }

    /// <summary>Local placement when its prefab's builder had run; a reused object starts from it.</summary>
    internal (Vector3 Position, Quaternion Rotation, Vector3 Scale) BuiltPose;

    /// <summary>Kept across scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // A stale holder cannot bring back what was put away.
        if (value && IsSpare) return;
        if (value && !activeSelf) Host.SwitchedOn();
        if (value != activeSelf && uiRect != null) Host.Ui.TreeChanged();
        activeSelf = value;
    }

    /// <summary>The object's UI rectangle, if it has one: what the UI's kept layout must hear about.</summary>
    internal UI.RectTransform? uiRect;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component; <paramref name="init"/> runs before its Awake, so it sees its fields set.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        ContactInterest |= c.ContactInterest;
        init?.Invoke(c);
        Host.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsRemoved) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsRemoved) results.Add(t);
        }
    }

    /// <summary>First component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results);
    }

    /// <summary>The contact calls some component here overrides (may still include a removed one's until the frame end).</summary>
    internal ContactInterest ContactInterest { get; private set; }

    internal void RemoveDeadComponents()
    {
        components.RemoveAll(static c => c.IsRemoved);
        ContactInterest = ContactInterest.None;
        foreach (var c in components) ContactInterest |= c.ContactInterest;
    }

    public override string ToString() => $"{Name} ({Tag})";
}
