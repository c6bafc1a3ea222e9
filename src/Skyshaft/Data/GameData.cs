using Skyshaft.Platform;
namespace Skyshaft.Data;

/// <summary>
/// The game's numbers in force: the level table, each level's patterns, the enemy variants, the
/// store's stats and suits, the start screen's texts, the missions and achievements, and the daily climb's loadout, as read and checked from the data files.
/// Read-only once made; <see cref="Current"/> is the set this host plays with.
/// </summary>
public sealed class GameData
{
    public GameData(LevelsFile levels, PatternsFile patterns, EnemiesFile enemies, StoreFile store, TextsFile texts, GoalsFile goals, DailyFile daily)
    {
        Levels = levels;
        Patterns = patterns;
        Enemies = enemies;
        Store = store;
        Texts = texts;
        Goals = goals;
        Daily = daily;
        // The suit names are the game's own strings: the save record shares one string between the
        // equipped suit and its entry in the unlock list, and its file says so.
        Suits = [.. store.Suits.Select(s => (string.Intern(s.Name), s.Price))];
        Stats = [.. StatTable.Keys.Select(s => store.Stats[s])];
        TopLevels = [.. Stats.Select(s => s.TopLevel)];
        foreach (var level in levels.Levels) LevelsByName[level.Name] = level;
        foreach (var level in levels.Levels) PatternTables[level.Name] = new PatternTable(level, patterns.Levels[level.Name]);
        foreach (var suit in store.Suits) SuitPictures[suit.Name] = suit.Folder + "/" + suit.Name;
    }

    public LevelsFile Levels { get; }
    public PatternsFile Patterns { get; }
    public EnemiesFile Enemies { get; }
    public StoreFile Store { get; }
    public TextsFile Texts { get; }
    public GoalsFile Goals { get; }
    public DailyFile Daily { get; }

    /// <summary>The suits in the store's carousel order with their prices.</summary>
    public (string Name, int Price)[] Suits { get; }

    /// <summary>Each stat's row, in the order of the stat enumeration.</summary>
    public StatRow[] Stats { get; }

    /// <summary>Each stat's top level, in the order of the stat enumeration.</summary>
    public int[] TopLevels { get; }

    /// <summary>Each suit's picture path, its folder and name ("Launchers/Jump").</summary>
    public Dictionary<string, string> SuitPictures { get; } = new(StringComparer.Ordinal);

    /// <summary>Each level's patterns as the generator plays them, by level name.</summary>
    public Dictionary<string, PatternTable> PatternTables { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LevelRow> LevelsByName { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A level's colour ("background", "tiles", "bar" or "stars"): the level file's where it gives
    /// one, else the art's (the data check has seen that one of them has it).
    /// </summary>
    public Platform.Rendering.Color LevelColour(Platform.Rendering.AssetStore assets, string level, string which)
    {
        var own = LevelsByName.TryGetValue(level, out var row) ? row.Colours : null;
        var rgba = which switch { "background" => own?.Background, "tiles" => own?.Tiles, "bar" => own?.Bar, "stars" => own?.Stars, _ => null };
        return rgba == null ? assets.LevelColor(level, which) : new Platform.Rendering.Color(rgba[0], rgba[1], rgba[2], rgba.Length > 3 ? rgba[3] : 1);
    }

    private static readonly ClassWide<GameData?> inForce = new(static () => null);

    /// <summary>The data this host plays with: what the front end loaded, else the shipped files beside the program.</summary>
    public static GameData Current
    {
        get => inForce.Value ??= DataLoader.Shipped().Data;
        set => inForce.Value = value;
    }
}
