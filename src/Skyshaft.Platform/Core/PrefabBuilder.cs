using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>
/// Makes objects of prefabs and keeps the spares of reusable ones. An instantiation hands back a
/// spare of the prefab if one waits (its components hear <see cref="Component.OnReuse"/> instead
/// of a fresh Awake), else builds one with the prefab's builder; a recycled object of a reusable
/// prefab is switched off and kept for the next instead of destroyed.
/// </summary>
internal sealed class PrefabBuilder(GameHost host, ObjectRegistry objects, StartScheduler starts)
{
    private readonly SpareObjects spares = new();
    private readonly Dictionary<string, string> prefabNames = new(StringComparer.Ordinal);

    /// <summary>A spare of the prefab if one waits, else a fresh build; placed under the parent, or at the root where asked.</summary>
    public GameObject Make(string resourcePath, Transform? parent, bool worldPositionStays, Vector3 position, Quaternion rotation)
    {
        if (spares.TryTake(resourcePath, out var go))
        {
            Place(go, parent, worldPositionStays, position, rotation);
            Reuse(go);
            return go;
        }
        starts.BeginBuild();
        try
        {
            go = BuildPrefab(resourcePath);
            Place(go, parent, worldPositionStays, position, rotation);
        }
        finally { starts.EndBuild(); }
        starts.WakeBuilt();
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
        var builder = host.Prefabs.Get(resourcePath);
        if (!prefabNames.TryGetValue(resourcePath, out var name))
        {
            var slash = resourcePath.LastIndexOf('/');
            prefabNames[resourcePath] = name = slash < 0 ? resourcePath : resourcePath[(slash + 1)..];
        }
        var go = objects.Create(name, null);
        go.PrefabPath = resourcePath;
        builder(go);
        var t = go.Transform;
        go.BuiltPose = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        return go;
    }

    /// <summary>True for an object of a reusable prefab, which a scene load puts away rather than destroys.</summary>
    public bool IsReusable(GameObject go) => go.PrefabPath != null && host.Prefabs.IsReusable(go.PrefabPath);

    /// <summary>See <see cref="GameHost.Recycle"/>.</summary>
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
        if (!IsReusable(go))
        {
            objects.Destroy(go);
            return;
        }
        go.SetActive(false);
        MarkSpare(go, true);
        StopRoutines(go);
        spares.Put(go.PrefabPath!, go);
    }

    /// <summary>The nearest object above that came from a prefab, when that prefab is reusable.</summary>
    private GameObject? ReusableRoot(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var path = t.GameObject.PrefabPath;
            if (path != null) return host.Prefabs.IsReusable(path) ? t.GameObject : null;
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
    public int SpareCount(string resourcePath) => spares.Count(resourcePath);

    /// <summary>Destroys every spare, so each prefab is built afresh from its builder as it is now.</summary>
    public void DestroySpares()
    {
        var all = new List<GameObject>();
        spares.TakeAll(all);
        foreach (var go in all)
        {
            if (!go.IsDestroyed && !go.IsDestroying) objects.Destroy(go);
        }
    }

    /// <summary>Forgets spares destroyed with the objects they were under.</summary>
    public void DropDestroyed() => spares.DropDestroyed();

    private void StopRoutines(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) host.Coroutines.StopAll(components[i]);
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
            if (c.StartsAgainWhenReused && c.IsStarted) starts.StartAgain(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallReuse(children[i].GameObject);
    }
}
