namespace Skyshaft.Platform;

/// <summary>
/// Objects of reusable prefabs put away by <see cref="GameHost.Recycle"/>, by resource path. A spare
/// taken again is put back at the local placement it had when it was built, so it starts where a
/// new one would.
/// </summary>
internal sealed class SpareObjects
{
    private readonly Dictionary<string, List<GameObject>> byPath = new(StringComparer.Ordinal);

    public int Count(string resourcePath) => byPath.TryGetValue(resourcePath, out var list) ? list.Count : 0;

    public void Put(string resourcePath, GameObject go)
    {
        if (!byPath.TryGetValue(resourcePath, out var list)) byPath[resourcePath] = list = new List<GameObject>(8);
        list.Add(go);
    }

    /// <summary>A spare of this prefab that is still whole (one destroyed meanwhile, with a parent, is dropped), moved to the root at its built placement.</summary>
    public bool TryTake(string resourcePath, out GameObject go)
    {
        if (byPath.TryGetValue(resourcePath, out var list))
        {
            while (list.Count > 0)
            {
                go = list[^1];
                list.RemoveAt(list.Count - 1);
                if (go.IsDestroyed || go.IsDestroying) continue;
                var t = go.Transform;
                t.SetParent(null, worldPositionStays: false);
                var pose = go.BuiltPose;
                t.LocalPosition = pose.Position;
                t.LocalRotation = pose.Rotation;
                t.LocalScale = pose.Scale;
                return true;
            }
        }
        go = null!;
        return false;
    }

    /// <summary>Hands every spare over (to be destroyed: their prefabs are built otherwise now), leaving none.</summary>
    public void TakeAll(List<GameObject> into)
    {
        foreach (var list in byPath.Values)
        {
            into.AddRange(list);
            list.Clear();
        }
    }

    /// <summary>Lets go of spares destroyed meanwhile (with the scene objects they hung under).</summary>
    public void DropDestroyed()
    {
        foreach (var list in byPath.Values) list.RemoveAll(static go => go.IsDestroyed);
    }
}
