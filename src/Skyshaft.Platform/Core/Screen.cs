namespace Skyshaft.Platform;

/// <summary>The size of the game view in pixels, as the camera and the UI see it.</summary>
public static class Screen
{
    private static readonly ClassWide<(int Width, int Height)> size = new(static () => (540, 960));

    public static int width => size.Value.Width;
    public static int height => size.Value.Height;

    public static void SetSize(int w, int h) => size.Value = (Math.Max(1, w), Math.Max(1, h));
}
