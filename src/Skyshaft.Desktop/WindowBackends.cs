using Skyshaft.Desktop.Sdl;

namespace Skyshaft.Desktop;

/// <summary>The window library the program plays in: SDL 3, or raylib while the two are compared (<c>SKYSHAFT_WINDOW=raylib</c>).</summary>
internal static class WindowBackends
{
    public const string Variable = "SKYSHAFT_WINDOW";

    public static IWindowBackend Create() =>
        string.Equals(Environment.GetEnvironmentVariable(Variable), "raylib", StringComparison.OrdinalIgnoreCase) ? new RaylibWindow() : new SdlWindow();
}
