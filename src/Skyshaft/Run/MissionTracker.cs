using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// Counts the player's run for the missions, the achievements and the lifetime statistics.
/// 1. At Start it takes the host's progress record; the start screen's demo (a scratch folder) and a
///    daily climb count nothing at all. A watched replay counts in its own folder, which is thrown away.
/// 2. The avatar, the wheel and the enemies report kills, rings, wall jumps and hits as they happen;
///    each frame of the climb adds its height and time and checks the three missions: one that
///    reaches its goal is completed at once, pays its reward into the save record and is announced.
/// 3. At the game over (<see cref="EndRun"/>) the run is folded into the statistics, the missions
///    counted over many runs keep what this one added, completed missions give way to the next ones
///    drawn and achievements reached unlock; once the save record is on its way to the disk, the
///    progress record follows it (<see cref="SaveProgress"/>).
/// </summary>
public sealed class MissionTracker : Component
{
    /// <summary>The tracker of the run playing, or null outside a run.</summary>
    public static MissionTracker? current
    {
        get => currentSlot.Value;
        set => currentSlot.Value = value;
    }

    private static readonly ClassWide<MissionTracker?> currentSlot = new(static () => null);

    public LevelManager levelManager = null!;
    /// <summary>Says a completed mission in the run; optional, tests play without it.</summary>
    public MissionBanner? banner;
    /// <summary>Says the achievements the run unlocked; optional too.</summary>
    public AchievementToast? toast;

    public readonly RunTally Tally = new();
    private PlayerProgress? progress;
    private readonly bool[] completedNow = new bool[ProgressRecord.ActiveMissions];
    /// <summary>Each slot's row, looked up once at Start: the climb checks them every frame.</summary>
    private readonly MissionRow?[] rows = new MissionRow?[ProgressRecord.ActiveMissions];
    private readonly string[] bannerLines = new string[ProgressRecord.ActiveMissions];
    private bool ended;

    /// <summary>Whether this run counts: a player's run, not the start screen's demo.</summary>
    public bool Counting => progress != null;

    /// <summary>The missions as they stood while the run played (ids and rows), for the results page.</summary>
    public IReadOnlyList<(MissionRow Row, long Count, bool Done)> Shown => shown;
    private readonly List<(MissionRow Row, long Count, bool Done)> shown = [];

    /// <summary>The achievements this run unlocked, in the file's order.</summary>
    public IReadOnlyList<AchievementRow> Unlocked => unlocked;
    private readonly List<AchievementRow> unlocked = [];

    /// <summary>The rank after this run, and whether the run raised it.</summary>
    public int Rank { get; private set; }
    public bool RankRaised { get; private set; }

    protected override void Awake() => current = this;

    protected override void Start()
    {
        if (!PlayerProgress.Counts(Host)) return;
        progress = PlayerProgress.For(Host.Files);
        var goals = GameData.Current.Goals;
        Rank = progress.Record.Rank(goals);
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = i < progress.Record.Active.Count ? ProgressRecord.Row(goals, progress.Record.Active[i].Id) : null;
            bannerLines[i] = rows[i] is { } row ? MissionBanner.Line(row) : "";
        }
        banner?.PrepareRank(Rank + 1);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void Kill(string kind)
    {
        if (Counting && !ended) Tally.Kill(kind);
    }

    public void Ring()
    {
        if (Counting && !ended) Tally.Rings++;
    }

    public void WallJump()
    {
        if (Counting && !ended) Tally.WallJumps++;
    }

    public void Hit()
    {
        if (Counting && !ended) Tally.Hit();
    }

    protected override void Update()
    {
        if (!Counting || ended || !levelManager.launcher.GetLaunched() || levelManager.launcher.GetDone()) return;
        Tally.Height = levelManager.lastHeight;
        Tally.Seconds += Time.deltaTime;
        CheckMissions();
    }

    private void CheckMissions()
    {
        var record = progress!.Record;
        for (var i = 0; i < rows.Length && i < record.Active.Count; i++)
        {
            if (completedNow[i] || rows[i] is not { } row) continue;
            if (GoalCount.Mission(row, record.Active[i], Tally) >= row.Needed()) Complete(i, row);
        }
    }

