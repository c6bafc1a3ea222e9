using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Platform.Rendering;

/// <summary>
/// Loads the game's files by resource path from the asset folder: sprites ("X/Y" → X/Y.png, with
/// pivot, density and animation frames from art.json), sound clips ("SoundEffects/hit" → .wav) and
/// the art manifest's colours. Everything is cached; a missing or broken file is an
/// <see cref="AssetException"/> naming its path.
/// </summary>
public sealed class AssetStore
{
    public const float DefaultPixelsPerUnit = 16f;
    public const string ManifestFile = "art.json";
    /// <summary>The manifest is some tens of kilobytes; past this it is no manifest of ours.</summary>
    public const int MaxManifestBytes = 4 << 20;

    private readonly Dictionary<string, Sprite[]> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private JsonDocument? manifest;

    public AssetStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>
    /// The assets beside the program (a published folder), else in the Resources folder of the
    /// macOS app bundle around it, else the nearest "assets" folder above it (a source checkout).
    /// </summary>
    public static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "assets"));
        if (File.Exists(Path.Combine(bundled, ManifestFile))) return bundled;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ManifestFile))) return candidate;
        }
        return beside;
    }

    /// <summary>Files that stand in for (or beside) those under the root, by their path under it with extension ("Enemies/Puke.png").</summary>
    private IReadOnlyDictionary<string, string> overrides = new Dictionary<string, string>();

    /// <summary>Counts the times the files were put in place again: a window's uploaded pictures of an older count are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Puts other files in place of those under the root (a player's mods), by path under the root
    /// with extension. Anything read before is read again from where it now is.
    /// </summary>
    public void UseOverrides(IReadOnlyDictionary<string, string> files)
    {
        overrides = files;
        Generation++;
        sprites.Clear();
        lock (clips) clips.Clear();
    }

    public string FullPath(string resourcePath, string extension)
    {
        if (overrides.Count > 0 && overrides.TryGetValue(resourcePath + extension, out var file)) return file;
        return Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    public bool HasSprite(string resourcePath) => File.Exists(FullPath(resourcePath, ".png"));

    /// <summary>One frame of a sprite (frame 0 for a still picture).</summary>
    public Sprite Sprite(string resourcePath, int frame = 0)
    {
        var frames = SpriteFrames(resourcePath);
        if (frame < 0 || frame >= frames.Length) throw new AssetException(resourcePath, $"has no frame {frame} (it has {frames.Length})");
        return frames[frame];
    }

    /// <summary>All frames of a sprite strip, left to right.</summary>
    public Sprite[] SpriteFrames(string resourcePath)
    {
        if (sprites.TryGetValue(resourcePath, out var cached)) return cached;
        var file = FullPath(resourcePath, ".png");
        var (w, h) = ReadPngSize(resourcePath, file);
        var meta = SpriteMeta(resourcePath);
        var count = Math.Max(1, meta.Frames);
        if (w % count != 0) throw new AssetException(resourcePath, $"is {w} pixels wide, which does not divide into {count} frames");
        var cell = w / count;
        var frames = new Sprite[count];
        for (var i = 0; i < count; i++) frames[i] = new Sprite(resourcePath, file, i, i * cell, 0, cell, h, meta.Pivot, meta.Ppu);
        sprites[resourcePath] = frames;
        return frames;
    }

    /// <summary>Frames per second of a sprite's animation strip (0 when it is a still).</summary>
    public float SpriteFps(string resourcePath) => SpriteMeta(resourcePath).Fps;

    /// <summary>A sound by resource path, read once; any thread may ask (see <see cref="PreloadClips"/>).</summary>
    public AudioClip Clip(string resourcePath)
    {
        lock (clips)
        {
            if (clips.TryGetValue(resourcePath, out var cached)) return cached;
        }
        var clip = AudioClip.LoadWav(resourcePath, FullPath(resourcePath, ".wav"));
        lock (clips)
        {
            if (clips.TryGetValue(resourcePath, out var first)) return first;
            clips[resourcePath] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Reads every sound under the root (or its folder <paramref name="under"/>) ahead of its first
    /// use, for a background thread: a scene's music and first sounds then need no file work on the
    /// frame that starts them. A file that will not read is left for its first use to report.
    /// </summary>
    public void PreloadClips(string under = "")
    {
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Path.Combine(Root, under), "*.wav", SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(Root, file);
            var resourcePath = Path.ChangeExtension(relative, null)!.Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                Clip(resourcePath);
            }
            catch (AssetException)
            {
                // said when the game first plays it
            }
        }
    }

    /// <summary>The art manifest's root element (sprites, levels, particles, palette, font).</summary>
    public JsonElement Manifest
    {
        get
        {
            if (manifest == null)
            {
                var file = Path.Combine(Root, ManifestFile);
                try
                {
                    manifest = JsonDocument.Parse(Files.PlainFile.Read(file, MaxManifestBytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    throw new AssetException(ManifestFile, $"cannot be read from {file} ({e.Message})");
                }
            }
            return manifest.RootElement;
        }
    }

    /// <summary>A named colour of the palette, or of a section such as levels["Sky"].background.</summary>
    public Color PaletteColor(string name) => ReadColor(Section("palette"), name, "palette." + name);

    public Color LevelColor(string level, string which)
    {
        if (!Section("levels").TryGetProperty(level, out var entry)) throw new AssetException(ManifestFile, $"has no level \"{level}\"");
        return ReadColor(entry, which, $"levels.{level}.{which}");
    }

    /// <summary>A level's named picture path in the manifest ("walls"), or null when the level names none.</summary>
    public string? LevelPath(string level, string which) =>
        Section("levels").TryGetProperty(level, out var entry) && entry.TryGetProperty(which, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    public JsonElement Section(string name) =>
        Manifest.TryGetProperty(name, out var s) ? s : throw new AssetException(ManifestFile, $"has no \"{name}\" section");

    public static Color ReadColor(JsonElement parent, string name, string where)
    {
        if (!parent.TryGetProperty(name, out var c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() < 3)
            throw new AssetException(ManifestFile, $"has no colour {where}");
        var a = c.GetArrayLength() > 3 ? c[3].GetSingle() : 1f;
        return new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), a);
    }

    private (int Frames, Vector2 Pivot, float Ppu, float Fps) SpriteMeta(string resourcePath)
    {
        if (!Manifest.TryGetProperty("sprites", out var all) || !all.TryGetProperty(resourcePath, out var m))
            return (1, new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, 0);
        var frames = m.TryGetProperty("frames", out var f) ? f.GetInt32() : 1;
        var pivot = m.TryGetProperty("pivot", out var p) && p.GetArrayLength() == 2 ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : new Vector2(0.5f, 0.5f);
        var ppu = m.TryGetProperty("ppu", out var u) ? u.GetSingle() : DefaultPixelsPerUnit;
        var fps = m.TryGetProperty("fps", out var r) ? r.GetSingle() : 0;
        return (frames, pivot, ppu, fps);
    }

    private static (int Width, int Height) ReadPngSize(string resourcePath, string file)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = Files.PlainFile.OpenRead(file, long.MaxValue);
            if (fs.Read(head) != 24) throw new AssetException(resourcePath, $"{file} is too short to be a PNG");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(resourcePath, $"cannot be read from {file} ({e.Message})");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new AssetException(resourcePath, $"{file} is not a PNG");
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new AssetException(resourcePath, $"{file} has an impossible size {w}x{h}");
        return (w, h);
    }
}
