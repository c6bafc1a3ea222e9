/*
 * Holds the stat table to one row per stat, in the order of the StatName numbers, and checks that
 * what depends on it agrees: the data schemas, the save record, the price formula, the store's
 * rows and tips, and the icon sheet. Stats are used as indexes into rows and tips, so order
 * matters as much as presence. Most checks walk StatTable.All instead of naming stats, so a new
 * row is covered as soon as it is added. The broken tables are built from copies and given to
 * StatTable.Problems, which reports faults as messages.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform.UI;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public class StatTableTests
{
    [Fact]
    public void Every_stat_has_its_own_row_and_no_two_stats_share_a_save_field()
    {
        Assert.Empty(StatTable.Problems(StatTable.All));
        // Enum.GetValues returns the stats by ascending number, so this comparison fixes the order
        // of the rows as well as their presence.
        Assert.Equal(Enum.GetValues<StatName>(), StatTable.All.Select(s => s.Stat));
        var fields = StatTable.All.SelectMany(s => new[] { s.ValueField, s.LevelField }).ToList();
        Assert.Equal(fields.Count, fields.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData("store.schema.json", "stats")]
    [InlineData("daily.schema.json", "levels")]
    public void The_data_files_schemas_want_every_stat_of_the_table_and_no_other(string schema, string member)
    {
        var path = Path.Combine(Platform.Rendering.AssetStore.FindDefaultRoot(), DataLoader.Folder, schema);
        var stats = JsonNode.Parse(File.ReadAllText(path))!["properties"]![member]!;
        // Sequences are compared in order, so the schema has to list the stats in the table's
        // order, under both required and properties.
        Assert.Equal(StatTable.Keys, stats["required"]!.AsArray().Select(k => k!.GetValue<string>()));
        Assert.Equal(StatTable.Keys, stats["properties"]!.AsObject().Select(p => p.Key));
        Assert.False(stats["additionalProperties"]!.GetValue<bool>());
    }

    public static TheoryData<string, string> BrokenTables => new()
    {
        { "no Pull", "the stat Pull has no row" },
        { "Pull twice", "the stat Pull has two rows" },
        { "Pull keeps Throw's level", "the stats Throw and Pull share the save field sliderThrow" },
        { "Pull's level in its value", "the stat Pull keeps its value and level in one save field launcherPull" },
        { "Speed and Fuel swapped", "the stat Speed is row 3, not 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_check_names_a_missing_stat_and_a_shared_save_field(string broken, string problem)
    {
        // The list is a copy, and "with" makes a new row, so breaking them leaves the shared table
        // whole for the other tests.
        var rows = StatTable.All.ToList();
        var pull = rows[(int)StatName.Pull];
        switch (broken)
        {
            case "no Pull": rows.RemoveAt((int)StatName.Pull); break;
            case "Pull twice": rows.Add(pull); break;
            case "Pull keeps Throw's level": rows[(int)StatName.Pull] = pull with { LevelField = "sliderThrow" }; break;
            case "Pull's level in its value": rows[(int)StatName.Pull] = pull with { LevelField = pull.ValueField }; break;
            // The default arm does the swap, so a new case name needs an arm of its own. Speed,
            // number 2, lands at index 3, which gives "row 3, not 2".
            default: (rows[2], rows[3]) = (rows[3], rows[2]); break;
        }

        // Looks for one message among possibly several, since a swap puts two rows out of place at
        // once.
        Assert.Contains(problem, StatTable.Problems(rows));
    }

    [Fact]
    public void Each_stat_reads_and_writes_the_save_fields_its_row_names_and_no_other()
    {
        var live = new SaveData();
        // Each stat gets numbers of its own, such as 102 and 12 for Speed, and all are written
        // before any is read, so two stats sharing a field would show up as one overwriting the
        // other.
        foreach (var stat in StatTable.All)
        {
            live.StatValue(stat.Stat) = 100 + (int)stat.Stat;
            live.StatLevel(stat.Stat) = (short)(10 + (int)stat.Stat);
        }
        var image = Data.SaveDataSerialized.Defaults();
        foreach (var m in Data.SaveDataSerialized.Members) m.CopyToImage(live, image);

        // The file's own member names, as "save show" prints them, carry each stat's numbers.
        using var json = JsonDocument.Parse(image.ToJson());
        foreach (var stat in StatTable.All)
        {
            Assert.Equal(100 + (int)stat.Stat, json.RootElement.GetProperty(stat.ValueField).GetSingle());
            Assert.Equal(10 + (int)stat.Stat, json.RootElement.GetProperty(stat.LevelField).GetInt16());
            Assert.Equal(100 + (int)stat.Stat, image.StatValue(stat.Stat));
            Assert.Equal(10 + (int)stat.Stat, image.StatLevel(stat.Stat));
        }
    }

    [Fact]
    public void A_stat_the_table_lacks_is_an_error_never_another_stats_field()
    {
        // Rows count from 0, so the table's length is the first number without a row.
        var beyond = (StatName)StatTable.All.Length;
        var save = new SaveData();

        Assert.Throws<ArgumentOutOfRangeException>(() => StatTable.Of(beyond));
        Assert.Throws<ArgumentOutOfRangeException>(() => save.StatLevel(beyond));
        // StatValue hands back a reference, which is looked up before the assignment, so the
        // exception comes before anything is written.
        Assert.Throws<ArgumentOutOfRangeException>(() => save.StatValue(beyond) = 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => StatFormulas.Price(beyond, 1));
        Assert.Equal(1, save.sliderPull);
    }

    [Fact]
    public void The_store_has_a_row_and_a_tip_for_each_stat_with_its_words_from_the_text_file()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var tips = f.Find<ExplanationManager>(includeInactive: true);
        Assert.Equal(StatTable.All.Length, tips.tips.Length);
        foreach (var stat in StatTable.All)
        {
            var title = GameTexts.Get(stat.TitleKey);
            // On a list, Contains wants a whole label equal to the title, not one that merely
            // includes it.
            Assert.Contains(title, Texts(f.Row(stat.Stat).gameObject));
            var tip = Texts(tips.tips[(int)stat.Stat]);
            Assert.Contains(title, tip);
            Assert.Contains(GameTexts.Get(stat.TipKey), tip);
        }
        // The loop takes its expected words from the text lookup itself, so one word is spelled
        // out here to tie that lookup to real text.
        Assert.Equal("Health", GameTexts.Get(StatTable.Of(StatName.Health).TitleKey));
    }

    [Fact]
    public void The_icon_sheet_has_a_picture_for_each_stat()
    {
        var icons = Scenes.StoreScene.StatIcons(new Platform.Rendering.AssetStore(Platform.Rendering.AssetStore.FindDefaultRoot()));
        // Only the number of pictures is compared, so a new stat needs a new picture on the sheet
        // as well as a row.
        Assert.Equal(StatTable.All.Length, icons.Length);
    }

    private static List<string> Texts(Platform.GameObject go)
    {
        var labels = new List<Text>();
        go.GetComponentsInChildren(labels);
        return [.. labels.Select(l => l.text)];
    }
}
