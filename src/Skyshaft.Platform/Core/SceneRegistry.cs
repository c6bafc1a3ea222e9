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
