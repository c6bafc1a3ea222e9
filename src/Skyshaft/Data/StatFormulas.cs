using System.Globalization;

namespace Skyshaft.Data;

/// <summary>
/// What each stat is worth at an upgrade level n, and what the step from n to n + 1 costs. Worked
/// in single precision; prices truncate toward zero and stop at <see cref="int.MaxValue"/>.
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
    /// The top levels the store sold before its tuning. A record bought up to them keeps what it
    /// bought (the row shows "Max"), though the store sells no such level now.
    /// </summary>
    public static readonly int[] FormerTopLevel = [5, 10, 25, 7, 9, 9];

    /// <summary>The highest level a record may hold: the top level, or what the store once sold.</summary>
    public static int HighestKept(StatName stat) => Math.Max(TopLevel[(int)stat], FormerTopLevel[(int)stat]);

    /// <summary>The stat's value at level <paramref name="n"/>: its formula, with the store file's numbers.</summary>
    public static float Value(StatName stat, int n) => Value(GameData.Current, stat, n);

    /// <summary>The stat's value at level <paramref name="n"/> with the numbers of <paramref name="data"/>.</summary>
    public static float Value(GameData data, StatName stat, int n)
    {
        if ((uint)stat >= (uint)GameData.StatOrder.Length) return 0;
        var c = data.Stats[(int)stat].Value;
        return stat switch
        {
            StatName.Speed => c.Scale * (n - 1) * MathF.Pow(n, c.Power) + c.Add,
            StatName.Fuel => n == 1 ? c.First : c.Scale * MathF.Pow(c.Base, n - 1),
            _ => c.Scale * n + c.Add,
        };
    }

    /// <summary>The price of going from level <paramref name="n"/> to n + 1: its formula, with the store file's numbers.</summary>
    public static int Price(StatName stat, int n)
    {
        if ((uint)stat >= (uint)GameData.StatOrder.Length) return int.MaxValue;
        var c = Constants(stat).Price;
        return stat switch
        {
            StatName.Damage => Floor(c.Scale * MathF.Pow(c.Base, MathF.Pow(MathF.Log(n), c.Power))),
            StatName.Speed => Add(Floor(c.Scale * MathF.Pow(c.Base, MathF.Pow(MathF.Log(n), c.Power))), c.Add),
            StatName.Fuel => n == 1 ? c.First : Add(Floor(c.Scale * MathF.Pow(c.Base, n - 1)), c.Add),
            _ => Floor(c.Scale * MathF.Pow(c.Base, n - 1)),
        };
    }

    private static StatRow Constants(StatName stat) => GameData.Current.Stats[(int)stat];

    /// <summary>
    /// A stat's value as the player reads it: health in hit points, damage per hit, speed as the
    /// metres a second the climb starts at (a hundredth of it a frame, at 60 frames a second), the
    /// tank in seconds of burn, the wheel's flight in metres a second and its pull in newtons.
    /// </summary>
    public static string Describe(StatName stat, float value) => stat switch
    {
        StatName.Health => Whole(value) + GameTexts.Get(GameTexts.UnitHealth),
        StatName.Damage => Whole(value) + GameTexts.Get(GameTexts.UnitDamage),
        StatName.Speed => ClimbSpeed(value).ToString(ClimbSpeed(value) < 10 ? "0.#" : "0", CultureInfo.InvariantCulture) + GameTexts.Get(GameTexts.UnitSpeed),
        StatName.Fuel => (value / (FuelBurn * FramesPerSecond)).ToString("0.0", CultureInfo.InvariantCulture) + GameTexts.Get(GameTexts.UnitFuel),
        StatName.Throw => Whole(value) + GameTexts.Get(GameTexts.UnitThrow),
        StatName.Pull => Whole(value) + GameTexts.Get(GameTexts.UnitPull),
        _ => Whole(value),
    };

    /// <summary>The climb's metres a second at a speed stat: a hundredth of it a frame.</summary>
    public static float ClimbSpeed(float speed) => speed / 100f * FramesPerSecond;

    private static string Whole(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The frame rate the per-frame steps are tuned for.</summary>
    public const float FramesPerSecond = 60f;

    /// <summary>Fuel burnt each frame while the jetpack runs: a tank of 1 lasts 1 / (0.017 × 60) s.</summary>
    public const float FuelBurn = 0.017f;

    /// <summary>Truncation toward zero; anything past the 32-bit range (or not a number) is the top price.</summary>
    internal static int Floor(float x)
    {
        if (float.IsNaN(x) || x >= 2147483647f) return int.MaxValue;
        if (x <= -2147483648f) return int.MinValue;
        return (int)x;
    }

    // A saturated price stays saturated: adding the base fee to it must not wrap to a negative price.
    private static int Add(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;
}
