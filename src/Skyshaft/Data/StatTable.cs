using System.Collections.Immutable;

namespace Skyshaft.Data;

/// <summary>
/// Every upgradeable stat, once. The store's rows and tips, the save record's stat members and
/// accessors, the analytics values, the daily loadout and the balance careers all walk this table,
/// so a new stat is a row here (and its numbers in store.json, its words in texts.json); a stat the
/// table lacks is an error, never another stat's field. Rows are in <see cref="StatName"/> order,
/// which is the order of the save record's stat and level fields.
/// </summary>
public static class StatTable
{
    /// <summary>The stats, row <c>i</c> for <c>(StatName)i</c> (immutable, so walking it each frame makes no garbage).</summary>
    public static ImmutableArray<StatEntry> All { get; } = Checked(
    [
        new(StatName.Health, "launcherHealth", "sliderHealth", RecordDefault: 2, FormerTopLevel: 5, Linear, Geometric, StatReadout.Whole),
        new(StatName.Damage, "launcherDamage", "sliderDamage", RecordDefault: 1, FormerTopLevel: 10, Linear, LogPower, StatReadout.Whole),
        new(StatName.Speed, "launcherSpeed", "sliderSpeed", RecordDefault: 5, FormerTopLevel: 25, Curve, LogPowerAndFee, StatReadout.ClimbSpeed),
        new(StatName.Fuel, "launcherFuel", "sliderFuel", RecordDefault: 1, FormerTopLevel: 7, FirstThenGrowth, FirstThenGeometricAndFee, StatReadout.BurnSeconds),
        new(StatName.Throw, "launcherThrow", "sliderThrow", RecordDefault: 15, FormerTopLevel: 9, Linear, Geometric, StatReadout.Whole),
        new(StatName.Pull, "launcherPull", "sliderPull", RecordDefault: 5, FormerTopLevel: 9, Linear, Geometric, StatReadout.Whole),
    ]);

    /// <summary>The stats' keys in the data files ("Health"), in table order.</summary>
    public static IReadOnlyList<string> Keys { get; } = [.. All.Select(s => s.Key)];

    /// <summary>Every text key the stats' rows and tips read; texts.json must have each.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [.. All.SelectMany(s => new[] { s.TitleKey, s.TipKey, s.UnitKey })];

    /// <summary>The row of a stat; a stat the table does not have is an error that names it.</summary>
    public static StatEntry Of(StatName stat) =>
        (uint)stat < (uint)All.Length ? All[(int)stat] : throw new ArgumentOutOfRangeException(nameof(stat), stat, "the stat table has no such stat");

