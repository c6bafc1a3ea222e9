namespace Skyshaft.Desktop;

/// <summary>The window library the program plays in.</summary>
internal static class WindowBackends
{
    public static IWindowBackend Create() => new RaylibWindow();
}