    private void Complete(int slot, MissionRow row)
    {
        completedNow[slot] = true;
        var record = progress!.Record;
        var goals = GameData.Current.Goals;
        var rankBefore = record.Rank(goals);
        record.Completed++;
        record.MissionMoney += row.Reward;
        var save = SaveData.saveData!;
        save.money += row.Reward;
        Rank = record.Rank(goals);
        RankRaised |= Rank > rankBefore;
        banner?.Show(bannerLines[slot], Rank > rankBefore);
        if (Rank > rankBefore) banner?.PrepareRank(Rank + 1);
        if (Trace.Enabled)
        {
            Trace.Event("mission-complete", Trace.F("id", row.Id), Trace.F("reward", row.Reward), Trace.F("money", save.money),
                Trace.F("completed", record.Completed), Trace.F("rank", Rank));
        }
    }

    /// <summary>
    /// The run is over: the last checks (how it ended counts too), the statistics, the missions'
    /// counts and draws, the achievements, and the record on disk. Called once, at the game over.
    /// </summary>
    public void EndRun(string cause, bool outOfFuel, long runMoney)
    {
        if (!Counting || ended) return;
        ended = true;
        Tally.Height = levelManager.lastHeight;
        Tally.Ended = true;
        Tally.Cause = cause;
        Tally.EndedOutOfFuel = outOfFuel;
        Tally.Level = levelManager.ReachedLevel();
        CheckMissions();

        var record = progress!.Record;
        var goals = GameData.Current.Goals;
        AddToStatistics(record, runMoney);
        shown.Clear();
        for (var i = 0; i < rows.Length && i < record.Active.Count; i++)
        {
            var active = record.Active[i];
            if (rows[i] is not { } row) continue;
            var count = GoalCount.Mission(row, active, Tally);
            shown.Add((row, count, completedNow[i]));
            if (!row.OneRun) active.Count = count;
            if (Trace.Enabled) Trace.Event("mission-progress", Trace.F("id", row.Id), Trace.F("count", count), Trace.F("goal", row.Needed()), Trace.F("done", completedNow[i]));
        }
        for (var i = record.Active.Count - 1; i >= 0; i--)
        {
            if (completedNow[i]) record.Active.RemoveAt(i);
        }
        record.DrawMissions(goals);
        unlocked.AddRange(Achievements.Unlock(record, Tally, Achievements.World(record)));
        if (unlocked.Count > 0) toast?.Show(unlocked);
    }

    /// <summary>Writes the record as the run's end left it (after the save record, which holds the rewards it paid).</summary>
    public void SaveProgress()
    {
        if (ended) progress?.Save();
    }

    private void AddToStatistics(ProgressRecord record, long runMoney)
    {
        var run = Tally;
        record.Runs++;
        record.SecondsPlayed += run.Seconds;
        record.TotalHeight += run.Height;
        record.BestHeight = MathF.Max(record.BestHeight, run.Height);
        record.BestCleanHeight = MathF.Max(record.BestCleanHeight, run.CleanHeight);
        if (run.EndedOutOfFuel) record.BestFuelOutHeight = MathF.Max(record.BestFuelOutHeight, run.Height);
        record.MoneyEarned += runMoney;
        record.Rings += run.Rings;
        record.WallJumps += run.WallJumps;
        record.HitsTaken += run.Hits;
        foreach (var (kind, n) in run.Kills) Add(record.Kills, kind, n);
        Add(record.Deaths, run.Cause, 1);
        foreach (var level in GameData.Current.Levels.Levels)
        {
            if (run.Height >= GoalCount.LevelStart(level.Name)) Add(record.Levels, level.Name, 1);
        }
    }

    private static void Add(Dictionary<string, long> map, string key, long n)
    {
        if (key.Length == 0 || key.Length > ProgressRecord.MaxKeyChars) return;
        if (!map.TryGetValue(key, out var had) && map.Count >= ProgressRecord.MaxEntries) return;
        map[key] = had + n;
    }
}