    /// <summary>
    /// What is wrong with a table of stats: a stat of <see cref="StatName"/> with no row (or out of
    /// its place), two rows of one stat, or a save field that two stats share. Empty for a sound table.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<StatEntry> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var problems = new List<string>();
        var stats = Enum.GetValues<StatName>();
        foreach (var stat in stats)
        {
            var at = -1;
            for (var i = 0; i < table.Count; i++)
            {
                if (table[i].Stat != stat) continue;
                if (at >= 0) problems.Add($"the stat {stat} has two rows");
                at = i;
            }
            if (at < 0) problems.Add($"the stat {stat} has no row");
            else if (at != (int)stat) problems.Add($"the stat {stat} is row {at}, not {(int)stat}");
        }
        if (table.Count > stats.Length) problems.Add($"the table has {table.Count} rows for {stats.Length} stats");
        var owner = new Dictionary<string, StatName>(StringComparer.Ordinal);
        foreach (var row in table)
        {
            foreach (var field in (string[])[row.ValueField, row.LevelField])
            {
                if (owner.TryGetValue(field, out var other) && other != row.Stat) problems.Add($"the stats {other} and {row.Stat} share the save field {field}");
                else if (!owner.TryAdd(field, row.Stat)) problems.Add($"the stat {row.Stat} keeps its value and level in one save field {field}");
            }
        }
        return problems;
    }

    private static ImmutableArray<StatEntry> Checked(StatEntry[] table)
    {
        var problems = Problems(table);
        return problems.Count == 0 ? [.. table] : throw new InvalidOperationException("The stat table is wrong: " + string.Join("; ", problems));
    }

    // The value formulas of a level n; their numbers are store.json's (its schema says which a stat uses).
    private static float Linear(ValueConstants c, int n) => c.Scale * n + c.Add;
    private static float Curve(ValueConstants c, int n) => c.Scale * (n - 1) * MathF.Pow(n, c.Power) + c.Add;
    private static float FirstThenGrowth(ValueConstants c, int n) => n == 1 ? c.First : c.Scale * MathF.Pow(c.Base, n - 1);

    // The price formulas of the step from level n to n + 1.
    private static int Geometric(PriceConstants c, int n) => Floor(c.Scale * MathF.Pow(c.Base, n - 1));
    private static int LogPower(PriceConstants c, int n) => Floor(c.Scale * MathF.Pow(c.Base, MathF.Pow(MathF.Log(n), c.Power)));
    private static int LogPowerAndFee(PriceConstants c, int n) => Add(LogPower(c, n), c.Add);
    private static int FirstThenGeometricAndFee(PriceConstants c, int n) => n == 1 ? c.First : Add(Geometric(c, n), c.Add);

    /// <summary>Truncation toward zero; anything past the 32-bit range (or not a number) is the top price.</summary>
    internal static int Floor(float x)
    {
        if (float.IsNaN(x) || x >= 2147483647f) return int.MaxValue;
        if (x <= -2147483648f) return int.MinValue;
        return (int)x;
    }

    // A saturated price stays saturated: adding the fee to it must not wrap to a negative price.
    private static int Add(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;
}

/// <summary>How the store reads a stat's value out to the player.</summary>
public enum StatReadout
{
    /// <summary>The number as it is: hit points, damage per hit, metres a second of the wheel, newtons.</summary>
    Whole,
    /// <summary>The metres a second the climb starts at: a hundredth of the stat a frame.</summary>
    ClimbSpeed,
    /// <summary>The tank in seconds of burn.</summary>
    BurnSeconds,
}

/// <summary>
/// One stat: its name, the save record's fields of its value and its level, the value a fresh
/// record holds, the top level the store sold before its tuning (a record bought up to it keeps
/// it), its value and price formulas and how the store reads it out.
/// </summary>
public sealed record StatEntry(
    StatName Stat, string ValueField, string LevelField, float RecordDefault, int FormerTopLevel,
    Func<ValueConstants, int, float> ValueFormula, Func<PriceConstants, int, int> PriceFormula, StatReadout Readout)
{
    /// <summary>The stat's key in store.json and daily.json, and its name in the run history's purchases.</summary>
    public string Key { get; } = Stat.ToString();

    /// <summary>The texts.json keys of its row's title, its tip and the unit after its value.</summary>
    public string TitleKey => "upgrade" + Key;
    public string TipKey => "upgrade" + Key + "Tip";
    public string UnitKey => "unit" + Key;

    /// <summary>Its numbers in <paramref name="data"/>.</summary>
    public StatRow Numbers(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Stats[(int)Stat];
    }

    /// <summary>Its top level (the store's slider maximum) in <paramref name="data"/>.</summary>
    public int TopLevel(GameData data) => Numbers(data).TopLevel;

    /// <summary>Its value at level <paramref name="n"/>, with the numbers of <paramref name="data"/>.</summary>
    public float Value(GameData data, int n) => ValueFormula(Numbers(data).Value, n);

    /// <summary>The price of going from level <paramref name="n"/> to n + 1, with the numbers of <paramref name="data"/>.</summary>
    public int Price(GameData data, int n) => PriceFormula(Numbers(data).Price, n);
}
