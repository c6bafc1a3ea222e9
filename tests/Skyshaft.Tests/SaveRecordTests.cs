using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;
using Skyshaft.Run;
using Skyshaft.Shell;
using Record = Skyshaft.Run.SaveDataSerialized;

namespace Skyshaft.Tests;

/// <summary>Save records of other builds, hostile values and damaged folders: every readable record plays.</summary>
public sealed class SaveRecordTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SavePath => Path.Combine(dir, "saveData.dix");

    /// <summary>A played record's graph, with members left out, replaced or added.</summary>
    private static NrbfObject Graph(Func<NrbfMember, NrbfMember?>? change = null, params NrbfMember[] extra)
    {
        var image = Record.Defaults();
        image.money = 4321;
        image.launcher = "Float";
        image.maxHeight = 812.5f;
        var played = image.ToGraph();
        var graph = new NrbfObject(played.Type);
        foreach (var m in played.Members)
        {
            if ((change == null ? m : change(m)) is { } kept) graph.Add(kept.Name, kept.Type, kept.Value);
        }
        foreach (var m in extra) graph.Add(m.Name, m.Type, m.Value);
        return graph;
    }

    private static Func<NrbfMember, NrbfMember?> Replace(string name, NrbfType type, object value) =>
        m => m.Name == name ? new NrbfMember(name, type, value) : m;

    private RunHost Loaded(NrbfObject graph)
    {
        File.WriteAllBytes(SavePath, NrbfWriter.ToBytes(graph));
        return new RunHost(dir);
    }

    private static IEnumerable<string> Warnings(RunHost run) => run.Messages.Where(m => m.Level != LogLevel.Info).Select(m => m.Text);

    [Fact]
    public void An_older_builds_record_loads_its_members_and_defaults_the_rest_quietly()
    {
        using var run = Loaded(Graph(m => m.Name is "squirmBonks" or "maxHeight" or "launcherUnlocks" or "SFXVolume" ? null : m));

        Assert.Equal((4321L, "Float"), (run.Save.money, run.Save.launcher));
        Assert.Equal((0f, (short)0, 1f), (run.Save.maxHeight, run.Save.squirmBonks, run.Save.SFXVolume));
        Assert.Equal(["Jump", "Float", "Winged", "Astro", "Golden"], run.Save.launcherUnlocks.Select(u => u.name));
        Assert.Null(run.Save.LoadProblem);
        Assert.Empty(Warnings(run));
        Assert.False(File.Exists(Directory.GetFiles(dir, "saveData.unreadable-*").FirstOrDefault()));
    }

    [Fact]
    public void A_newer_builds_record_loads_and_its_unknown_members_are_passed_over()
    {
        using var run = Loaded(Graph(null, new NrbfMember("jetpackColour", NrbfType.String, "red"), new NrbfMember("prestige", NrbfType.Int32, 3)));

        Assert.Equal(4321, run.Save.money);
        Assert.Null(run.Save.LoadProblem);
        Assert.Empty(Warnings(run));
    }

    public static TheoryData<string, string, NrbfType, object, object> Conversions() => new()
    {
        { "an Int32 money", "money", NrbfType.Int32, 77_000, 77_000L },
        { "a UInt64 money", "money", NrbfType.UInt64, 5UL, 5L },
        { "a Double height", "maxHeight", NrbfType.Double, 812.25, 812.25f },
        { "an Int32 health", "launcherHealth", NrbfType.Int32, 4, 4f },
        { "a Byte level", "sliderSpeed", NrbfType.Byte, (byte)7, (short)7 },
        { "a whole Single level", "sliderFuel", NrbfType.Single, 3f, (short)3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_number_of_another_type_converts_when_nothing_is_lost(string what, string member, NrbfType type, object value, object expected)
    {
        _ = what;
        using var run = Loaded(Graph(Replace(member, type, value)));

        var field = typeof(SaveData).GetField(member)!;
        Assert.Equal(expected, field.GetValue(run.Save));
        Assert.Null(run.Save.LoadProblem);
    }

    public static TheoryData<string, string, NrbfType, object> LossyTypes() => new()
    {
        { "a Double that a Single cannot hold", "launcherSpeed", NrbfType.Double, 0.1 },
        { "a fractional level", "sliderHealth", NrbfType.Single, 2.5f },
        { "a level past Int16", "sliderHealth", NrbfType.Int32, 70_000 },
        { "a string money", "money", NrbfType.String, "1000" },
        { "a Boolean volume", "SFXVolume", NrbfType.Boolean, true },
    };

    [Theory]
    [MemberData(nameof(LossyTypes))]
    public void A_member_that_does_not_convert_leaves_the_file_unreadable(string what, string member, NrbfType type, object value)
    {
        _ = what;
        using var run = Loaded(Graph(Replace(member, type, value)));

        Assert.Equal(0, run.Save.money);
        Assert.Single(Directory.GetFiles(dir, "saveData.unreadable-*.dix"));
        Assert.Contains(member, run.Messages.Single(m => m.Text.Contains("could not be read", StringComparison.Ordinal)).Text);
    }

    public static TheoryData<string, float, float> HostileSingles() => new()
    {
        { "gameTime", float.NaN, 0 },
        { "gameTime", float.PositiveInfinity, float.MaxValue },
        { "gameTime", -3, 0 },
        { "launcherSpeed", float.NaN, 5 },
        { "launcherPull", -5, 5 },
        { "launcherPull", float.NaN, 5 },
        { "launcherThrow", float.NaN, 15 },
        { "launcherThrow", 3e38f, 23 },
        { "launcherHealth", 0, 2 },
        { "launcherHealth", -1, 2 },
        { "moneyMultiplier", float.NaN, 1 },
        { "moneyMultiplier", 3e38f, 2 },
        { "BackgroundVolume", 7, 1 },
        { "maxHeight", float.NegativeInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(HostileSingles))]
    public void A_value_the_game_cannot_play_is_mended_on_load_and_said_once(string member, float value, float mended)
    {
        using var run = Loaded(Graph(Replace(member, NrbfType.Single, value)));

        Assert.Equal(mended, (float)typeof(SaveData).GetField(member)!.GetValue(run.Save)!);
        Assert.Equal(4321, run.Save.money);
        Assert.Null(run.Save.LoadProblem);
        var said = Assert.Single(Warnings(run));
        Assert.Contains($"{member} ", said);
        Assert.StartsWith(member, Assert.Single(run.Save.Mended));
    }

    [Fact]
    public void Levels_money_and_counts_out_of_range_are_mended_together()
    {
        using var run = Loaded(Graph(m => m.Name switch
        {
            "sliderHealth" => m with { Value = short.MinValue },
            "sliderSpeed" => m with { Value = (short)400 },
            "money" => m with { Value = -20L },
            "squirmBonks" => m with { Value = (short)-3 },
            _ => m,
        }));

        Assert.Equal(((short)1, (short)25, 0L, (short)0), (run.Save.sliderHealth, run.Save.sliderSpeed, run.Save.money, run.Save.squirmBonks));
        Assert.Equal(4, run.Save.Mended.Count);
        Assert.Single(Warnings(run));
    }

    /// <summary>Each of these once crashed the game or left a run that never ended.</summary>
    public static TheoryData<string, float> RunBreakers() => new()
    {
        { "gameTime", float.NaN },
        { "launcherSpeed", float.NaN },
        { "launcherPull", -5 },
        { "launcherThrow", 3e38f },
        { "launcherHealth", 0 },
        { "moneyMultiplier", float.NaN },
    };

    [Theory]
    [MemberData(nameof(RunBreakers))]
    public void A_mended_record_plays_a_whole_run_to_its_money(string member, float value)
    {
        File.WriteAllBytes(SavePath, NrbfWriter.ToBytes(Graph(Replace(member, NrbfType.Single, value))));
        var events = new List<TraceEvent>();
        using (var session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, Runs = 1, DataDir = dir, Seed = 3 }, null, null, false, null))
        {
            Trace.Listener = events.Add;
            for (var i = 0; i < 6000 && !session.Autoplayer!.Finished; i++)
            {
                Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                session.Step(HeadlessRunner.FrameTime);
            }
            Trace.Listener = null;
            Assert.True(session.Autoplayer!.Finished, "the run did not end");
        }

        Assert.Contains(events, e => e.Name == "money");
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadLines(Path.Combine(dir, "analytics.jsonl")).First());
        Assert.All(report.RootElement.GetProperty("values").EnumerateObject(), v => Assert.Equal(System.Text.Json.JsonValueKind.Number, v.Value.ValueKind));
        var saved = Record.FromBytes(File.ReadAllBytes(SavePath));
        Assert.Empty(saved.Mend());
        Assert.True(saved.money > 4321, $"the run added no money: {saved.money}");
    }
}
