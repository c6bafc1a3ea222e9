namespace Skyshaft.Platform;

/// <summary>The size of the game view in pixels, as the camera and the UI see it.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset() => SetSize(540, 960);
}
