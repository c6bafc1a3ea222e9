namespace Skyshaft.Platform;

/// <summary>Yield this to wait real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
