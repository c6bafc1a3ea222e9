/*
 * Loads the shipped data files and many altered copies through DataLoader, and checks which data
 * ends up in force and what is said about the rest. Most tests write a mod into a temporary folder
 * with Mod or Edit, load it over the shipped assets, and look at the set's data, problems, notice
 * and hash. Others go further and start a GameSession, run the command line or call the data
 * commands on such a folder. GameData.Current is shared by the whole process, so Dispose puts the
 * shipped data back after each test. Tests that need other asset files change a copy, and the
 * asset root itself is read from but not written to.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

/// <summary>The shipped data files hold what the game's rules give; broken files and mods are refused in one line each and the game plays on.</summary>
public sealed class DataFileTests : IDisposable
{
    private static readonly string AssetRoot = AssetStore.FindDefaultRoot();
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has a folder of its own and needs no
    /// cleaning up between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-data-").FullName;

    /// <summary>
    /// The folder does not exist until a test writes into it, and loading with it missing counts as
    /// playing without mods.
    /// </summary>
    private string Mods => Path.Combine(dir, DataLoader.ModsFolder);

    public void Dispose()
    {
        // Tests and sessions replace the current data. Leaving a modded set in place would hand
        // its prices and levels to whichever test runs next.
        GameData.Current = DataLoader.Shipped().Data;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The path is relative to the mods folder. Parent folders are made as needed, and an earlier
    /// file of the same name is overwritten.
    /// </summary>
    private void Mod(string path, string text)
    {
        var file = Path.Combine(Mods, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A shipped data file as a tree to change and write back as a mod.</summary>
    private static JsonNode Shipped(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(AssetRoot, DataLoader.Folder, name)))!;

    [Fact]
    public void The_shipped_files_check_and_hold_the_level_table_and_the_health_multipliers()
    {
        // A null mods folder means that no mods are looked for.
        var set = DataLoader.Load(AssetRoot, null);
        Assert.Empty(set.Problems);
        Assert.Null(set.Notice);
        Assert.False(set.Modded);
        // Each level becomes one string of name, size and health multiplier, so a change to a
        // number or to the order shows up in the failure as readable text.
        Assert.Equal(
            ["Sky 250 ×1", "High Sky 1200 ×2", "Atmosphere 2400 ×2", "Space 16000 ×3", "Outer Space 32000 ×3", "Moon 70000 ×4", "Meteorite 100000 ×4"],
            set.Data.Levels.Levels.Select(l => $"{l.Name} {l.Size} ×{l.EnemyHealthMult}"));
        // The data files come first in Sources, one for each name in FileNames, so the origin
        // check stops after that many.
        Assert.All(set.Sources.Take(DataLoader.FileNames.Length), s => Assert.Equal(DataOrigin.Shipped, s.Origin));
    }

    [Fact]
    public void The_built_in_files_match_their_schemas_and_the_shipped_files_are_them()
    {
        // The data exists twice, embedded in the program and beside it in the assets folder. Both
        // copies must match byte for byte, so an edit that reaches one and not the other fails
        // here. It would also part the loaded hash from OwnDataHash.
        foreach (var name in DataLoader.FileNames)
        {
            Assert.Empty(DataSchemas.Check(name, DataLoader.Embedded(name)));
            Assert.Equal(DataLoader.Embedded(name), File.ReadAllBytes(Path.Combine(AssetRoot, DataLoader.Folder, name)));
        }
        Assert.Equal(DataLoader.OwnDataHash, DataLoader.Load(AssetRoot, null).Hash);
    }

    [Fact]
    public void The_shipped_store_gives_the_first_prices_and_values_and_the_suits_in_order()
    {
        // The formulas called below take no data argument and go by the current data, so it is set
        // before they are asked.
        GameData.Current = DataLoader.Load(AssetRoot, null).Data;
        // One row for each stat in the order of StatName, one column for each level from 1 to 5.
        // Level n sits at index n - 1, so prices[1][2] = 3441 is the price of level 3 of the
        // second stat.
        int[][] prices = [[1000, 10000, 100000, 1000000, 10000000], [300, 915, 3441, 11237, 32001], [8, 11, 18, 32, 57],
            [5, 300, 933, 9476, 124806], [30, 136, 623, 2844, 12971], [30, 120, 480, 1920, 7680]];
        float[][] values = [[2, 3, 4, 5, 6], [1, 2, 3, 4, 5], [5, 7.465f, 12.70f, 20.85f, 32.02f], [1, 7.8f, 15.21f, 29.66f, 57.84f],
            [15, 16, 17, 18, 19], [6, 8, 10, 12, 14]];
        for (var stat = 0; stat < 6; stat++)
        {
            for (var n = 1; n <= 5; n++)
            {
                Assert.Equal(prices[stat][n - 1], StatFormulas.Price((StatName)stat, n));
                // Prices are whole numbers and must match exactly. Values are held to 0.01,
                // because entries such as 7.465 are written rounded.
                Assert.Equal(values[stat][n - 1], StatFormulas.Value((StatName)stat, n), 0.01f);
            }
        }
        Assert.Equal(["Jump", "Float", "Winged", "Astro", "Golden"], Data.Suits.All.Select(s => s.Name));
        // The first suit costs nothing.
        Assert.Equal(0, Data.Suits.All[0].Price);
    }

    /// <summary>Every level's table, a row a line: the timer, then each entry (a Snuff group with its five arguments).</summary>
    public static readonly TheoryData<string, string[]> PatternTables = new()
    {
        { "Sky", ["1: Snuff group(-1, 0, 1, ±3.5, 2)", "5: Squirm(whole -5..5, 3.5)", "5: Puke(whole -5..5, 3)"] },
        { "High Sky", ["1: Snuff group(5, -2, 2, ±3.5, 2)", "7: Squirm(-3, 3.5) Squirm(3, -3.5)", "7.5: Puke(1, 3) Puke(-1, -3)",
            "7.5: Squirm(-0.1, 5) Puke(1, 3)", "7.5: Squirm(0.1, 5) Puke(-1, -3)"] },
        { "Atmosphere", ["1: Snuff group(10, -1, 3, ±3.5, 2)", "7.5: Puke(-1, 3) Puke(1, 3) Squirm(-3, -5)", "7.5: Puke1(whole -5..5, 3)",
            "1: Snuff1 group(10, -2, 1, -5, 6)"] },
        { "Space", ["1: Snuff1 group(-1.5, -1, 1, -3.5..3.5, 6)", "7.5: Puke1(-1, 3) Puke1(1, 3)", "9: Squirm corners(5, 5)",
            "5: Squirm1(-5, 0) Squirm1(5, 0)", "7.5: Puke2(1, 3)"] },
        { "Outer Space", ["1: Snuff1 group(-1, 0, 1, -3.5, 6) Snuff1 group(-1, 0, 1, 3.5, 6)", "7.5: Puke1(-1, 3) Puke1(1, -3)",
            "5: Squirm1(-5, 3.5) Squirm1(-5, -3.5)", "5: Squirm1(5, 3.5) Squirm1(5, -3.5)", "5: Squirm2(whole -1..0, whole -1..0)", "7.5: Puke2(1, -3)"] },
        { "Moon", ["1: Snuff1 group(15, 0, 1, -3.5, 6) Snuff1 group(15, 0, 1, 3.5, 6)", "8: Puke1(-1, 3) Puke1(1, 3)",
            "9: Squirm2(-5, 4) Squirm2(-5, -4)", "7.5: Puke(-5, -3) Puke1(5, 3)", "8: Squirm1 corners(5, 3.5)", "7.5: Puke2(-1, -3)"] },
        { "Meteorite", ["1: Snuff group(15, 0, 4, ±3.5, 2)", "1: Snuff1 group(15, 0, 2, ±3.5, 6)", "8: Puke(-1, 3) Puke(1, 3) Squirm1(-5, 2)",
            "8.5: Puke1(-1, 3) Squirm1(5, 3)", "8.5: Puke1(1, -3) Squirm1(-5, 3)", "7.5: Puke2(-1, 3) Puke1(1, -3)",
            "9.5: Squirm1(5, 0) Squirm(-5, 4.5) Squirm(-5, -4.5)", "4.5: Squirm(-5, ±4) Squirm1(-5, 0)", "8.5: Squirm2(-5, 2) Squirm2(-5, -2)",
            "6: Snuff group(15, -4, 3, -1..1, 3)", "8.5: Squirm1(5, 5) Squirm1(5, -5) Squirm1(-5, 0)", "8: Puke2(-5, 3) Puke1(5, 3)"] },
    };

    [Theory]
    [MemberData(nameof(PatternTables))]
    public void The_shipped_patterns_are_the_levels_tables(string level, string[] rows)
    {
        // The rows are turned into text by Describe before they are compared, so the order of rows
        // and of the spawns within a row counts as well.
        var table = DataLoader.Load(AssetRoot, null).Data.Patterns.Levels[level];
        Assert.Equal(rows, table.Select(Describe));
    }

    /// <summary>
    /// Writes a row as its timer and then its spawns, so a row with timer 7 and two enemies reads
    /// "7: Squirm(-3, 3.5) Squirm(3, -3.5)". A spawn with a group shows wait time, height, amount,
    /// x and delay in place of x and y. Forms such as ±3.5 and whole -5..5 come from the position's
    /// own text.
    /// </summary>
    private static string Describe(PatternRow row) =>
        N(row.Timer) + ": " + string.Join(' ', row.Spawns.Select(s => s.Group is { } g
            ? $"{s.Enemy} group({N(g.WaitTime)}, {N(g.Height)}, {g.Amount}, {s.X}, {N(g.Delay)})"
            : $"{s.Enemy}{(s.Corners ? " corners" : "")}({s.X}, {s.Y})"));

    /// <summary>
    /// The invariant culture keeps the decimal point. On a machine set to German, 3.5 would
    /// otherwise read "3,5" and match no table.
    /// </summary>
    private static string N(float x) => x.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_shipped_enemy_variants_keep_their_tuning()
    {
        var e = DataLoader.Load(AssetRoot, null).Data.Enemies;
        // After the name come dash speed, charge, wait and turn time, whether it splits, and
        // scale.
        Assert.Equal(["Squirm 6 1.2 0.6 0.5 False 1", "Squirm1 8.5 0.8 0.4 0.35 False 1", "Squirm2 4.5 1.5 0.8 0.6 True 1.4"],
            e.Squirms.Select(s => string.Join(' ', s.Key, N(s.Value.DashSpeed), N(s.Value.ChargeTime), N(s.Value.WaitTime), N(s.Value.TurnTime), s.Value.Splits, N(s.Value.Scale))));
        // After the name come the delay between shots, the delay between moves and the laser
        // angles; plain Puke has the single angle 0.
        Assert.Equal(["Puke 1 1 0", "Puke1 1.2 0.9 -20,20", "Puke2 1.4 0.8 -30,0,30"],
            e.Pukes.Select(p => string.Join(' ', p.Key, N(p.Value.PukeDelay), N(p.Value.MoveDelay), string.Join(',', p.Value.LaserAngles.Select(N)))));
        Assert.Equal(["Snuff 2.15 0.03 3", "Snuff1 2.15 0.02 5"],
            e.Snuffs.Select(s => string.Join(' ', s.Key, N(s.Value.XOffset), N(s.Value.WalkSpeed), N(s.Value.HealthMult))));
    }

    [Fact]
    public void The_shipped_texts_give_the_quoted_words_and_a_variant_may_have_its_own()
    {
        // The text properties below are static and read the current data, so the shipped set goes
        // in first.
        GameData.Current = DataLoader.Load(AssetRoot, null).Data;
        Assert.Equal(("Max", "(locked)", "Equip", "Equipped"), (Store.StoreSlider.MaxLabel, Store.StoreLauncher.LockedText, Store.StoreLauncher.EquipText, Store.StoreLauncher.EquippedText));
        Assert.Equal(("Ran out of fuel", "Gave up", "Bonked by a Squirm", "Blasted by a Puke"), (Avatar.Launcher.OutOfFuel, Avatar.Launcher.GaveUp, Enemies.Squirm.KillText, Enemies.Blast.KillText));
        Assert.Equal(17, Run.TooltipText.Tips.Count);

        // Gives the kill text to Squirm1 alone. Plain Squirm has none of its own here, so it has
        // to fall back on the shared words checked above.
        Edit(DataLoader.Enemies, n => n["squirms"]!["Squirm1"]!["killText"] = "Outrun by a quick Squirm");
        using var fx = new EnemyFixture(launched: false, data: DataLoader.Load(AssetRoot, Mods).Data);
        var quick = fx.Host.Instantiate(PatternTable.EnemyPrefabPath("Squirm1"), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<Enemies.Squirm>()!;
        var plain = fx.Host.Instantiate(PatternTable.EnemyPrefabPath("Squirm"), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<Enemies.Squirm>()!;
        fx.Frame();
        Assert.Equal(("Outrun by a quick Squirm", "Bonked by a Squirm"), (quick.getKillReason(), plain.getKillReason()));
    }

    [Fact]
    public void A_file_beside_the_program_is_read_at_each_start_and_a_broken_one_gives_way_to_the_built_in_set()
    {
        // The assets are copied because this test rewrites one of them, and the shared root must
        // stay as it is for the other tests.
        var assets = Path.Combine(dir, "assets");
        CopyFolder(AssetRoot, assets);
        var levels = Path.Combine(assets, DataLoader.Folder, DataLoader.Levels);
        // The replacement depends on how the shipped file spells this pair. If the spelling
        // changes, nothing is replaced, the size stays 250 and the next assertion fails.
        File.WriteAllText(levels, File.ReadAllText(levels).Replace("\"size\": 250", "\"size\": 100", StringComparison.Ordinal));
        Assert.Equal(100, DataLoader.Load(assets, null).Data.Levels.Levels[0].Size);

        // Cut off in the middle of the array. The size comes back as 250 and not as the 100 loaded
        // a moment ago, so the fallback is the built-in set and not the last good one.
        File.WriteAllText(levels, "{\"levels\": [");
        var set = DataLoader.Load(assets, null);
        Assert.Equal(250, set.Data.Levels.Levels[0].Size);
        Assert.StartsWith("data/levels.json: ", set.Notice);
        Assert.EndsWith("; playing on the built-in data", set.Notice);
        Assert.Equal(DataOrigin.BuiltIn, set.Sources[0].Origin);
    }

    /// <summary>Each case writes one bad mod file; its line names the file, the JSON path and what is wrong.</summary>
    public static readonly TheoryData<string, string> BrokenMods = new()
    {
        // Broken JSON is said in the game's words, where it breaks (columns in characters, from 1).
        { "bad JSON", "mods/data/levels.json: line 1, column 13: not valid JSON: '}' cannot stand there" },
        { "JSON cut short", "mods/data/texts.json: line 2, column 14: not valid JSON: the file ends before its JSON does (a closing bracket, brace or quote is missing)" },
        { "a line break in a text", "mods/data/texts.json: line 1, column 15: not valid JSON: a line break cannot stand there (inside a quoted text, write \\n)" },
        { "a byte that is no text", "mods/data/texts.json: line 1, column 12: not valid JSON: a byte that is no UTF-8 text" },
        { "wrong type", "mods/data/levels.json: $.levels[0].size: " },
        { "unknown kind", "mods/data/patterns.json: $.levels.Sky[1].spawns[0].enemy: there is no enemy \"Gloop\" in data/enemies.json" },
        { "out of range", "mods/data/patterns.json: $.levels[\"High Sky\"][0].spawns[0].group.amount: " },
        { "sizes that fall", "mods/data/levels.json: $.levels[2].size: 100 does not rise above the level before it (1200)" },
        { "a level without patterns", "mods/data/patterns.json: $.levels: no patterns for the level \"Moon\"" },
        { "a level without colours", "mods/data/levels.json: $.levels[7].colours: the art has no colours for a level \"Core\"" },
        { "missing picture", "mods/data/enemies.json: $.pukes.Puke.look: there is no picture Enemies/Nope.png" },
        { "path with ..", "mods/data/store.json: $.suits[1].folder: \"../Launchers\" leaves its folder" },
        { "absolute path", "mods/data/enemies.json: $.pukes.Puke.look: \"/etc/passwd\" is not a relative path" },
        { "huge file", "mods/data/texts.json: cannot be read: it is larger than 262144 bytes" },
        { "a FIFO", "mods/data/texts.json: cannot be read: it is empty or not a plain file" },
        { "too deep", "mods/data/texts.json: line 1, column 17: not valid JSON: it nests more than 16 brackets and braces deep" },
        { "not a picture", "mods/Enemies/Puke.png: is not a PNG picture" },
        { "not a game file", "mods/notes.txt: is not a data file (.json), a picture (.png) or a sound (.wav)" },
        { "a schema", "mods/data/levels.schema.json: is no data file of the game" },
        { "folders too deep", "mods/a/b/c/d/e/f/g/h/i: the mods folder nests more than 8 folders deep" },
        { "a missing text", "mods/data/texts.json: $.lines: no \"max\", which the game says" },
        { "an unknown text", "mods/data/texts.json: $.lines.maxLabel: the game has no text \"maxLabel\" (a typo?)" },
        { "a text asking for more than it is given", "mods/data/texts.json: $.lines.offerMoreFor: \"{0} more for {2}\" asks for {2}, and the game gives it only {0} to {1}" },
        { "a text with a stray brace", "mods/data/texts.json: $.lines.nextLevel: \"next: {0 at {1}\" has a \"{\" or \"}\" that is not a {0}-style place (write {{ and }} for the signs themselves)" },
    };

    private void WriteBroken(string kind)
    {
        // The kinds must match the names in BrokenMods. There is no default case, so a misspelt
        // kind writes nothing and its test fails for want of a first problem.
        switch (kind)
        {
            // The closing brace is the thirteenth character, which gives the "column 13" of the
            // expected line.
            case "bad JSON": Mod("data/levels.json", "{\"levels\": [}"); break;
            case "wrong type": Edit(DataLoader.Levels, n => n["levels"]![0]!["size"] = "big"); break;
            // Changes the second row of Sky, so the reported path reads Sky[1]. A level name with
            // a space is put in brackets and quotes instead, as the next case shows.
            case "unknown kind": Edit(DataLoader.Patterns, n => n["levels"]!["Sky"]![1]!["spawns"]![0]!["enemy"] = "Gloop"); break;
            case "out of range": Edit(DataLoader.Patterns, n => n["levels"]!["High Sky"]![0]!["spawns"]![0]!["group"]!["amount"] = 99); break;
            // The level before it has size 1200, so 100 breaks the rule that sizes rise.
            case "sizes that fall": Edit(DataLoader.Levels, n => n["levels"]![2]!["size"] = 100); break;
            case "a level without patterns": Edit(DataLoader.Patterns, n => n["levels"]!.AsObject().Remove("Moon")); break;
            // The shipped levels take indexes 0 to 6, so the added one is reported as levels[7].
            case "a level without colours":
                AddCore(withColours: false);
                break;
            case "missing picture": Edit(DataLoader.Enemies, n => n["pukes"]!["Puke"]!["look"] = "Nope"); break;
            case "path with ..": Edit(DataLoader.Store, n => n["suits"]![1]!["folder"] = "../Launchers"); break;
            case "absolute path": Edit(DataLoader.Enemies, n => n["pukes"]!["Puke"]!["look"] = "/etc/passwd"); break;
            // 300,000 letters go over the limit of 262,144 bytes, so the file is refused for its
            // size.
            case "huge file": Mod("data/texts.json", "{\"tips\": [\"" + new string('x', 300_000) + "\"]}"); break;
            case "a FIFO":
                // Opening a FIFO for reading waits for a writer, and none comes here, so the
                // loader has to refuse it without getting stuck. The case needs the mkfifo command
                // on the machine.
                Directory.CreateDirectory(Path.Combine(Mods, "data"));
                System.Diagnostics.Process.Start("mkfifo", Path.Combine(Mods, "data", DataLoader.Texts))!.WaitForExit();
                break;
            // A hundred brackets against a limit of 16: the seventeenth is the first one too many,
            // hence column 17.
            case "too deep": Mod("data/texts.json", new string('[', 100) + new string(']', 100)); break;
            // The second line has 13 characters, so the text ends at column 14. Counted in bytes
            // it would be 15, because ü takes two in UTF-8.
            case "JSON cut short": Mod("data/texts.json", "{\"tips\": [\n  \"Fly, über\""); break;
            // The C# escape puts a real line break inside the quoted text. It is the fifteenth
            // character of the line, and JSON does not allow it there.
            case "a line break in a text": Mod("data/texts.json", "{\"tips\": [\"two\nlines\"]}"); break;
            // The first call makes the folder. The content is then written as raw bytes, since
            // writing it as a string would encode it as valid UTF-8. The byte 0xFF comes twelfth.
            case "a byte that is no text": Mod("data/texts.json", ""); File.WriteAllBytes(Path.Combine(Mods, "data", "texts.json"), [.. "{\"tips\": [\""u8, 0xFF, .. "\"]}"u8]); break;
            // The extension is right and the content is not, so the refusal has to come from
            // looking inside the file.
            case "not a picture": Mod("Enemies/Puke.png", "not a picture"); break;
            case "not a game file": Mod("notes.txt", "my mods"); break;
            case "a schema": Mod("data/levels.schema.json", "{}"); break;
            // The folders a to h are the eight allowed levels. The ninth, i, is the one named in
            // the message, well before the picture at the bottom.
            case "folders too deep": Mod("a/b/c/d/e/f/g/h/i/j/k/l/deep.png", "x"); break;
            case "a missing text": Edit(DataLoader.Texts, n => n["lines"]!.AsObject().Remove("max")); break;
            // The shipped key is "max", so a near miss is reported as unknown and not passed over.
            case "an unknown text": Edit(DataLoader.Texts, n => n["lines"]!["maxLabel"] = "Top"); break;
            // The game fills two places here, {0} and {1}, so a text that asks for {2} could not
            // be filled.
            case "a text asking for more than it is given": Edit(DataLoader.Texts, n => n["lines"]!["offerMoreFor"] = "{0} more for {2}"); break;
            case "a text with a stray brace": Edit(DataLoader.Texts, n => n["lines"]!["nextLevel"] = "next: {0 at {1}"); break;
        }
    }

    /// <summary>A level "Core" above "Meteorite", with two patterns of its own.</summary>
    private void AddCore(bool withColours)
    {
        // The level goes at the end with size 200000, above Meteorite's 100000, because sizes must
        // rise. Without colours the level is a broken mod, since the art has none for this name.
        Edit(DataLoader.Levels, n => n["levels"]!.AsArray().Add(JsonNode.Parse(withColours
            ? """{"name": "Core", "size": 200000, "enemyHealthMult": 6, "colours": {"background": [0.3, 0.05, 0.0], "tiles": [0.9, 0.4, 0.1, 0.6], "bar": [1, 0.5, 0], "stars": [1, 0.8, 0.4, 0.5]}}"""
            : """{"name": "Core", "size": 200000, "enemyHealthMult": 6}""")));
        // Each level needs patterns as well, so they are written in both cases. Otherwise the case
        // without colours could be refused for a second reason.
        Edit(DataLoader.Patterns, n => n["levels"]!["Core"] = JsonNode.Parse(
            """[{"timer": 4, "spawns": [{"enemy": "Squirm2", "x": -5, "y": 3}]}, {"timer": 4, "spawns": [{"enemy": "Puke2", "x": 1, "y": 3}, {"enemy": "Puke2", "x": -1, "y": -3}]}]"""));
    }

    [Fact]
    public void A_mod_may_add_a_level_with_its_own_colours_and_patterns()
    {
        AddCore(withColours: true);
        var data = Path.Combine(dir, "data");
        // A session looks for mods inside its data folder, so what AddCore wrote is copied there.
        CopyFolder(Mods, Path.Combine(data, DataLoader.ModsFolder));
        using var session = Shell.GameSession.Start(new Shell.RunOptions { DataDir = data, Headless = true, Record = false }, null, null, false, null);
        session.Step(1f / 60);
        // InstalledGame.Data is the set the session loaded. No problems means the mod was taken
        // and not set aside.
        Assert.Empty(InstalledGame.Data.Problems);
        var tint = session.Host.Objects.Single(o => o.Name == "LevelTint").GetComponent<Scenery.LevelTint>()!;
        Assert.Equal("Core", tint.levelNames[^1]);
        // The mod gives the bar three numbers, 1, 0.5 and 0; the fourth part of the colour comes
        // out as 1.
        Assert.Equal(new Platform.Rendering.Color(1, 0.5f, 0, 1), GameData.Current.LevelColour(session.Host.Assets, "Core", "bar"));
        var levels = session.Host.FindWithTag(Tags.LevelManager)!.GetComponent<Data.LevelData>()!;
        // 300000 lies beyond the new level's size of 200000, and the topmost level still gives the
        // name.
        Assert.Equal("Core", levels.GetLevelName(300000));
        // The multiplier is written in the levels file and arrives joined to the level's pattern
        // table.
        Assert.Equal(6, GameData.Current.PatternTables["Core"].HealthMult);
    }

    /// <summary>
    /// Starts from the shipped file on each call, so two edits of the same file do not add up: the
    /// second replaces the first. Put changes that belong together into one call.
    /// </summary>
    private void Edit(string name, Action<JsonNode> change)
    {
        var node = Shipped(name);
        change(node);
        Mod(DataLoader.Folder + "/" + name, node.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(BrokenMods))]
    public void A_broken_mod_sets_every_mod_aside_in_one_line_and_the_shipped_data_plays(string kind, string line)
    {
        // File.Copy does not create folders, so this one is made first.
        Directory.CreateDirectory(Path.Combine(Mods, "Enemies"));
        File.Copy(Path.Combine(AssetRoot, "Enemies", "Puke.png"), Path.Combine(Mods, "Enemies", "Squirm.png")); // a good mod beside the bad one
        WriteBroken(kind);
        var set = DataLoader.Load(AssetRoot, Mods);
        // Compares the start of the line, which lets cases ending in a path and a colon leave the
        // rest of the wording open.
        Assert.StartsWith(line, set.Problems[0]);
        // The notice must quote at least the first 60 characters of the first problem, or all of a
        // shorter one.
        Assert.StartsWith("Mods set aside: " + set.Problems[0][..Math.Min(60, set.Problems[0].Length)], set.Notice);
        Assert.False(set.Modded);
        // The good picture goes too: one broken file sets the whole folder aside, and the hash is
        // again that of the game without mods.
        Assert.Empty(set.AssetOverrides);
        Assert.Equal(DataLoader.Load(AssetRoot, null).Hash, set.Hash);
        Assert.Equal(250, set.Data.Levels.Levels[0].Size);
        Assert.Equal(12, set.Data.PatternTables["Meteorite"].Rows.Length);
    }

    [Fact]
    public async Task A_load_started_early_is_taken_by_the_start_that_reads_the_same_folders()
    {
        Edit(DataLoader.Levels, n => n["levels"]![0]!["size"] = 60);
        // Starts reading while the size is 60.
        var preload = DataLoader.Preload(AssetRoot, Mods);
        var other = DataLoader.Load(AssetRoot, null); // another load leaves it waiting
        // The early load has to finish before the file changes, or it might read 70 itself and
        // prove nothing. The time limit turns a load that hangs into a failure.
        await preload.WaitAsync(TimeSpan.FromSeconds(30));
        Edit(DataLoader.Levels, n => n["levels"]![0]!["size"] = 70);
        var early = DataLoader.Load(AssetRoot, Mods);
        // The file says 70 by now, so 60 shows that the early result was used.
        Assert.Equal((250, 60), (other.Data.Levels.Levels[0].Size, early.Data.Levels.Levels[0].Size));
        Assert.Equal(70, DataLoader.Load(AssetRoot, Mods).Data.Levels.Levels[0].Size); // taken once, then read afresh
    }

    [Fact]
    public void A_good_mod_is_in_force_marked_and_hashed()
    {
        // The mods folder does not exist yet, so this is the hash of the game without mods, kept
        // for comparison.
        var plain = DataLoader.Load(AssetRoot, Mods);
        Edit(DataLoader.Levels, n => n["levels"]![0]!["size"] = 300);
        var picture = Path.Combine(Mods, "Enemies", "Puke.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        // Another shipped picture under Puke's name: a real PNG, so it passes the picture check.
        File.Copy(Path.Combine(AssetRoot, "Enemies", "Puke1.png"), picture);
        var set = DataLoader.Load(AssetRoot, Mods);
        Assert.Empty(set.Problems);
        Assert.Null(set.Notice);
        Assert.Equal(300, set.Data.Levels.Levels[0].Size);
        // The picture comes first, as in ordinal order, where a capital E sorts before a small d.
        Assert.Equal(["Enemies/Puke.png", "data/levels.json"], set.Mods);
        // An override leads from the path the game asks for to the full path of the mod's file.
        Assert.Equal(picture, set.AssetOverrides["Enemies/Puke.png"]);
        Assert.NotEqual(plain.Hash, set.Hash);
        // Loading the same folder twice gives the same hash; replays and traces rely on it to name
        // the data.
        Assert.Equal(set.Hash, DataLoader.Load(AssetRoot, Mods).Hash);
        Assert.Contains(set.Sources, s => s is { Path: "data/levels.json", Origin: DataOrigin.Mod });
    }

    /// <summary>A mods folder that adds "Squirm3" (a Squirm drawn as Squirm1, quicker and larger) and gives Sky patterns of it.</summary>
    private static readonly string NewVariantMod = Path.Combine(RepoRoot(), "tests", "Skyshaft.Tests", "Fixtures", "new-variant-mod");

    [Fact]
    public void A_new_enemy_variant_and_a_pattern_using_it_come_from_a_mods_folder_alone_and_spawn_in_a_seeded_run()
    {
        CopyFolder(NewVariantMod, Path.Combine(dir, "data", DataLoader.ModsFolder));
        using var session = Shell.GameSession.Start(new Shell.RunOptions { DataDir = Path.Combine(dir, "data"), Seed = 5, Headless = true, Autoplay = true, Record = false },
            null, null, false, null);
        // Shows that both fixture files are in force before any frame is played; otherwise the
        // wait below would be for an enemy that cannot come.
        Assert.Equal(["data/enemies.json", "data/patterns.json"], InstalledGame.Data.Mods);
        Enemies.Squirm? spawned = null;
        // Waits up to 3000 frames, 50 seconds of play at 60 frames a second, and stops at the
        // first Squirm3. The seed is fixed, so the same spawns come on each run.
        for (var frame = 0; frame < 3000 && spawned == null; frame++)
        {
            session.Step(1f / 60);
            // An object with the right name that is not active does not count as spawned.
            spawned = session.Host.Objects.FirstOrDefault(o => o.Name == "Squirm3" && o.ActiveSelf)?.GetComponent<Enemies.Squirm>();
        }
        Assert.NotNull(spawned);
        Assert.Equal((11f, 0.6f, 1.2f), (spawned.dashSpeed, spawned.chargeTimerMax, spawned.transform.LocalScale.X));
        // The fixture draws its variant as Squirm1, so the sprite must be that one although no
        // picture bears the new name.
        Assert.Equal(session.Host.Assets.Sprite("Enemies/Squirm1"), spawned.GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void A_variant_takes_what_it_sets_and_the_kinds_own_numbers_for_the_rest()
    {
        // Sets health, damage and fuel reward as well as the movement times, and leaves out the
        // scale and the kill text.
        Edit(DataLoader.Enemies, n => n["squirms"]!["Squirm3"] = JsonNode.Parse(
            """{"look": "Squirm1", "dashSpeed": 12, "chargeTime": 0.5, "waitTime": 0.3, "turnTime": 0.3, "splits": false, "healthMult": 2, "damage": 2, "fuelReward": 0.5}"""));
        // The row with a Puke is there so that a kind without changes can be checked beside the
        // variant.
        Edit(DataLoader.Patterns, n => n["levels"]!["Sky"] = JsonNode.Parse(
            """[{"timer": 5, "spawns": [{"enemy": "Squirm3", "x": {"int": [-5, 5]}, "y": 3.5}]}, {"timer": 5, "spawns": [{"enemy": "Squirm3", "x": -3, "y": 3.5}, {"enemy": "Puke", "x": 1, "y": 3}]}]"""));
        var set = DataLoader.Load(AssetRoot, Mods);
        Assert.Empty(set.Problems);

        using var fx = new EnemyFixture(launched: true, seed: 3, data: set.Data);
        // Two rows: the first pick of a run is never row 0, so it is the Squirm3 beside a Puke.
        Assert.Equal(2, fx.Generator.Enemies.Count);
        var first = Assert.IsType<Enemies.Squirm>(fx.Generator.Enemies[0]);
        // A healthMult of 2 on Sky, whose own multiplier is 1, gives a health of 2.
        Assert.Equal(("Squirm3", 12f, 2f), (first.gameObject.Name, first.dashSpeed, first.Health));
        Assert.Equal(((short)2, 0.5f), (first.contactDamage, first.fuelShare));
        var puke = Assert.IsType<Enemies.Puke>(fx.Generator.Enemies[1]);
        // The Puke keeps its kind's own health, contact damage and fuel share, so the variant's
        // numbers have not spilled over.
        Assert.Equal((5f, (short)1, 1f / 30f), (puke.Health, puke.contactDamage, puke.fuelShare));
    }

    /// <summary>
    /// Climbs from the folder of the test program to the first one that holds the solution file. It
    /// runs while the class's static fields are set up, so if it throws, the tests of this class
    /// fail together.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Skyshaft.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("Skyshaft.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void A_headless_run_plays_on_mods_marked_in_its_trace_and_on_the_shipped_data_when_they_are_refused()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var modsHere = Path.Combine(data, DataLoader.ModsFolder, DataLoader.Folder);
        Directory.CreateDirectory(modsHere);
        var levels = Shipped(DataLoader.Levels);
        // The first level ends at height 2, so a single run is enough to reach the next level's
        // banner.
        levels["levels"]![0]!["size"] = 2;
        File.WriteAllText(Path.Combine(modsHere, DataLoader.Levels), levels.ToJsonString());
        var messages = new List<string>();
        // The log sink is shared by the whole process; the old one goes back in the finally block.
        var sink = Platform.Log.Sink;
        Platform.Log.Sink = (_, m) => messages.Add(m);
        try
        {
            var trace = Path.Combine(dir, "modded.jsonl");
            Assert.Equal(0, Shell.CommandLine.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "2", "--data-dir", data, "--trace", trace]));
            var lines = File.ReadAllLines(trace);
            // The data event is the second line of the trace.
            Assert.Contains("\"event\":\"data\",\"modded\":true,\"hash\":\"", lines[1]);
            Assert.Contains("\"mods\":[\"data/levels.json\"]", lines[1]);
            Assert.Contains(lines, l => l.Contains("\"event\":\"level-banner\",\"level\":\"High Sky\"", StringComparison.Ordinal));
            // The history must carry the same hash as the trace, so a finished run can be matched
            // to the data it was played on.
            var hash = (string)JsonNode.Parse(lines[1])!["hash"]!;
            Assert.Contains($"\"data\":\"{hash}\"", File.ReadAllText(Path.Combine(data, "history.jsonl")));

            // Valid JSON with the wrong type in it: the file parses, and it is the schema that
            // refuses it.
            File.WriteAllText(Path.Combine(modsHere, DataLoader.Levels), "{\"levels\": 7}");
            var refused = Path.Combine(dir, "refused.jsonl");
            Assert.Equal(0, Shell.CommandLine.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "2", "--data-dir", data, "--trace", refused]));
            // A run on the shipped data writes no data event, and the missing line is what marks
            // it as unmodded.
            Assert.DoesNotContain(File.ReadAllLines(refused), l => l.Contains("\"event\":\"data\"", StringComparison.Ordinal));
            Assert.Contains("Mods set aside: mods/data/levels.json: $.levels: Value is \"integer\" but should be \"array\"", messages);
        }
        finally
        {
            Platform.Log.Sink = sink;
        }
    }

    [Fact]
    public void Data_check_prints_every_problem_of_a_folder_and_data_show_where_each_file_came_from()
    {
        // One file with three faults: a single level where two are needed, no enemyHealthMult, and
        // a size in words. With the false picture that makes the four problems expected below.
        Mod("data/levels.json", "{\"levels\": [{\"name\": \"Sky\", \"size\": \"tall\"}]}");
        Mod("Walls/Wall0.png", "no picture");
        var output = new StringWriter();
        var error = new StringWriter();
        // Check takes either a mods folder, as here, or a data folder that contains one, as
        // further down. It returns 1 when there are problems.
        Assert.Equal(1, Shell.DataCommand.Check(null, Mods, output, error));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([
            $"{Mods}/Walls/Wall0.png: is not a PNG picture",
            $"{Mods}/data/levels.json: $.levels: Value should have at least 2 items",
            $"{Mods}/data/levels.json: $.levels[0]: Required properties [\"enemyHealthMult\"] are not present",
            $"{Mods}/data/levels.json: $.levels[0].size: Value is \"string\" but should be \"integer\""], lines);
        Assert.Contains("4 problems", error.ToString());
        // A folder that does not exist counts as a failure too, not as a folder without faults.
        Assert.Equal(1, Shell.DataCommand.Check(null, Path.Combine(dir, "none"), new StringWriter(), new StringWriter()));

        // Clears the broken files away, since they would otherwise be reported again beside the
        // good one.
        Directory.Delete(Mods, recursive: true);
        Edit(DataLoader.Store, n => n["suits"]![1]!["price"] = 5);
        // A new writer is assigned within the call, so the text read next belongs to this call
        // alone.
        Assert.Equal(0, Shell.DataCommand.Check(dir, null, output = new StringWriter(), error));
        Assert.Contains("1 mod file checked, all would play: data/store.json", output.ToString());
        Assert.Equal(0, Shell.DataCommand.Show(dir, output = new StringWriter(), error));
        var shown = JsonNode.Parse(output.ToString())!;
        Assert.True((bool)shown["modded"]!);
        // The files are listed in a fixed order with the store at index 3. It comes from the mod
        // while the first file is still the shipped one.
        Assert.Equal("mod", (string)shown["files"]![3]!["from"]!);
        Assert.Equal("shipped", (string)shown["files"]![0]!["from"]!);
        Assert.Equal(5, (int)shown["store"]!["suits"]![1]!["price"]!);
        // The shipped ±3.5 is shown in the form the file uses, an object with a "side" of 3.5.
        Assert.Equal(3.5, (double)shown["patterns"]!["levels"]!["Sky"]![0]!["spawns"]![0]!["x"]!["side"]!);
    }

    [Fact]
    public void A_replay_plays_only_on_the_data_it_was_made_on()
    {
        var data = Path.Combine(dir, "data");
        var modded = Path.Combine(data, DataLoader.ModsFolder, DataLoader.Folder, DataLoader.Levels);
        Directory.CreateDirectory(Path.GetDirectoryName(modded)!);
        var levels = Shipped(DataLoader.Levels);
        levels["levels"]![0]!["size"] = 2;
        File.WriteAllText(modded, levels.ToJsonString());
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        try
        {
            // This first run is played on the modded levels, so the replay it leaves carries their
            // hash.
            Assert.Equal(0, Shell.CommandLine.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "4", "--data-dir", data]));
            var replay = Directory.GetFiles(Path.Combine(data, "replays"), "run-*.skyreplay").Single();
            // With the mod still in place the same replay is accepted, so the refusal that follows
            // comes from the changed data.
            Assert.Equal(0, Shell.CommandLine.Run(["--headless", "--replay", replay, "--data-dir", data]));

            // Renaming the file takes its levels out of force, and the shipped data plays from
            // here on.
            File.Move(modded, modded + ".off");
            Assert.Equal(1, Shell.CommandLine.Run(["--headless", "--replay", replay, "--data-dir", data]));
            Assert.Contains("was made on other game data than this Skyshaft has in force", errors.ToString());
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void With_watch_a_saved_mod_takes_effect_at_the_next_run_start_and_a_broken_one_keeps_the_last_good_data()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var session = Shell.GameSession.Start(new Shell.RunOptions { DataDir = data, Headless = true, Watch = true, Record = false }, null, null, false, null);
        var watcher = session.Watcher!;
        // Saves a levels file, waits for the watcher to notice it, and then starts a new run. The
        // step before the scene loads shows that the data object stays the same while a run is
        // going on.
        void SaveAndRestart(string text)
        {
            var before = GameData.Current;
            Directory.CreateDirectory(Path.Combine(data, "mods", "data"));
            File.WriteAllText(Path.Combine(data, "mods", "data", DataLoader.Levels), text);
            // Polls for up to five seconds, 100 times 50 milliseconds, because file change events
            // arrive in their own time.
            for (var i = 0; i < 100 && !watcher.HasChanges; i++) Thread.Sleep(50);
            Assert.True(watcher.HasChanges);
            session.Step(1f / 60);
            Assert.Same(before, GameData.Current); // never mid-run
            // Loading the main scene is the start of a run, the point at which changed data is
            // taken up.
            session.Host.LoadSceneNow(SceneNames.Main);
            session.Step(1f / 60);
        }

        var levels = Shipped(DataLoader.Levels);
        levels["levels"]![0]!["size"] = 40;
        SaveAndRestart(levels.ToJsonString());
        Assert.Equal(40, GameData.Current.Levels.Levels[0].Size);
        // The level manager must use the new size too, not just the current data.
        Assert.Equal(40, session.Host.FindWithTag(Tags.LevelManager)!.GetComponent<Data.LevelData>()!.GetNextLevelHeight(0));
        // Looked up on each call, because loading the scene again replaces the objects in it.
        Platform.UI.Text Label() => session.Host.Objects.Single(o => o.Name == "SaveNoticeText").GetComponent<Platform.UI.Text>()!;
        string Notice() => Label().text;
        Assert.Equal("Reloaded data/levels.json", Notice());
        Assert.Equal(session.Host.Assets.PaletteColor("text"), Label().color);
        Assert.True(InstalledGame.Data.Modded);

        SaveAndRestart("{\"levels\": [}");
        // The size stays 40 and does not fall back to the shipped 250. At start-up a broken mod
        // gives way to the shipped data, but a reload keeps what was last good.
        Assert.Equal(40, GameData.Current.Levels.Levels[0].Size);
        Assert.StartsWith("Not reloaded, still the last good data: mods/data/levels.json: line 1, column ", Notice());
        // A refused reload is shown in the palette's health colour, a successful one in its text
        // colour.
        Assert.Equal(session.Host.Assets.PaletteColor("health"), Label().color);
    }

    [Fact]
    public void A_mod_with_lower_top_levels_never_mends_a_records_progress_away()
    {
        Edit(DataLoader.Store, n => n["stats"]!["Speed"]!["topLevel"] = 5);
        GameData.Current = DataLoader.Load(AssetRoot, Mods).Data;
        Assert.Equal(5, StatFormulas.TopLevel[(int)StatName.Speed]);
        var image = Data.SaveDataSerialized.Defaults();
        // Level 20 lies above the mod's top of 5, yet Mend must leave it alone, or trying a mod
        // would cost the player bought levels.
        image.sliderSpeed = 20;
        // Level and value are set as a pair, so the only thing left for Mend to object to is the
        // height of the level.
        image.launcherSpeed = StatFormulas.Value(StatName.Speed, 20);
        Assert.Empty(image.Mend());
        Assert.Equal(20, image.sliderSpeed);
        // Taken from the built-in data, because the current data holds the mod's lower top.
        var shippedTop = DataLoader.BuiltInData.TopLevels[(int)StatName.Speed];
        image.sliderSpeed = (short)(shippedTop + 1); // beyond every top level: mended as before
        Assert.Single(image.Mend());
        Assert.Equal(shippedTop, image.sliderSpeed);
    }

    [Fact]
    public void A_record_keeps_the_levels_it_bought_before_the_store_was_tuned()
    {
        var image = Data.SaveDataSerialized.Defaults();
        image.sliderThrow = (short)StatFormulas.FormerTopLevel[(int)StatName.Throw];
        image.launcherThrow = StatFormulas.Value(StatName.Throw, image.sliderThrow);
        // Makes sure that the former top for Throw is above the present one; if they were equal,
        // the test would show nothing.
        Assert.True(image.sliderThrow > StatFormulas.TopLevel[(int)StatName.Throw]);
        Assert.Empty(image.Mend());
        Assert.Equal(StatFormulas.FormerTopLevel[(int)StatName.Throw], image.sliderThrow);
    }

    [Fact]
    public void No_value_put_anywhere_in_a_data_file_escapes_the_check()
    {
        // Values of each JSON type, with extremes among them: a huge number, an empty and a very
        // long text, and nested arrays.
        JsonNode?[] values = [null, -1, 0, 1e30, "", "Sky", new string('x', 500), new JsonArray(), new JsonObject(), JsonNode.Parse("[[[[1]]]]"), true, 2.5];
        // The fixed seed makes the same choices on each run, so a failure can be repeated.
        var random = new Random(25);
        foreach (var name in DataLoader.FileNames)
        {
            for (var round = 0; round < 40; round++)
            {
                var node = Shipped(name);
                var spots = new List<(JsonNode Parent, object Key)>();
                // Lists each place in the tree as a parent and a key, a name in an object or an
                // index in an array, so that whole branches can be replaced as well as single
                // values.
                void Walk(JsonNode? n)
                {
                    if (n is JsonObject o) foreach (var (k, v) in o) { spots.Add((o, k)); Walk(v); }
                    if (n is JsonArray a) for (var i = 0; i < a.Count; i++) { spots.Add((a, i)); Walk(a[i]); }
                }
                Walk(node);
                var (parent, key) = spots[random.Next(spots.Count)];
                // A JsonNode can have one parent at a time, so each use needs a copy of its own;
                // putting the shared value into a second tree would throw.
                var value = values[random.Next(values.Length)]?.DeepClone();
                // The key was stored as an object, so the kind of parent decides whether it is
                // read back as a name or as an index.
                if (parent is JsonObject po) po[(string)key] = value;
                else ((JsonArray)parent)[(int)key] = value;
                Mod(DataLoader.Folder + "/" + name, node.ToJsonString());
                var set = DataLoader.Load(AssetRoot, Mods);
                if (set.Problems.Count == 0) continue; // some values are as good as the shipped ones
                // A refused value must lead to the ordinary notice and the seven shipped levels,
                // not to an exception out of Load.
                Assert.StartsWith("Mods set aside: ", set.Notice);
                Assert.Equal(7, set.Data.Levels.Levels.Count);
            }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before files, because File.Copy needs its target folder to exist. It
        // also throws if the file is already there, so the target should hold none of the same
        // files.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // Needed when the source has no subfolders: the loop above then creates nothing, not even
        // the target itself.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
