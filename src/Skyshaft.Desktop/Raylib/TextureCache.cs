using System.Collections.Concurrent;
using Raylib_cs;
using Skyshaft.Platform;

namespace Skyshaft.Desktop;

/// <summary>
/// Textures by file path, each loaded once, with nearest filtering so pixel art stays crisp.
/// A file that will not load is named once and then skipped, so the game keeps running.
/// Pictures decoded ahead of time (<see cref="Decode"/>, on any thread) only need their upload
/// when first drawn, so no scene's first frame waits for its files.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Image> decoded = new(StringComparer.Ordinal);

    /// <summary>Reads and decodes every PNG file under <paramref name="folder"/>: file and CPU work only, no GPU.</summary>
    public void Decode(string folder)
    {
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories);
            foreach (var file in files)
            {
                var image = Raylib.LoadImage(file);
                if (image.Width == 0 || !decoded.TryAdd(Path.GetFullPath(file), image)) Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was not decoded here is loaded when it is first drawn.
            Log.Warn($"could not read the pictures ahead of time: {e.Message}");
        }
    }

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!loaded.TryGetValue(path, out texture))
        {
            if (decoded.TryRemove(path, out var image))
            {
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            else
            {
                texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
            }
            if (texture.Id == 0)
                Log.Error($"the picture {path} could not be loaded; what uses it is not drawn");
            else
                Raylib.SetTextureFilter(texture, TextureFilter.Point);
            loaded[path] = texture;
        }
        return texture.Id != 0;
    }

    /// <summary>Unloads every texture and decoded picture; each is read from its file again when next drawn.</summary>
    public void Forget() => Dispose();

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        loaded.Clear();
        foreach (var image in decoded.Values) Raylib.UnloadImage(image);
        decoded.Clear();
    }
}
