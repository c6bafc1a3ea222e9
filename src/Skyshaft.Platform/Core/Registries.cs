namespace Skyshaft.Platform;

/// <summary>Builders of scenes by name. A builder creates the scene's objects on the given host.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<GameHost> builder) => builders[name] = builder;
    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    internal Action<GameHost> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
}

/// <summary>
/// What each resource path creates. A prefab builder fills in a fresh object (components, children,
/// tuning values); <see cref="GameHost.Instantiate(string, System.Numerics.Vector3, System.Numerics.Quaternion)"/>
/// then places it and wakes its components. A prefab registered as reusable may hand out an object
/// put away by <see cref="GameHost.Recycle"/> instead of building a new one: its components then
/// hear <see cref="Component.OnReuse"/> and must put back whatever they changed since they woke.
/// A spare at the root may be handed out in a later scene, so they hold on to no scene objects.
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

/// <summary>A resource that is missing or cannot be read; the message names its path.</summary>
public sealed class AssetException(string path, string reason) : Exception($"Asset \"{path}\": {reason}.")
{
    public string ResourcePath { get; } = path;
}
