using System.Globalization;

namespace Skyshaft.Data;

/// <summary>
/// What each stat is worth at an upgrade level n, and what the step from n to n + 1 costs, with the
/// numbers in force: the formulas of <see cref="StatTable"/>. Worked in single precision; prices
/// truncate toward zero and stop at <see cref="int.MaxValue"/>.
/// </summary>
public static class StatFormulas
{
    /// <summary>
    /// The top level of each stat (the slider's maximum), by <see cref="StatName"/>, from the store
    /// file. Each level sold gains something measurable in a balance career (README, "The tuned
    /// career"); a stat whose next level gains nothing stops below it.
    /// </summary>
    public static int[] TopLevel => GameData.Current.TopLevels;

    /// <summary>
    /// The top levels the store sold before its tuning, by <see cref="StatName"/>. A record bought up
    /// to them keeps what it bought (the row shows "Max"), though the store sells no such level now.
    /// </summary>
    public static readonly int[] FormerTopLevel = [.. StatTable.All.Select(s => s.FormerTopLevel)];

    /// <summary>The highest level a record may hold: the top level, or what the store once sold.</summary>
    public static int HighestKept(StatName stat) => Math.Max(TopLevel[(int)stat], StatTable.Of(stat).FormerTopLevel);

    /// <summary>The stat's value at level <paramref name="n"/>: its formula, with the store file's numbers.</summary>
    public static float Value(StatName stat, int n) => Value(GameData.Current, stat, n);

    /// <summary>The stat's value at level <paramref name="n"/> with the numbers of <paramref name="data"/>.</summary>
    public static float Value(GameData data, StatName stat, int n) => StatTable.Of(stat).Value(data, n);

    /// <summary>The price of going from level <paramref name="n"/> to n + 1: its formula, with the store file's numbers.</summary>
    public static int Price(StatName stat, int n) => StatTable.Of(stat).Price(GameData.Current, n);

    /// <summary>
    /// A stat's value as the player reads it (<see cref="StatEntry.Readout"/>) with its unit: health in
    /// hit points, damage per hit, speed as the metres a second the climb starts at, the tank in
    /// seconds of burn, the wheel's flight in metres a second and its pull in newtons.
    /// </summary>
    public static string Describe(StatName stat, float value)
    {
        var entry = StatTable.Of(stat);
        return Readout(entry.Readout, value) + GameTexts.Get(entry.UnitKey);
    }

    private static string Readout(StatReadout readout, float value) => readout switch
    {
        StatReadout.Whole => value.ToString("0.##", CultureInfo.InvariantCulture),
        StatReadout.ClimbSpeed => ClimbSpeed(value).ToString(ClimbSpeed(value) < 10 ? "0.#" : "0", CultureInfo.InvariantCulture),
        StatReadout.BurnSeconds => (value / (FuelBurn * FramesPerSecond)).ToString("0.0", CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(readout), readout, "no such readout"),
    };

    /// <summary>The climb's metres a second at a speed stat: a hundredth of it a frame.</summary>
    public static float ClimbSpeed(float speed) => speed / 100f * FramesPerSecond;

    /// <summary>The frame rate the per-frame steps are tuned for.</summary>
    public const float FramesPerSecond = 60f;

    /// <summary>Fuel burnt each frame while the jetpack runs: a tank of 1 lasts 1 / (0.017 × 60) s.</summary>
    public const float FuelBurn = 0.017f;
}
