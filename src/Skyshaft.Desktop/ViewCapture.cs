using Raylib_cs;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Services;

namespace Skyshaft.Desktop;

/// <summary>
/// Captures the game view (the render texture, without the bars) as a PNG. The picture is the last
/// frame drawn. The file is written beside the target and renamed over it, so it is never half there.
/// The game's own screenshots read the view back on the main thread, where the GPU is, and are
/// turned into PNG files on a worker, one after the other, so a game over never stalls a frame;
/// <see cref="Dispose"/> waits for what is still being written.
/// </summary>
internal sealed class ViewCapture(Func<RenderTexture2D> view) : IScreenCapture, IDisposable
{
    private static readonly TimeSpan LastWrites = TimeSpan.FromSeconds(5);
    private Task writing = Task.CompletedTask;

    /// <summary>The game's own screenshots: traced, like everything the game does ("taken": the view was read back).</summary>
    public bool Capture(string path)
    {
        var image = default(Image);
        var taken = Prepare(path, out var full) && ReadBack(out image);
        if (taken)
        {
            var picture = image;
            writing = writing.ContinueWith(_ => Save(picture, full, path), TaskScheduler.Default);
        }
        if (Trace.Enabled) Trace.Event("screenshot", Trace.F("path", path), Trace.F("taken", taken));
        return taken;
    }

    /// <summary>The shell's --capture-at pictures, written before the next frame: not part of the game's trace, so a run traces the same with or without them.</summary>
    public bool Write(string path) =>
        Prepare(path, out var full) && ReadBack(out var image) && Save(image, full, path);

    public void Dispose()
    {
        if (!writing.Wait(LastWrites)) Log.Warn("a screenshot was still being written as the game closed");
    }

    private bool ReadBack(out Image image)
    {
        image = default;
        var target = view();
        if (target.Id == 0 || target.Texture.Id == 0) return false;
        image = Raylib.LoadImageFromTexture(target.Texture);
        return true;
    }

    private static bool Prepare(string path, out string full)
    {
        full = "";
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
        return true;
    }

    /// <summary>Flips, encodes and writes a read-back picture, then frees it: no GPU work, so any thread may do it.</summary>
    private static unsafe bool Save(Image image, string full, string path)
    {
        try
        {
            Raylib.ImageFlipVertical(ref image); // render textures are stored bottom row first
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Log.Warn($"cannot save a picture to {path}: it could not be encoded");
                return false;
            }
            try
            {
                // Written whole by one rename, so a full disk leaves the old picture, never a cut-off one.
                AtomicFile.Write(full, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot save a picture to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
