namespace Skyshaft.Platform;

/// <summary>Source of each frame's input: the window backend, or a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's input; called once at the start of each frame.</summary>
    void Poll(InputState state);
}
