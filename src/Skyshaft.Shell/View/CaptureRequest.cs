namespace Skyshaft.Shell.View;

/// <summary>One picture to take: the view after frame <see cref="Frame"/>, as a PNG file.</summary>
internal readonly record struct CaptureRequest(int Frame, string Path);
