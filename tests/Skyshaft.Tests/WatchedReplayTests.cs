using System.Collections;
using System.Reflection;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Game;
using Skyshaft.Platform;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;
using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>A replay watched from the game leaves the game's session whole: every class-wide field as it was.</summary>
public sealed class WatchedReplayTests
{
    private const string Script = """
        10 press world 0 0
        12 release world 0 0
        230 release world -3 2
        290 release world 3 1
        350 release world -3 0
        700 press ui "WATCH RUN"
        701 release ui "WATCH RUN"
        """;

    /// <summary>Class-wide fields that are no host's state, each with its reason.</summary>
    private static readonly Dictionary<string, string> NotHostState = new(StringComparer.Ordinal)
    {
        ["Skyshaft.Platform.Transform.clock"] = "change stamps only ever move on, for every host alike",
        ["Skyshaft.Platform.Transform.parentings"] = "change stamps only ever move on, for every host alike",
        ["Skyshaft.Platform.ContactInterests.byType"] = "what a component type listens for, the same in every host",
        ["Skyshaft.Platform.UpdateOverrides.known"] = "which component types have an Update, the same in every host",
        ["Skyshaft.Run.EndOfRunWarmUp.started"] = "the program's one warm-up of the run's end",
        ["Skyshaft.Data.SaveDataSerialized.members"] = "a table made again whenever the data in force is other",
        ["Skyshaft.Data.SaveDataSerialized.membersFor"] = "a table made again whenever the data in force is other",
        ["Skyshaft.Shell.Product.version"] = "the program's version",
        ["Skyshaft.Shell.CommandLine.commandLineBegan"] = "when the program read its command line",
        ["Skyshaft.Shell.Startup.ProcessClock.started"] = "when the process started",
        ["Skyshaft.Shell.Startup.StartupLog.mainThread"] = "the program's main thread",
    };

    /// <summary>Every static field of the engine, the game and the shell that can change, but the ones above.</summary>
    private static List<FieldInfo> ClassWideFields()
    {
        var fields = new List<FieldInfo>();
        foreach (var assembly in new[] { typeof(GameHost).Assembly, typeof(SkyshaftGame).Assembly, typeof(GameSession).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.Name.StartsWith('<') || type.IsGenericTypeDefinition) continue; // the compiler's lambda caches
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.GetCustomAttribute<ThreadStaticAttribute>() != null) continue; // constants; a thread's drawing scratch
                    // A read-only value cannot change; a read-only object or collection can, inside.
                    if (f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string))) continue;
                    if (NotHostState.ContainsKey($"{type.FullName}.{f.Name}")) continue;
                    fields.Add(f);
                }
            }
        }
        return fields;
    }

    /// <summary>What a field holds: the value itself, a collection's items, or a read-only object's own fields.</summary>
    private static object? Describe(FieldInfo f)
    {
        var value = f.GetValue(null);
        return value switch
        {
            null or string => value,
            IEnumerable items => items.Cast<object?>().ToList(),
            _ when f.IsInitOnly && value is not Delegate => value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(x => x.GetValue(value)).ToList(),
            _ => value,
        };
    }

    private static bool Same(object? a, object? b) =>
        a is List<object?> x && b is List<object?> y ? x.SequenceEqual(y) : Equals(a, b);

    /// <summary>A window's pointer that never moves: the session then offers its kept runs to watch.</summary>
    private sealed class StillPointer : IInputSource
    {
        public void Poll(InputState state) { }
    }

    [Fact]
    public void After_a_watched_replay_every_class_wide_field_is_as_the_game_left_it_and_it_plays_on()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        File.WriteAllText(work.File("taps.txt"), Script);
        var options = new RunOptions { DataDir = data.Path, Seed = 2, Script = work.File("taps.txt"), AttractAfter = 0 };
        using var live = GameSession.Start(options, new StillPointer(), null, false, null);
        for (var i = 0; i < 701; i++) live.Step(HeadlessRunner.FrameTime);
        // What a player has on the go: a finished rewarded advert, three store trips, a purchase held for the run's line, a warning said.
        SaveData.saveData!.moneyMultiplier = 2;
        AdsManager.adsManager!.runTracker = 3;
        RunHistory.NotePurchase("Fuel", 2, 5);
        Log.WarnOnce("watched-replay-test", "said once");
        var saveRecord = SaveData.saveData;
        var frame = live.Host.FrameCount;

        var fields = ClassWideFields();
        Assert.Contains(fields, f => f.Name == "saveData");
        Assert.Contains(fields, f => f.Name == "pending");
        var before = fields.Select(Describe).ToList();
        var (path, _) = live.Shelf!.Requested!.Value;
        live.Shelf.Forget();
        var later = options with { Seed = null, Script = null, Trace = null, Frames = null };
        var watched = WatchedReplay.Begin(live, ReplayPlayback.Open(path, later), later,
            (replayOptions, playback) => GameSession.Start(replayOptions, new StillPointer(), null, false, null, playback));
        Assert.NotSame(saveRecord, SaveData.saveData);
        while (watched.Session.StepReplay() > 0) { }
        Assert.Same(live, watched.End());

        var changed = fields.Where((f, i) => !Same(before[i], Describe(f))).Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();
        Assert.True(changed.Count == 0, "changed by the replay: " + string.Join(", ", changed));
        Assert.Equal(frame, live.Host.FrameCount);

        // It plays on from there: a purchase saves the reward with it, and the fourth trip to the store brings the interstitial.
        for (var i = 0; i < 30; i++) live.Step(HeadlessRunner.FrameTime);
        SaveData.saveData!.Save();
        live.Host.Files.Writes.Drain();
        Assert.Equal(2, SaveFiles.Read(new Platform.Files.DataFolder(data.Path), SaveFiles.FileName, out _, out _).moneyMultiplier);
        Assert.Equal(3, AdsManager.adsManager!.runTracker);
        Assert.Equal([new RunPurchase("Fuel", 2, 5)], RunHistory.PendingPurchases);
    }

    [Fact]
    public void A_new_host_starts_its_enemies_at_their_base_health_whatever_level_the_last_one_reached()
    {
        using var first = new TempFolder();
        using (var session = GameSession.Start(new RunOptions { Headless = true, DataDir = first.Path, Seed = 2, AttractAfter = 0 }, null, null, false, null))
        {
            session.Step(HeadlessRunner.FrameTime);
            // A climb that got to the Moon leaves the toughness of its enemies behind it.
            ObstaclesManager.enemyHealthMult = 4;
        }
        using var second = new TempFolder();
        using var next = GameSession.Start(new RunOptions { Headless = true, DataDir = second.Path, Seed = 2, AttractAfter = 0 }, null, null, false, null);
        Assert.Equal(ObstaclesManager.BaseHealthMult, ObstaclesManager.enemyHealthMult);
    }
}
