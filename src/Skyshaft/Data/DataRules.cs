/*
 * Cross-checks seven parsed data files against one another, against the pictures on hand and
 * against the names the game knows, and reports each fault as a line of text. `Check` is the way
 * in: it gives each file to its own method, together with the other files that one refers to, and
 * they all append to the same `problems` list. The list is the only result; no data is changed and
 * no state is kept between calls. Where a bad name or path would make the tests after it
 * meaningless, the row is dropped there, so one mistake does not bring a string of others.
 */
namespace Skyshaft.Data;

/// <summary>
/// What the schemas cannot say, checked across the files once each has matched its schema: names
/// that must be known (a pattern's enemy, a table's level), sizes that rise, pictures that exist,
/// paths that stay inside the assets folder. Each problem is one line: file, JSON path, what is wrong.
/// </summary>
public static class DataRules
{
    /// <summary>The suits the game has prefabs and a save record for; the file orders and prices them.</summary>
    public static readonly string[] SuitNames = ["Jump", "Float", "Winged", "Astro", "Golden"];

    /// <summary>The Squirm variant a big one splits into.</summary>
    public const string SplitHalf = "Squirm";

    /// <summary>
    /// Joined with "/" in front of a variant's look, so it is relative to the assets folder, like a
    /// suit's folder.
    /// </summary>
    public const string EnemyFolder = "Enemies";

    /// <summary>
    /// `shown` maps a data file's name to the name printed in its problems, and is read by key
    /// here, so it needs an entry for each of the seven files. A null `levelColours` turns off the
    /// test for level colours only. Problems come out in the order of the calls below.
    /// </summary>
    public static void Check(LevelsFile levels, PatternsFile patterns, EnemiesFile enemies, StoreFile store, TextsFile texts, GoalsFile goals, DailyFile daily,
        IReadOnlyDictionary<string, string> shown, Func<string, bool> assetExists, IReadOnlySet<string>? levelColours, List<string> problems)
    {
        CheckLevels(levels, shown[DataLoader.Levels], levelColours, problems);
        CheckEnemies(enemies, shown[DataLoader.Enemies], assetExists, problems);
        CheckPatterns(patterns, levels, enemies, shown, problems);
        CheckStore(store, shown[DataLoader.Store], assetExists, problems);
        CheckTexts(texts, shown[DataLoader.Texts], problems);
        CheckGoals(goals, levels, store, shown[DataLoader.Goals], problems);
        CheckDaily(daily, store, shown[DataLoader.Daily], problems);
    }

    /// <summary>
    /// The daily loadout wears a suit of the store. A level past its stat's top is played at the top
    /// (a mod that lowers a top level still plays a daily climb, marked as modded).
    /// </summary>
    private static void CheckDaily(DailyFile daily, StoreFile store, string shown, List<string> problems)
    {
        // A suit counts as known if the store file lists it; whether the game has that suit is
        // tested in `CheckStore`.
        if (!store.Suits.Exists(s => s.Name == daily.Suit)) problems.Add($"{shown}: $.suit: \"{daily.Suit}\" is no suit of the store");
    }

    /// <summary>A mission's text and its count ("2 / 3 Squirms") share one line of the card: this many characters of the pixel font.</summary>
    public const int MaxMissionLine = 38;

    /// <summary>A locked achievement's condition takes one row of its page: this many characters.</summary>
    public const int MaxAchievementLine = 34;

