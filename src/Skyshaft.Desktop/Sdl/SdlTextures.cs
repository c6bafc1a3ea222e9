using System.Collections.Concurrent;
using SDL;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using StbImageSharp;
using static SDL.SDL3;

namespace Skyshaft.Desktop.Sdl;

/// <summary>A picture uploaded to the GPU, with its size in pixels.</summary>
internal readonly unsafe struct SdlTexture(SDL_Texture* handle, int width, int height)
{
    public SDL_Texture* Handle { get; } = handle;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>
/// Textures by file path, each decoded once (StbImageSharp) and uploaded once, with nearest
/// filtering so pixel art stays crisp. A file that will not load is named once and then skipped,
/// so the game keeps running. Pictures decoded ahead of time (<see cref="Decode"/>, on any thread)
/// only need their upload when first drawn, so no scene's first frame waits for its files.
/// </summary>
internal sealed unsafe class SdlTextures : IDisposable
{
    /// <summary>Larger files are no picture of ours: refused before they are read.</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, SdlTexture> loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ImageResult> decoded = new(StringComparer.Ordinal);
    private SDL_Renderer* renderer;

    /// <summary>The renderer to upload to, once the window has one.</summary>
    public void UseRenderer(SDL_Renderer* to) => renderer = to;

    /// <summary>Reads and decodes every PNG file under <paramref name="folder"/>: file and CPU work only, no GPU.</summary>
    public void Decode(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
            {
                if (ReadPicture(file, out _) is { } image) decoded.TryAdd(Path.GetFullPath(file), image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was not decoded here is loaded when it is first drawn.
            Log.Warn($"could not read the pictures ahead of time: {e.Message}");
        }
    }

    /// <summary>A PNG file as RGBA pixels; null, with why, when it is missing, no plain file, too large or broken.</summary>
    public static ImageResult? ReadPicture(string file, out string? problem)
    {
        problem = null;
        try
        {
            return ImageResult.FromMemory(PlainFile.Read(file, MaxFileBytes), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            problem = $"it is no picture that can be read ({e.Message})";
        }
        return null;
    }

    public bool TryGet(string path, out SdlTexture texture)
    {
        if (!loaded.TryGetValue(path, out texture))
        {
            string? problem = null;
            var image = decoded.TryRemove(path, out var early) ? early : ReadPicture(path, out problem);
            texture = image != null ? Upload(image) : default;
            if (texture.Handle == null)
                Log.Error($"the picture {path} could not be loaded ({problem ?? SDL_GetError()}); what uses it is not drawn");
            loaded[path] = texture;
        }
        return texture.Handle != null;
    }

    private SdlTexture Upload(ImageResult image)
    {
        if (renderer == null) return default;
        var t = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, image.Width, image.Height);
        if (t == null) return default;
        fixed (byte* pixels = image.Data) SDL_UpdateTexture(t, null, (IntPtr)pixels, image.Width * 4);
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return new SdlTexture(t, image.Width, image.Height);
    }

    /// <summary>Lets go of every texture and decoded picture; each is read from its file again when next drawn.</summary>
    public void Forget() => Dispose();

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            if (t.Handle != null) SDL_DestroyTexture(t.Handle);
        }
        loaded.Clear();
        decoded.Clear();
    }
}
