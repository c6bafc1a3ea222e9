namespace Skyshaft.Platform.Services;

/// <summary>Captures the game view to a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>Captures the view to <paramref name="path"/>; false (and no file) when nothing could be captured.</summary>
    bool Capture(string path);
}
