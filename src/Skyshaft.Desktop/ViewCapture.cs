using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Services;
using Skyshaft.Shell;
using StbImageWriteSharp;

namespace Skyshaft.Desktop;

/// <summary>
/// Captures the game view (the view texture, without the bars) as a PNG. The picture is the last
/// frame drawn. The file is written beside the target and renamed over it, so it is never half there.
/// The game's own screenshots read the view back on the main thread, where the GPU is, and are
/// turned into PNG files on a worker, one after the other, so a game over never stalls a frame;
/// <see cref="Dispose"/> waits for what is still being written.
/// </summary>
internal sealed class ViewCapture(IViewReader view) : IScreenCapture, IDisposable
{
    private static readonly TimeSpan LastWrites = TimeSpan.FromSeconds(5);
    private Task writing = Task.CompletedTask;

    /// <summary>The game's own screenshots: traced, like everything the game does ("taken": the view was read back).</summary>
    public bool Capture(string path)
    {
        var picture = Prepare(path, out var full) ? view.ReadView() : null;
        var taken = picture != null;
        if (picture != null) writing = writing.ContinueWith(_ => Save(picture, full, path), TaskScheduler.Default);
        if (Trace.Enabled) Trace.Event("screenshot", Trace.F("path", path), Trace.F("taken", taken));
        return taken;
    }

    /// <summary>The shell's --capture-at pictures, written before the next frame: not part of the game's trace, so a run traces the same with or without them.</summary>
    public bool Write(string path) =>
        Prepare(path, out var full) && view.ReadView() is { } picture && Save(picture, full, path);

    public void Dispose()
    {
        if (!writing.Wait(LastWrites)) Log.Warn("a screenshot was still being written as the game closed");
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
            Log.Warn($"cannot save a picture to {path}: {FileTrouble.Writing(e, path)}");
            return false;
        }
        return true;
    }

    /// <summary>Encodes and writes a read-back picture: no GPU work, so any thread may do it.</summary>
    private static bool Save(ViewPixels picture, string full, string path)
    {
        try
        {
            using var png = new MemoryStream();
            new ImageWriter().WritePng(picture.Rgba, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, png);
            // Written whole by one rename, so a full disk leaves the old picture, never a cut-off one.
            AtomicFile.Write(full, png.GetBuffer().AsSpan(0, (int)png.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot save a picture to {path}: {FileTrouble.Writing(e, path)}");
            return false;
        }
    }
}
