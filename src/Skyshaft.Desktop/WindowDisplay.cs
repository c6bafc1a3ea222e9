using Raylib_cs;
using Skyshaft.Platform.Services;

namespace Skyshaft.Desktop;

/// <summary>The window's borderless fullscreen, as the game switches it.</summary>
internal sealed class WindowDisplay : IDisplay
{
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }
}
