namespace Skyshaft.Data;

// The data files as they are written under assets/data/. Each type is one file or a part of one;
// the schemas beside the files say the same and more (ranges, required members, caps).

/// <summary>levels.json: the height bands from the bottom of the shaft up.</summary>
public sealed class LevelsFile
{
    public List<LevelRow> Levels { get; set; } = [];
}

/// <summary>One level: its name, how tall it is, and the health multiplier of the enemies placed in it.</summary>
public sealed class LevelRow
{
    public string Name { get; set; } = "";
    public int Size { get; set; }
    public float EnemyHealthMult { get; set; }

    /// <summary>The level's colours (red, green, blue and alpha from 0 to 1) where they are not the art's own; each left out is the art's.</summary>
    public LevelColours? Colours { get; set; }
}

/// <summary>A level's sky, wall tiles, progress bar segment and stars.</summary>
public sealed class LevelColours
{
    public float[]? Background { get; set; }
    public float[]? Tiles { get; set; }
    public float[]? Bar { get; set; }
    public float[]? Stars { get; set; }
}

/// <summary>patterns.json: each level's table of enemy patterns, by level name.</summary>
public sealed class PatternsFile
{
    public Dictionary<string, List<PatternRow>> Levels { get; set; } = [];
}

/// <summary>One pattern: what it places, in order, and the seconds until the next one is due.</summary>
public sealed class PatternRow
{
    public float Timer { get; set; }
    public List<PatternSpawn> Spawns { get; set; } = [];
}

/// <summary>
/// One entry of a pattern: an enemy variant at (x, y); with <see cref="Corners"/>, three of the four
/// corners (±x, ±y), a draw leaving one out; with <see cref="Group"/>, a group of Snuffs released
/// one after another from (x, 0).
/// </summary>
public sealed class PatternSpawn
{
    public string Enemy { get; set; } = "";
    public Coord X { get; set; }
    public Coord Y { get; set; }
    public bool Corners { get; set; }
    public SnuffGroupRow? Group { get; set; }
}

/// <summary>A Snuff group: each sleeps <see cref="WaitTime"/> at <see cref="Height"/>; one every <see cref="Delay"/> seconds.</summary>
public sealed class SnuffGroupRow
{
    public float WaitTime { get; set; }
    public float Height { get; set; }
    public short Amount { get; set; }
    public float Delay { get; set; }
}

/// <summary>enemies.json: the tuning of every variant, by kind and then by variant name ("Squirm1").</summary>
public sealed class EnemiesFile
{
    public Dictionary<string, SquirmVariant> Squirms { get; set; } = [];
    public Dictionary<string, PukeVariant> Pukes { get; set; } = [];
    public Dictionary<string, SnuffVariant> Snuffs { get; set; } = [];
}

/// <summary>What every variant has: the picture it is drawn with (under "Enemies/"; its own name when left out).</summary>
public abstract class EnemyVariant
{
    public string? Look { get; set; }

    /// <summary>What the results page says when it ends a run; the kind's own line of the text file when left out.</summary>
    public string? KillText { get; set; }

    /// <summary>What touching it costs the avatar in health; 1 when left out.</summary>
    public short? Damage { get; set; }

    /// <summary>The share of the tank a kill refills; the game's own (a thirtieth) when left out.</summary>
    public float? FuelReward { get; set; }
}

/// <summary>A Squirm: dash speed (units/s), charge, recoil and turn times (s), whether it splits at its first wall strike, its drawn size.</summary>
public sealed class SquirmVariant : EnemyVariant
{
    public float DashSpeed { get; set; }
    public float ChargeTime { get; set; }
    public float WaitTime { get; set; }
    public float TurnTime { get; set; }
    public bool Splits { get; set; }
    public float Scale { get; set; } = 1;

    /// <summary>Hits' worth of health per level multiplier; 1 when left out.</summary>
    public float? HealthMult { get; set; }
}

/// <summary>A Puke: seconds of firing at each lane, seconds of each hop, and its lasers' angles from straight out of its mouth (degrees).</summary>
public sealed class PukeVariant : EnemyVariant
{
    public float PukeDelay { get; set; }
    public float MoveDelay { get; set; }
    public List<float> LaserAngles { get; set; } = [];

    /// <summary>Hits' worth of health per level multiplier; 5 when left out.</summary>
    public float? HealthMult { get; set; }
}

