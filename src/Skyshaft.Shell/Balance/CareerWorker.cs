using System.Text.Json;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;
using Skyshaft.Run;
using Skyshaft.Shell.Autoplay;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell.Balance;

/// <summary>What one career plays: its seed, its player and habits, where it starts and when it stops.</summary>
internal sealed record CareerPlan
{
    public int Seed { get; init; } = 1;
    public AutoplayStyle Style { get; init; } = AutoplayStyle.Default;
    /// <summary>Stop after this many runs (null: no limit).</summary>
    public int? Runs { get; init; }
    /// <summary>Stop once this much play time has passed (run time plus <see cref="CareerWorker.StoreSeconds"/> a run).</summary>
    public double Hours { get; init; } = 7;
    /// <summary>A record that "save export" wrote to start from; null starts from an empty save.</summary>
    public string? Save { get; init; }
    /// <summary>Each stat's level to start from, by <see cref="StatName"/> (instead of <see cref="Save"/>).</summary>
    public IReadOnlyList<int>? Levels { get; init; }
    /// <summary>A folder of data files to play with over the shipped ones; null plays the shipped data.</summary>
    public string? Data { get; init; }
}

/// <summary>
/// One career, played in this process from a save in a scratch folder of its own: the autoplayer
/// plays runs and shops between them, and each run goes out as a <see cref="CareerLine"/> (one JSON
/// line) once the store visit after it is over. The game keeps class-wide state for the life of a
/// host, so a process plays one career; the balance command runs several side by side.
/// A run still going after <see cref="CutSeconds"/> of game time is ended as given up and marked cut.
/// </summary>
internal static class CareerWorker
{
    /// <summary>What a run costs a person in the store and on the results page, on top of its own time.</summary>
    public const double StoreSeconds = 20;
    /// <summary>A run this long is cut: 30 minutes of game time.</summary>
    public const float CutSeconds = 30 * 60;

    private static readonly StatName[] Stats = Enum.GetValues<StatName>();

    public static int Run(CareerPlan plan, TextWriter output, TextWriter error)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skyshaft-career-{Environment.ProcessId}-{plan.Seed}");
        Directory.CreateDirectory(dir);
        try
        {
            if (plan.Data != null) BalanceData.LayAsMods(plan.Data, dir);
            if (!PrepareSave(plan, dir, error)) return 1;
            Play(plan, dir, output);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder that will not go is the system's temp to sweep; the career is told already.
            }
        }
    }

    private static bool PrepareSave(CareerPlan plan, string dir, TextWriter error)
    {
        if (plan.Save != null) return SaveCommand.Import(dir, plan.Save, TextWriter.Null, error) == 0;
        if (plan.Levels == null) return true;
        var image = SaveDataSerialized.Defaults();
        foreach (var stat in Stats) SetLevel(image, stat, plan.Levels[(int)stat]);
        File.WriteAllBytes(Path.Combine(dir, SaveData.FileName.TrimStart('/')), NrbfWriter.ToBytes(image.ToGraph()));
        return true;
    }

    /// <summary>A stat's level and the value that level gives, as a purchase leaves them.</summary>
    internal static void SetLevel(SaveDataSerialized image, StatName stat, int level)
    {
        image.StatLevel(stat) = (short)level;
        image.StatValue(stat) = StatFormulas.Value(stat, level);
    }

    internal static int[] LevelsOf(SaveData save) => [.. StatTable.All.Select(s => (int)save.StatLevel(s.Stat))];

    private static void Play(CareerPlan plan, string dir, TextWriter output)
    {
        var options = new RunOptions
        {
            Headless = true, Autoplay = true, Style = plan.Style, DataDir = dir, Seed = plan.Seed, Record = false, Mute = true,
            // The career's own scratch folder, deleted at its end: its files need no syncing.
            Disk = Platform.Files.ScratchDisk.Instance,
        };
        using var session = GameSession.Start(options, pointer: null, capture: null, devicePulls: false, display: null);
        var host = session.Host;
        var player = session.Autoplayer!;
        var view = Letterbox.LogicalSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        var watch = new RunWatch();
        CareerLine? pending = null;
        var playSeconds = 0.0;
        var runsSeen = 0;
        var scene = "";
        while (true)
        {
            Screen.SetSize(view.Width, view.Height);
            session.Step(HeadlessRunner.FrameTime);
            if (host.SceneName != scene)
            {
                scene = host.SceneName;
                if (scene == SceneNames.Main)
                {
                    if (pending != null) Emit(output, AfterStore(pending));
                    pending = null;
                    if (plan.Runs is { } most && runsSeen >= most || playSeconds >= plan.Hours * 3600) break;
                    watch.Begin(host);
                }
            }
            if (scene == SceneNames.Main) watch.Frame();
            // Counted, not listed: the autoplayer keeps only its latest runs' records.
            if (player.RunsPlayed > runsSeen)
            {
                runsSeen = player.RunsPlayed;
                var r = player.Runs[^1];
                pending = new CareerLine(r.Run, watch.Seconds, r.Height, r.Money, r.DeathText, watch.Level, watch.Cut, watch.Hits, [], 0, null, LevelsOf(SaveData.saveData!),
                    r.Throws.Count, r.Throws.Quick, r.Throws.MostInASecond);
                playSeconds += watch.Seconds + StoreSeconds;
            }
        }
    }

    /// <summary>The run's line completed with what the store visit after it bought.</summary>
    private static CareerLine AfterStore(CareerLine run)
    {
        var save = SaveData.saveData!;
        var levels = LevelsOf(save);
        var purchases = new List<CareerPurchase>();
        long? next = null;
        foreach (var stat in Stats)
        {
            var now = levels[(int)stat];
            for (var l = run.Levels[(int)stat]; l < now; l++) purchases.Add(new CareerPurchase(stat.ToString(), l + 1, StatFormulas.Price(stat, l)));
            if (now < StatFormulas.TopLevel[(int)stat])
            {
                var price = StatFormulas.Price(stat, now);
                if (next == null || price < next) next = price;
            }
        }
        return run with { Levels = levels, MoneyAfter = save.money, NextPrice = next, Purchases = purchases };
    }

    private static void Emit(TextWriter output, CareerLine line)
    {
        output.WriteLine(JsonSerializer.Serialize(line, CareerJson.Default.CareerLine));
        output.Flush();
    }

    /// <summary>The run in the scene as it plays: its time, the health it loses, where it gets; cut when it goes on too long.</summary>
    private sealed class RunWatch
    {
        private GameHost host = null!;
        private Launcher? launcher;
        private LevelManager? levels;
        private int frames;
        private float lastHp;

        public float Seconds => frames * HeadlessRunner.FrameTime;
        public int Hits { get; private set; }
        public bool Cut { get; private set; }
        public int Level { get; private set; }

        public void Begin(GameHost game)
        {
            host = game;
            launcher = null;
            levels = null;
            frames = 0;
            Hits = 0;
            Cut = false;
            Level = 0;
        }

        public void Frame()
        {
            if (launcher == null)
            {
                launcher = host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
                levels = host.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
                if (launcher == null) return;
                lastHp = launcher.GetHP();
            }
            if (launcher.GetDone()) return;
            frames++;
            var hp = launcher.GetHP();
            if (hp < lastHp) Hits += (int)MathF.Round(lastHp - hp);
            lastHp = hp;
            if (levels != null) Level = levels.getLevelCount();
            if (Seconds > CutSeconds && !Cut)
            {
                Cut = true;
                launcher.GiveUp();
            }
        }
    }
}
