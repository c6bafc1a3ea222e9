using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;

namespace Skyshaft.Desktop;

/// <summary>
/// Captures the game view (the render texture, without the bars) as a PNG. The picture is the last
/// frame drawn. The file is written beside the target and renamed over it, so it is never half there.
/// </summary>
internal sealed class ViewCapture(Func<RenderTexture2D> view) : IScreenCapture
{
    /// <summary>The game's own screenshots: traced, like everything the game does.</summary>
    public bool Capture(string path)
    {
        var taken = Write(path);
        if (Trace.Enabled) Trace.Event("screenshot", Trace.F("path", path), Trace.F("taken", taken));
        return taken;
    }

    /// <summary>The shell's --capture-at pictures: not part of the game's trace, so a run traces the same with or without them.</summary>
    public bool Write(string path)
    {
        var target = view();
        if (target.Id == 0 || target.Texture.Id == 0) return false;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"cannot save a picture to {path}: {e.Message}");
            return false;
        }
        // raylib picks the format by extension, so the temporary name ends in .png too.
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image); // render textures are stored bottom row first
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Warn($"cannot save a picture to {path}");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot save a picture to {path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
