namespace Skyshaft.Platform;

/// <summary>A resource that is missing or cannot be read; the message names its path.</summary>
public sealed class AssetException(string path, string reason) : Exception($"Asset \"{path}\": {reason}.")
{
    public string ResourcePath { get; } = path;
}
