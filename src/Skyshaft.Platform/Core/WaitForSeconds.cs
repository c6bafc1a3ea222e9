namespace Skyshaft.Platform;

/// <summary>Yield this from a routine to wait a number of scaled seconds (time scale 0 stands still).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
