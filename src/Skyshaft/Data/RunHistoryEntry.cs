using System.Numerics;

namespace Skyshaft.Data;

/// <summary>One finished run as the history keeps it.</summary>
/// <param name="Ghost">The avatar's path at <see cref="RunTrack.SampleSeconds"/>: x, y and the height as z.</param>
/// <param name="Data">The hash of the data the run played on when that was not the game's own (mods, or edited data files); else null.</param>
public sealed record RunHistoryEntry(DateTime Time, float Height, long Money, string Cause, string Level,
    IReadOnlyList<RunPurchase> Purchases, IReadOnlyList<Vector3> Ghost, string? Data = null);
