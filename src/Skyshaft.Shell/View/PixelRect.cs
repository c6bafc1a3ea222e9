namespace Skyshaft.Shell.View;

/// <summary>A rectangle of window pixels, origin top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);
