namespace Skyshaft.Platform.Services;

/// <summary>The headless stand-in: there is no view, so it writes nothing and says so.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool Capture(string path)
    {
        if (Trace.Enabled) Trace.Event("screenshot", Trace.F("path", path), Trace.F("taken", false));
        return false;
    }
}
