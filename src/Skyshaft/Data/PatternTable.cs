namespace Skyshaft.Data;

/// <summary>
/// A level's patterns as the generator plays them: the file's rows with each entry's prefab path
/// made once, so placing a pattern makes no strings.
/// </summary>
public sealed class PatternTable
{
    public PatternTable(LevelRow level, List<PatternRow> rows)
    {
        Level = level.Name;
        HealthMult = level.EnemyHealthMult;
        Rows = [.. rows.Select(r => new Row(r.Timer, [.. r.Spawns.Select(s => new Spawn(
            EnemyPrefabPath(s.Enemy), s.X, s.Y, s.Corners, s.Group))], r.Spawns.Exists(s => s.Group != null)))];
    }

    public string Level { get; }
    public float HealthMult { get; }
    public Row[] Rows { get; }

    /// <summary>The prefab of an enemy variant: "Enemies/Squirm1".</summary>
    public static string EnemyPrefabPath(string variant) => DataRules.EnemyFolder + "/" + variant;

    /// <summary>A row: its entries, its timer, and whether it releases Snuffs (then it waits while an earlier group lives).</summary>
    public sealed record Row(float Timer, Spawn[] Spawns, bool HasSnuffGroup);

    public sealed record Spawn(string Prefab, Coord X, Coord Y, bool Corners, SnuffGroupRow? Group);
}
