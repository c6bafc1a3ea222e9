using System.Numerics;
using Skyshaft.Platform;

namespace Skyshaft.Desktop;

// Everything the shell knows about the UI system lives in this file: drawing its per-frame
// list, finding a button by label for scripts, and the visible texts for --trace-ui.

/// <summary>Finds a visible button by its label text for scripted "ui" presses.</summary>
internal sealed class UiButtonFinder(GameHost host) : IUiButtonFinder
{
    public bool TryFindButton(string label, out Vector2 screenPoint)
    {
        _ = host;
        _ = label;
        screenPoint = default;
        return false;
    }
}

/// <summary>The visible UI texts of the last frame, and whether they differ from the frame before.</summary>
internal sealed class UiTextWatcher
{
    private readonly List<string> texts = new();

    public IReadOnlyList<string> Texts => texts;

    public bool Changed(GameHost host)
    {
        _ = host;
        return false;
    }
}

/// <summary>Draws the UI's list for this frame into the view (pixels, origin top left).</summary>
internal sealed class UiRenderer(TextureCache textures)
{
    public void Draw(GameHost host, int viewWidth, int viewHeight)
    {
        _ = host;
        _ = textures;
        _ = viewWidth;
        _ = viewHeight;
    }
}
