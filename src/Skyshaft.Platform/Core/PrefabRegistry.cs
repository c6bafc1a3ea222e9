namespace Skyshaft.Platform;

/// <summary>
/// What each resource path creates. A prefab builder fills in a fresh object (components, children,
/// tuning values); <see cref="GameHost.Instantiate(string, System.Numerics.Vector3, System.Numerics.Quaternion)"/>
/// then places it and wakes its components. A prefab registered as reusable may hand out an object
/// put away by <see cref="GameHost.Recycle"/> instead of building a new one: its components then
/// hear <see cref="Component.OnReuse"/> and must put back whatever they changed since they woke.
/// Spares live as long as their scene: a scene load takes them with it.
/// </summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, (Action<GameObject> Build, bool Reusable)> builders = new(StringComparer.Ordinal);

    public void Register(string resourcePath, Action<GameObject> builder, bool reusable = false) => builders[resourcePath] = (builder, reusable);
    public bool Contains(string resourcePath) => builders.ContainsKey(resourcePath);
    public bool IsReusable(string resourcePath) => builders.TryGetValue(resourcePath, out var b) && b.Reusable;
    public IEnumerable<string> Paths => builders.Keys;

    internal Action<GameObject> Get(string path) =>
        builders.TryGetValue(path, out var b) ? b.Build : throw new AssetException(path, "no prefab is registered for this resource path");
}