    /// <summary>
    /// Invariant culture keeps the commas, and so the measured length, the same on every machine:
    /// 12500 becomes "12,500", six characters.
    /// </summary>
    private static string GoalNumber(GoalRow row) => row.Needed().ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Ids are unique in each table; a goal's target is a level, an enemy kind or a suit the game has, as its measure needs.</summary>
    private static void CheckGoals(GoalsFile file, LevelsFile levels, StoreFile store, string shown, List<string> problems)
    {
        // Generic so that missions and achievements share the rules. Each call starts its own id
        // set, so a mission and an achievement may have the same id.
        void Rows<T>(string table, List<T> rows) where T : GoalRow
        {
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                var at = $"$.{table}[{i}]";
                if (!ids.Add(row.Id)) problems.Add($"{shown}: {at}.id: \"{row.Id}\" is named twice");
                // Null means the measure takes no target at all, which differs from a target that
                // may be left out: kills have a list of known names but do not require one.
                string[]? known = row.Measure switch
                {
                    GoalMeasure.Level => [.. levels.Levels.Select(l => l.Name)],
                    GoalMeasure.Suit => [.. store.Suits.Select(s => s.Name)],
                    GoalMeasure.Kills => EnemyKinds.Names,
                    _ => null,
                };
                // Whenever this is true `known` is not null, which is what lets the message below
                // join it with `known!`.
                var needsTarget = row.Measure is GoalMeasure.Level or GoalMeasure.Suit;
                if (known == null && row.Target != null)
                    problems.Add($"{shown}: {at}.target: a {row.Measure.ToString().ToLowerInvariant()} goal names no target");
                else if (needsTarget && row.Target == null)
                    problems.Add($"{shown}: {at}: a {row.Measure.ToString().ToLowerInvariant()} goal needs a target ({string.Join(", ", known!)})");
                else if (known != null && row.Target != null && !known.Contains(row.Target))
                    problems.Add($"{shown}: {at}.target: \"{row.Target}\" is none of {string.Join(", ", known)}");
                // The `or`s belong to the pattern, so this reads as (one of the three measures)
                // and `OneRun`, not as `OneRun` tied to rank alone.
                if (row.Measure is GoalMeasure.Suit or GoalMeasure.StatsTop or GoalMeasure.Rank && row.OneRun)
                    problems.Add($"{shown}: {at}.oneRun: a {row.Measure.ToString().ToLowerInvariant()} goal is not counted within a run");
            }
        }
        Rows("missions", file.Missions);
        for (var i = 0; i < file.Missions.Count; i++)
        {
            var m = file.Missions[i];
            // The widest the line can get, with the count at its full number: 3 is for " / " and 1
            // for the space before the unit. A 20-character text with 1,000 "rings" gives 20 + 3 +
            // 10 + 1 + 5 = 39, one too many.
            var longest = m.Describe().Length + 3 + 2 * GoalNumber(m).Length + 1 + m.Unit.Length;
            if (longest > MaxMissionLine)
                problems.Add($"{shown}: $.missions[{i}].text: with its count (\"{m.Describe()}\" and \"{GoalNumber(m)} / {GoalNumber(m)} {m.Unit}\") it is {longest} characters; the missions' card holds {MaxMissionLine}");
        }
        Rows("achievements", file.Achievements);
        for (var i = 0; i < file.Achievements.Count; i++)
        {
            var condition = file.Achievements[i].Describe();
            if (condition.Length > MaxAchievementLine)
                problems.Add($"{shown}: $.achievements[{i}].text: \"{condition}\" is {condition.Length} characters; the achievements' page holds {MaxAchievementLine}");
        }
        for (var i = 0; i < file.Missions.Count; i++)
        {
            // Only missions are held to this; achievements may use these three measures.
            if (file.Missions[i].Measure is GoalMeasure.Suit or GoalMeasure.StatsTop or GoalMeasure.Rank)
                problems.Add($"{shown}: $.missions[{i}].measure: a mission counts what runs do (height, level, kills, rings, wallJumps, runs, fuelOutAbove, noHitAbove)");
        }
    }

    private static void CheckLevels(LevelsFile file, string shown, IReadOnlySet<string>? colours, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.Levels.Count; i++)
        {
            var level = file.Levels[i];
            if (!seen.Add(level.Name)) problems.Add($"{shown}: $.levels[{i}].name: \"{level.Name}\" is named twice");
            // Compares neighbours only, and equal sizes fail too. Sizes 10, 30, 20, 25 give one
            // problem, at 20, because 25 is measured against 20 and not against 30.
            if (i > 0 && level.Size <= file.Levels[i - 1].Size)
                problems.Add($"{shown}: $.levels[{i}].size: {level.Size} does not rise above the level before it ({file.Levels[i - 1].Size})");
            // The pattern fails for a null `Colours` as well as for one missing any of the four,
            // so a level unknown to the art cannot give just some of them.
            if (colours != null && !colours.Contains(level.Name) && level.Colours is not { Background: not null, Tiles: not null, Bar: not null, Stars: not null })
                problems.Add($"{shown}: $.levels[{i}].colours: the art has no colours for a level \"{level.Name}\": give all four (background, tiles, bar, stars)");
        }
    }

    private static void CheckEnemies(EnemiesFile file, string shown, Func<string, bool> assetExists, List<string> problems)
    {
        // Variant name to the table that had it first. One dictionary spans all kinds because a
        // pattern names its enemy by variant alone, so a name in two tables would be ambiguous.
        var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in EnemyKinds.All)
        {
            foreach (var (name, v) in kind.VariantsIn(file))
            {
                var at = $"$.{kind.Table}.{name}";
                if (!kinds.TryAdd(name, kind.Table!)) problems.Add($"{shown}: {at}: \"{name}\" is also one of the {kinds[name]}");
                // Without a look the variant's own name becomes the file name, so it has to pass
                // the same path test.
                var look = v.Look ?? name;
                if (PathFault(look) is { } fault)
                {
                    problems.Add($"{shown}: {at}.look: \"{look}\" {fault}");
                    // A refused path is never handed to `assetExists`.
                    continue;
                }
                foreach (var suffix in kind.Pictures)
                {
                    // A look may hold subfolders: "ice/Squirm" with an empty suffix gives
                    // "Enemies/ice/Squirm.png".
                    var picture = $"{EnemyFolder}/{look}{suffix}.png";
                    if (!assetExists(picture)) problems.Add($"{shown}: {at}{(v.Look != null ? ".look" : "")}: there is no picture {picture}");
                }
            }
        }
        if (!file.Squirms.ContainsKey(SplitHalf)) problems.Add($"{shown}: $.squirms: no \"{SplitHalf}\", which a big one splits into");
    }

    /// <summary>"Snuffs": the kinds that come in groups, as a pattern's wrong group names them.</summary>
    private static readonly string GroupKinds = string.Join(" and ", EnemyKinds.All.Where(k => k.ComesInGroups).Select(k => k.Name + "s"));

    private static void CheckPatterns(PatternsFile file, LevelsFile levels, EnemiesFile enemies, IReadOnlyDictionary<string, string> shown, List<string> problems)
    {
        var at = shown[DataLoader.Patterns];
        // Levels and patterns are matched both ways, so a misspelt level in the patterns gives two
        // lines: the real level has no patterns, and the misspelt one does not exist.
        foreach (var level in levels.Levels)
        {
            if (!file.Levels.ContainsKey(level.Name)) problems.Add($"{at}: $.levels: no patterns for the level \"{level.Name}\"");
        }
        foreach (var (name, rows) in file.Levels)
        {
            var table = "$.levels" + Key(name);
            if (!levels.Levels.Exists(l => l.Name == name))
            {
                problems.Add($"{at}: {table}: there is no level \"{name}\" in {shown[DataLoader.Levels]}");
                continue;
            }
            for (var i = 0; i < rows.Count; i++)
            {
                for (var k = 0; k < rows[i].Spawns.Count; k++)
                {
                    var spawn = rows[i].Spawns[k];
                    var path = $"{table}[{i}].spawns[{k}]";
                    // Null when no table has the variant; that case must stay first in the chain,
                    // since the later ones read `kind`.
                    var kind = EnemyKinds.OfVariant(enemies, spawn.Enemy);
                    if (kind == null)
                        problems.Add($"{at}: {path}.enemy: there is no enemy \"{spawn.Enemy}\" in {shown[DataLoader.Enemies]}");
                    else if (kind.ComesInGroups && spawn.Group == null)
                        problems.Add($"{at}: {path}: \"{spawn.Enemy}\" is a {kind.Name}, which comes in a group: give it \"group\"");
                    else if (!kind.ComesInGroups && spawn.Group != null)
                        problems.Add($"{at}: {path}.group: only {GroupKinds} come in groups, not \"{spawn.Enemy}\"");
                    // Stands apart from the chain above, so a spawn can be reported for its enemy
                    // and for its corners at once.
                    if (spawn.Corners && (!spawn.X.IsFixed || !spawn.Y.IsFixed))
                        problems.Add($"{at}: {path}: the corners are at fixed numbers, not draws");
                }
            }
        }
    }

    private static void CheckStore(StoreFile file, string shown, Func<string, bool> assetExists, List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.Suits.Count; i++)
        {
            var suit = file.Suits[i];
            var at = $"$.suits[{i}]";
            if (!SuitNames.Contains(suit.Name))
            {
                problems.Add($"{shown}: {at}.name: \"{suit.Name}\" is not a suit of the game ({string.Join(", ", SuitNames)})");
                // Leaves before the name enters `seen`, which therefore holds only suits the game
                // has.
                continue;
            }
            // A repeated suit is still checked further, since its row may name another folder.
            if (!seen.Add(suit.Name)) problems.Add($"{shown}: {at}.name: \"{suit.Name}\" is named twice");
            if (PathFault(suit.Folder) is { } fault)
            {
                problems.Add($"{shown}: {at}.folder: \"{suit.Folder}\" {fault}");
                continue;
            }
            foreach (var suffix in new[] { "", "_falling", "_idle", "_portrait" })
            {
                var picture = $"{suit.Folder}/{suit.Name}{suffix}.png";
                if (!assetExists(picture)) problems.Add($"{shown}: {at}.folder: there is no picture {picture}");
            }
        }
        // The other direction: each suit of the game needs a row. A suit with a refused folder is
        // already in `seen`, so it is not also called missing.
        foreach (var name in SuitNames)
        {
            if (!seen.Contains(name) && file.Suits.TrueForAll(s => s.Name != name)) problems.Add($"{shown}: $.suits: no \"{name}\"");
        }
    }

    private static void CheckTexts(TextsFile file, string shown, List<string> problems)
    {
        foreach (var key in GameTexts.Keys)
        {
            if (!file.Lines.ContainsKey(key)) problems.Add($"{shown}: $.lines: no \"{key}\", which the game says");
        }
        foreach (var key in file.Lines.Keys)
        {
            if (!GameTexts.Keys.Contains(key)) problems.Add($"{shown}: $.lines.{key}: the game has no text \"{key}\" (a typo?)");
        }
        // A line that asks for a number the game does not give it would stop the screen that shows it.
        foreach (var (key, given) in GameTexts.FormatArguments)
        {
            if (!file.Lines.TryGetValue(key, out var line)) continue;
            string? fault = null;
            try
            {
                // The count is the highest place plus one, not how many places there are: "{0} of
                // {2}" asks for 3. If the game gives 2, the problem says it asks for {2} and gets
                // {0} to {1}. Using fewer than given is fine.
                var asked = System.Text.CompositeFormat.Parse(line).MinimumArgumentCount;
                if (asked > given) fault = $"asks for {{{asked - 1}}}, and the game gives it only {{0}} to {{{given - 1}}}";
            }
            catch (FormatException)
            {
                // A plain string, not an interpolated one, so the doubled braces are printed as
                // they stand here.
                fault = "has a \"{\" or \"}\" that is not a {0}-style place (write {{ and }} for the signs themselves)";
            }
            if (fault != null) problems.Add($"{shown}: $.lines.{key}: \"{line}\" {fault}");
        }
    }

    /// <summary>Why a path in data is refused, or null: paths are relative, inside the assets folder, in plain names.</summary>
    public static string? PathFault(string path)
    {
        // The returned words follow the quoted path in a caller's message, so each reads as the
        // rest of a sentence.
        if (path.Length == 0) return "is empty";
        // `IsPathRooted` judges by the system it runs on; testing for backslash and colon as well
        // refuses "C:\art" on every platform.
        if (path.StartsWith('/') || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(path))
            return "is not a relative path (write folders with \"/\", from the assets folder)";
        foreach (var part in path.Split('/'))
        {
            // Splitting "a//b" or "a/" leaves an empty part, so doubled and trailing slashes are
            // refused here.
            if (part is "" or "." or "..") return "leaves its folder: a path has no \"..\", \".\" or empty parts";
            // A dot is refused too, so "Jump.png" fails: data gives names without the extension,
            // and the callers add it.
            if (!part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return "has characters other than letters, digits, \"_\" and \"-\"";
        }
        return null;
    }

    /// <summary>
    /// Writes a level name as a JSON path step: "Cave_2" becomes .Cave_2, while "Ice Cave" has a
    /// space and becomes ["Ice Cave"].
    /// </summary>
    private static string Key(string name) =>
        name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? "." + name : "[\"" + name + "\"]";
}
