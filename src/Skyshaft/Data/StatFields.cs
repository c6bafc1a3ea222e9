namespace Skyshaft.Data;

/// <summary>
/// The save record's two fields of each stat (its value and its level), in the live record and in
/// its file image, bound once to the names <see cref="StatTable"/> gives them. This is the one place
/// code names a stat's field: the record's stat accessors and its stat members come from here, so no
/// stat can read or write another's. A table row naming a field the record does not have stops the
/// game at its first use of a stat, naming the field.
/// </summary>
public static class StatFields
{
    /// <summary>One stat's fields: its value and its level, in the live record and in the image.</summary>
    public sealed record Binding(Field<float> Value, Field<short> Level);

    /// <summary>A field by reference in both records.</summary>
    public sealed record Field<T>(string Name, FieldOf<SaveData, T> Live, FieldOf<SaveDataSerialized, T> Image);

    private static readonly Field<float>[] ValueFields =
    [
        new(nameof(SaveData.launcherHealth), static s => ref s.launcherHealth, static s => ref s.launcherHealth),
        new(nameof(SaveData.launcherDamage), static s => ref s.launcherDamage, static s => ref s.launcherDamage),
        new(nameof(SaveData.launcherSpeed), static s => ref s.launcherSpeed, static s => ref s.launcherSpeed),
        new(nameof(SaveData.launcherFuel), static s => ref s.launcherFuel, static s => ref s.launcherFuel),
        new(nameof(SaveData.launcherThrow), static s => ref s.launcherThrow, static s => ref s.launcherThrow),
        new(nameof(SaveData.launcherPull), static s => ref s.launcherPull, static s => ref s.launcherPull),
    ];

    private static readonly Field<short>[] LevelFields =
    [
        new(nameof(SaveData.sliderHealth), static s => ref s.sliderHealth, static s => ref s.sliderHealth),
        new(nameof(SaveData.sliderDamage), static s => ref s.sliderDamage, static s => ref s.sliderDamage),
        new(nameof(SaveData.sliderSpeed), static s => ref s.sliderSpeed, static s => ref s.sliderSpeed),
        new(nameof(SaveData.sliderFuel), static s => ref s.sliderFuel, static s => ref s.sliderFuel),
        new(nameof(SaveData.sliderThrow), static s => ref s.sliderThrow, static s => ref s.sliderThrow),
        new(nameof(SaveData.sliderPull), static s => ref s.sliderPull, static s => ref s.sliderPull),
    ];

    private static readonly Binding[] Bindings = [.. StatTable.All.Select(s => new Binding(Find(ValueFields, s.ValueField, s), Find(LevelFields, s.LevelField, s)))];

    /// <summary>The fields of a stat, by <see cref="StatName"/>; a stat the table lacks is an error that names it.</summary>
    public static Binding Of(StatName stat) =>
        (uint)stat < (uint)Bindings.Length ? Bindings[(int)stat] : throw new ArgumentOutOfRangeException(nameof(stat), stat, "the stat table has no such stat");

    private static Field<T> Find<T>(Field<T>[] fields, string name, StatEntry stat) =>
        Array.Find(fields, f => f.Name == name)
        ?? throw new InvalidOperationException($"The stat table gives {stat.Key} the save field {name}, which the save record has no {typeof(T).Name} field of");
}
