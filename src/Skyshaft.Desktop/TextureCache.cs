using Raylib_cs;
using Skyshaft.Platform;

namespace Skyshaft.Desktop;

/// <summary>
/// Textures by file path, each loaded once, with nearest filtering so pixel art stays crisp.
/// A file that will not load is named once and then skipped, so the game keeps running.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!loaded.TryGetValue(path, out texture))
        {
            texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
            if (texture.Id == 0)
                Log.Error($"the picture {path} could not be loaded; what uses it is not drawn");
            else
                Raylib.SetTextureFilter(texture, TextureFilter.Point);
            loaded[path] = texture;
        }
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        loaded.Clear();
    }
}
