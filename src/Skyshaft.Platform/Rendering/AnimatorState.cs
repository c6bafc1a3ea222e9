namespace Skyshaft.Platform.Rendering;

public sealed record AnimatorState(string Name, Sprite[] Frames, float Fps, string[] Conditions)
{
    /// <summary>Once entered, the state stays until its last frame has shown.</summary>
    public bool PlayToEnd { get; init; }
}
