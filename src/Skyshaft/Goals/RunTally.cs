namespace Skyshaft.Goals;

/// <summary>
/// What one player's run did, as the goals count it: its height and play time, kills by enemy kind,
/// rings caught after the launch, wall jumps, hits taken and the height of the first, how it ended.
/// Filled as the run goes (no allocation past the first kill of a kind) and folded into the
/// lifetime statistics at its end.
/// </summary>
public sealed class RunTally
{
    /// <summary>The height of a run not hit yet.</summary>
    public const float NotHit = float.PositiveInfinity;

    public float Height;
    public float Seconds;
    public int Rings;
    public int WallJumps;
    public int Hits;
    /// <summary>The height of the first hit taken, or <see cref="NotHit"/>.</summary>
    public float FirstHitAt = NotHit;
    public bool Ended;
    public bool EndedOutOfFuel;
    public string Cause = "";
    public string Level = "";
    /// <summary>Room for every kind from the start, so a kill in the climb makes no garbage.</summary>
    public readonly Dictionary<string, int> Kills = new(Data.EnemyKinds.Names.Length, StringComparer.Ordinal);

    public int KillCount(string? kind)
    {
        if (kind != null) return Kills.TryGetValue(kind, out var n) ? n : 0;
        var all = 0;
        foreach (var (_, n) in Kills) all += n;
        return all;
    }

    public void Kill(string kind) => Kills[kind] = KillCount(kind) + 1;

    public void Hit()
    {
        Hits++;
        if (FirstHitAt == NotHit) FirstHitAt = Height;
    }

    /// <summary>The height this run has climbed without a hit.</summary>
    public float CleanHeight => MathF.Min(Height, FirstHitAt);
}
