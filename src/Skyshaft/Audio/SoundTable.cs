namespace Skyshaft.Audio;

/// <summary>What a sound is for, which decides who may play it.</summary>
public enum SoundKind
{
    /// <summary>A one-shot effect, played by name over whatever sounds.</summary>
    Effect,
    /// <summary>A looping effect; only the run's loop source plays it.</summary>
    Loop,
    /// <summary>A scene's music, which the scene itself starts.</summary>
    Music,
}

/// <summary>One sound of <see cref="SoundTable"/>: the name it is played under, its kind, its resource path, and whether the store's screens play it too.</summary>
public sealed record Sound(string Name, SoundKind Kind, string Path, bool InStore);

/// <summary>
/// Every sound the game loads, once, in the order the run's manager loads its clips: the effects,
/// the loops, then the scenes' music. Loading, lookup by name and forgetting the clips of an
/// earlier host all walk this table, through each manager's <see cref="SoundClips"/>. A clip's file is
/// "SoundEffects/" and its name, but for the money loop's "Money_Loop"; music is named by its path.
/// </summary>
public static class SoundTable
{
    public static IReadOnlyList<Sound> All { get; } =
    [
        // The store's and the settings screen's interface effects (the run's manager loads them too).
        Effect(SoundNames.ButtonConfirm, inStore: true),
        Effect(SoundNames.ButtonDeny, inStore: true),
        Effect(SoundNames.SuitMove, inStore: true),
        Effect(SoundNames.SuitPurchase, inStore: true),
        Effect(SoundNames.Beep, inStore: true),
        Effect(SoundNames.WheelLaunch),
        Effect(SoundNames.WheelThrow),
        Effect(SoundNames.Hit),
        Effect(SoundNames.Kill),
        Effect(SoundNames.WallJump),
        Effect(SoundNames.Laser),
        Effect(SoundNames.LaserCharge),
        Effect(SoundNames.PukeDie),
        Effect(SoundNames.SquirmHit),
        Effect(SoundNames.SquirmCharge),
        Effect(SoundNames.SquirmDash),
        Effect(SoundNames.SquirmDie),
        Effect(SoundNames.SnuffSleep),
        Effect(SoundNames.SnuffDie),
        Effect(SoundNames.Hurt1),
        Effect(SoundNames.Hurt2),
        Effect(SoundNames.Hurt3),
        Effect(SoundNames.Hurt4),
        Effect(SoundNames.BestPassed),
        Effect(SoundNames.LowFuel),
        Effect(SoundNames.TapIgnored),
        Effect(SoundNames.NewBest),
        Effect(SoundNames.LevelArrive),
        Effect(SoundNames.LowHealth),
        Effect(SoundNames.MissionComplete),
        new(SoundNames.WheelAgainstWall, SoundKind.Loop, SoundNames.Folder + SoundNames.WheelAgainstWall, InStore: false),
        new(SoundNames.MoneyLoop, SoundKind.Loop, SoundNames.Folder + "Money_Loop", InStore: false),
        Music(SoundNames.MainMusic),
        Music(SoundNames.StoreMusic),
        Music(SoundNames.SettingsMusic),
    ];

    // Built once: a lookup on a hot path (every hit, every throw) hashes the name and allocates nothing.
    // A name listed twice keeps its first row here; the sound table's test refuses the table.
    private static readonly Dictionary<string, int> RowByName = MakeIndex();

    /// <summary>The row of a sound name, or -1 for a name the table does not hold.</summary>
    public static int IndexOf(string soundName) => RowByName.GetValueOrDefault(soundName, -1);

    /// <summary>The resource path of a sound name's clip.</summary>
    public static string PathOf(string soundName) =>
        IndexOf(soundName) is var row and >= 0 ? All[row].Path : throw new ArgumentException($"no sound is called {soundName}", nameof(soundName));

    private static Sound Effect(string name, bool inStore = false) => new(name, SoundKind.Effect, SoundNames.Folder + name, inStore);

    private static Sound Music(string path) => new(path, SoundKind.Music, path, InStore: false);

    private static Dictionary<string, int> MakeIndex()
    {
        var index = new Dictionary<string, int>(All.Count, StringComparer.Ordinal);
        for (var i = 0; i < All.Count; i++) index.TryAdd(All[i].Name, i);
        return index;
    }
}
