namespace Skyshaft.Platform;

/// <summary>
/// An object something holds on to, together with its reuse count at the time it was taken: it is
/// no longer the same one once it is destroyed, put away, or handed out again as something new
/// (even when it came straight back from the spares).
/// </summary>
public readonly struct HeldObject(GameObject go)
{
    private readonly int reuses = go.Reuses;

    /// <summary>The object as it was taken, gone or not; null when nothing is held.</summary>
    public GameObject? Object { get; } = go;

    /// <summary>Still the object taken and in play, though a destroy may take it at the end of this frame.</summary>
    public bool IsSameOne => Object is { } go && !go.IsDestroyed && !go.IsSpare && go.Reuses == reuses;

    /// <summary>No longer the same one, or about to be destroyed: a holder that acts on it lets go now.</summary>
    public bool IsGone => !IsSameOne || Object!.IsDestroying;
}
