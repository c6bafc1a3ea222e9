namespace Skyshaft.Platform;

/// <summary>
/// Every live object of a host, in creation order, and their ends: destroys are queued during the
/// frame and carried out at its end (children first, OnDestroy called), and so are removals of
/// single components. Objects are also kept by tag, in creation order, so finding the few of a tag
/// looks at those few, not at every object.
/// </summary>
internal sealed class ObjectRegistry(GameHost host, StartScheduler starts)
{
    private readonly List<GameObject> objects = new(256);
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly List<GameObject> destroyQueue = new(32);
    private readonly List<Component> componentDestroyQueue = new(8);
    private int nextObjectId;
    private bool componentsRemoved;

    public List<GameObject> All => objects;

    public int NextObjectId() => ++nextObjectId;

    public GameObject Create(string name, string? tag)
    {
        var go = new GameObject(host, name);
        objects.Add(go);
        Tagged(go.Tag).Add(go);
        if (tag != null) go.Tag = tag;
        return go;
    }

    /// <summary>The first active object with this tag, in creation order (objects made this frame too).</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var tagged)) return null;
        for (var i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!byTag.TryGetValue(tag, out var tagged)) return;
        for (var i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy) results.Add(go);
        }
    }

    /// <summary>Moves an object to its new tag's list, in its place by creation.</summary>
    public void Retagged(GameObject go, string oldTag)
    {
        if (go.IsDestroyed) return;
        if (byTag.TryGetValue(oldTag, out var old))
        {
            // Mostly the object just made, at the end of the untagged list.
            var at = old.LastIndexOf(go);
            if (at >= 0) old.RemoveAt(at);
        }
        var tagged = Tagged(go.Tag);
        var place = tagged.Count;
        while (place > 0 && tagged[place - 1].Id > go.Id) place--;
        tagged.Insert(place, go);
    }

    private List<GameObject> Tagged(string tag)
    {
        if (!byTag.TryGetValue(tag, out var tagged))
        {
            tagged = new List<GameObject>(8);
            byTag[tag] = tagged;
        }
        return tagged;
    }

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

    public static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroying(children[i].GameObject);
    }

    /// <summary>The destroys queued this frame, then the removed objects and components forgotten.</summary>
    public void DestroyQueued()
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
        if (componentsRemoved) DropDestroyed();
    }

    /// <summary>Forgets destroyed objects and removed components.</summary>
    public void DropDestroyed()
    {
        starts.DropRemoved();
        objects.RemoveAll(static go => go.IsDestroyed);
        foreach (var tagged in byTag.Values) tagged.RemoveAll(static go => go.IsDestroyed);
        componentsRemoved = false;
    }

    public void DestroyNow(GameObject go)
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
        if (c.HasGui) host.Ui.RemoveGui(c);
        host.Coroutines.StopAll(c);
        componentsRemoved = true;
    }
}