/// <summary>A Snuff: its walking line's distance from the centre, its downward step per frame and its health per level multiplier.</summary>
public sealed class SnuffVariant : EnemyVariant
{
    public float XOffset { get; set; }
    public float WalkSpeed { get; set; }
    public float HealthMult { get; set; }
}

/// <summary>store.json: every stat's top level and formula constants, and the suits with their prices.</summary>
public sealed class StoreFile
{
    public Dictionary<string, StatRow> Stats { get; set; } = [];
    public List<SuitRow> Suits { get; set; } = [];
}

/// <summary>A stat: its top level (the slider's maximum) and the constants of its value and price formulas.</summary>
public sealed class StatRow
{
    public int TopLevel { get; set; }
    public ValueConstants Value { get; set; } = new();
    public PriceConstants Price { get; set; } = new();
}

/// <summary>The numbers of a stat's value formula; which of them a stat uses is its formula's affair.</summary>
public sealed class ValueConstants
{
    public float Scale { get; set; }
    public float Add { get; set; }
    public float Power { get; set; }
    public float Base { get; set; }
    public float First { get; set; }
}

/// <summary>The numbers of a stat's price formula; prices are whole, so the amounts added are too.</summary>
public sealed class PriceConstants
{
    public float Scale { get; set; }
    public float Base { get; set; }
    public float Power { get; set; }
    public int Add { get; set; }
    public int First { get; set; }
}

/// <summary>A suit: its name, its price in the store and the picture folder its looks are in.</summary>
public sealed class SuitRow
{
    public string Name { get; set; } = "";
    public int Price { get; set; }
    public string Folder { get; set; } = "";
}

/// <summary>texts.json: the start screen's tips and easter eggs, and the game's other words by key (<see cref="GameTexts"/>).</summary>
public sealed class TextsFile
{
    public List<string> Tips { get; set; } = [];
    public List<string> EasterEggs { get; set; } = [];
    public Dictionary<string, string> Lines { get; set; } = [];
}

/// <summary>goals.json: the missions, drawn three at a time in the file's order, and the achievements.</summary>
public sealed class GoalsFile
{
    public int MissionsPerRank { get; set; }
    public List<MissionRow> Missions { get; set; } = [];
    public List<AchievementRow> Achievements { get; set; } = [];
}

/// <summary>What a goal counts (see the schema's "measure").</summary>
public enum GoalMeasure
{
    Height,
    Level,
    Kills,
    Rings,
    WallJumps,
    Runs,
    FuelOutAbove,
    NoHitAbove,
    Suit,
    StatsTop,
    Rank,
}

/// <summary>One goal: what it counts, of what (an enemy kind, a level, a suit), how many, and whether within one run.</summary>
public abstract class GoalRow
{
    public string Id { get; set; } = "";
    [System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<GoalMeasure>))]
    public GoalMeasure Measure { get; set; }
    public string? Target { get; set; }
    public int Goal { get; set; }
    public bool OneRun { get; set; }
    public string Text { get; set; } = "";

    /// <summary>What counting reaches the goal at: the goal's number, or 1 for a level, a height to run dry above, a suit or the stats' top.</summary>
    public long Needed() => Measure is GoalMeasure.Level or GoalMeasure.FuelOutAbove or GoalMeasure.Suit or GoalMeasure.StatsTop ? 1 : Goal;

    /// <summary>The text with its number in ("Kill 3 Squirms").</summary>
    public string Describe() => Text.Replace("{goal}", Goal.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <summary>A mission: its money, and the word its progress counts ("Squirms").</summary>
public sealed class MissionRow : GoalRow
{
    public int Reward { get; set; }
    public string Unit { get; set; } = "";
}

/// <summary>An achievement: its title; <see cref="GoalRow.Text"/> is its condition.</summary>
public sealed class AchievementRow : GoalRow
{
    public string Title { get; set; } = "";
}

/// <summary>daily.json: the loadout of the daily climb, the same for every player: the suit and each stat's level.</summary>
public sealed class DailyFile
{
    public string Suit { get; set; } = "";
    public Dictionary<string, int> Levels { get; set; } = [];

    /// <summary>Each stat's level in the order of the stat enumeration.</summary>
    public int[] LevelsInOrder() => [.. StatTable.Keys.Select(s => Levels[s])];
}
