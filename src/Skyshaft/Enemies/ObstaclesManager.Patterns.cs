using System.Collections;
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>
/// The patterns of enemies. Each frame, from the launch until the run is done:
/// 1. <see cref="checkEnemies"/> drops destroyed or put-away enemies from the list, or, on a list found empty,
///    takes in the live Squirms (split halves) or, with none, makes a pattern due at once;
/// 2. <see cref="checkSnuffs"/> drops destroyed or put-away Snuffs, or allows a new Snuff group;
/// 3. the timer runs down in scaled time; at 0 or below <see cref="GenerateObstacles"/> picks a row
///    of the current level's table in the pattern file (never the index picked last), sets the health multiplier and
///    carries the row out. A Snuff row while Snuffs of an earlier group live creates nothing and
///    leaves the timer at 0, so the next frame picks again.
/// </summary>
public sealed partial class ObstaclesManager
{
    public const string SquirmPrefab = "Enemies/Squirm";
    public const string Squirm1Prefab = "Enemies/Squirm1";
    public const string Squirm2Prefab = "Enemies/Squirm2";
    public const string PukePrefab = "Enemies/Puke";
    public const string Puke1Prefab = "Enemies/Puke1";
    public const string Puke2Prefab = "Enemies/Puke2";
    public const string SnuffPrefab = "Enemies/Snuff";
    public const string Snuff1Prefab = "Enemies/Snuff1";

    /// <summary>The enemies' own health, before any level makes them tougher: how every run and every host begins.</summary>
    public const float BaseHealthMult = 1;

    /// <summary>Health multiplier for the enemies that start from now on; set at every pick.</summary>
    public static float enemyHealthMult
    {
        get => enemyHealthMultSlot.Value;
        set => enemyHealthMultSlot.Value = value;
    }

    private static readonly ClassWide<float> enemyHealthMultSlot = new(static () => BaseHealthMult);

    private GameObject? enemyObj;
    private Roster<Enemy> enemyList = null!;
    private Roster<Snuff> snuffList = null!;
    private bool snuffsAllowed;
    private float spawnTimer;
    private int lastInt;
    private int cameraTop;
    private int heightDiff;

    private readonly List<GameObject> foundSquirms = new(8);
    private readonly List<SnuffRow> snuffRows = new(4);

    internal IReadOnlyList<Enemy> Enemies => enemyList;
    internal IReadOnlyList<Snuff> Snuffs => snuffList;
    internal bool SnuffsAllowed => snuffsAllowed;
    internal float SpawnTimer => spawnTimer;
    internal int LastInt { get => lastInt; set => lastInt = value; }
    internal GameObject? LastCreated => enemyObj;
    internal int CameraTop => cameraTop;
    internal int HeightDiff => heightDiff;

    partial void StartPatterns()
    {
        enemyObj = null;
        cameraTop = 5;
        heightDiff = 10;
        spawnTimer = 2;
        lastInt = 0;
        enemyList = new Roster<Enemy>(16);
        snuffList = new Roster<Snuff>(8);
        snuffsAllowed = true;
        enemyHealthMult = BaseHealthMult;
    }

    protected override void Update()
    {
        if (launcher.GetDone() || !launcher.GetLaunched()) return;
        checkEnemies();
        checkSnuffs();
        spawnTimer -= Time.deltaTime;
        if (spawnTimer <= 0) GenerateObstacles();
    }

    public void checkEnemies()
    {
        if (enemyList.Count > 0)
        {
            enemyList.DropGone();
            return;
        }
        FindAllWithTag(Tags.Squirm, foundSquirms);
        if (foundSquirms.Count == 0)
        {
            spawnTimer = 0;
            return;
        }
        foreach (var go in foundSquirms)
        {
            var enemy = go.GetComponent<Enemy>();
            if (enemy != null) enemyList.Add(enemy);
        }
        foundSquirms.Clear();
    }

    public void checkSnuffs()
    {
        if (snuffList.Count > 0)
        {
            snuffList.DropGone();
            return;
        }
        snuffsAllowed = true;
    }

    /// <summary>A random index below <paramref name="max"/> other than the last one; remembered as the last.</summary>
    public int RandomInt(int max)
    {
        int value;
        do value = GameRandom.Range(0, max);
        while (value == lastInt);
        lastInt = value;
        return value;
    }

    /// <summary>
    /// Picks a row of the current level's table from the pattern file and carries it out: its
    /// entries in order, each entry's draws made as it is placed, then the row's timer.
    /// </summary>
    public void GenerateObstacles()
    {
        var data = GameData.Current;
        if (!data.PatternTables.TryGetValue(levelManager.LevelName, out var table))
        {
            // The run manager names only the table's levels; anything else gets the first level's patterns.
            table = data.PatternTables[data.Levels.Levels[0].Name];
            Log.WarnOnce("unknown-level", $"no enemy patterns for the level \"{levelManager.LevelName}\"; using those of \"{table.Level}\".");
        }
        var i = RandomInt(table.Rows.Length);
        enemyHealthMult = table.HealthMult;
        Picked(table.Level, i);
        var row = table.Rows[i];
        if (row.HasSnuffGroup && !SnuffRowAllowed()) return;
        foreach (var spawn in row.Spawns) Place(spawn);
        spawnTimer = row.Timer;
    }

    private void Place(PatternTable.Spawn spawn)
    {
        if (spawn.Group is { } group)
        {
            RunCoroutine(SnuffGroup(spawn.Prefab, group.WaitTime, group.Height, group.Amount, spawn.X.Evaluate(), group.Delay));
            return;
        }
        if (spawn.Corners)
        {
            FourCornersLessOne(spawn.Prefab, spawn.X.A, spawn.Y.A);
            return;
        }
        var x = spawn.X.Evaluate();
        var y = spawn.Y.Evaluate();
        Spawn(spawn.Prefab, x, y);
    }

    /// <summary>A Snuff row may go only when no Snuff of an earlier group lives; otherwise try again next frame.</summary>
    private bool SnuffRowAllowed()
    {
        if (snuffsAllowed) return true;
        spawnTimer = 0;
        return false;
    }

    /// <summary>Creates an enemy from its prefab at (x, y) and keeps it in the list.</summary>
    private void Spawn(string path, float x, float y)
    {
        enemyObj = Instantiate(path, new Vector3(x, y, 0), Quaternion.Identity);
        enemyList.Add(enemyObj.GetComponent<Enemy>()!);
    }

    /// <summary>Three of the four corners (±x, ±y), the one a draw from 0 to 3 names left out: top-left, top-right, bottom-left, bottom-right.</summary>
    private void FourCornersLessOne(string path, float x, float y)
    {
        var leftOut = GameRandom.Range(0, 4);
        if (leftOut != 0) Spawn(path, -x, y);
        if (leftOut != 1) Spawn(path, x, y);
        if (leftOut != 2) Spawn(path, -x, -y);
        if (leftOut != 3) Spawn(path, x, -y);
    }

    private static void Picked(string level, int index)
    {
        if (Trace.Enabled) Trace.Event("pattern", Trace.F("level", level), Trace.F("index", index));
    }

    /// <summary>Releases <paramref name="amount"/> Snuffs from "Enemies/Snuff", one every <paramref name="delayUntilNext"/> seconds.</summary>
    public IEnumerator SpawnSnuffs(float waitTime, float height, short amount, float xPos, float delayUntilNext) =>
        SnuffGroup(SnuffPrefab, waitTime, height, amount, xPos, delayUntilNext);

    /// <summary>As <see cref="SpawnSnuffs"/>, from "Enemies/Snuff1".</summary>
    public IEnumerator SpawnSnuffs1(float waitTime, float height, short amount, float xPos, float delayUntilNext) =>
        SnuffGroup(Snuff1Prefab, waitTime, height, amount, xPos, delayUntilNext);

    /// <summary>A group's routine: one whose last run has ended is set up again, so groups make no garbage.</summary>
    private SnuffRow SnuffGroup(string path, float waitTime, float height, short amount, float xPos, float delayUntilNext)
    {
        SnuffRow? row = null;
        foreach (var r in snuffRows)
        {
            if (r.Running) continue;
            row = r;
            break;
        }
        if (row == null) snuffRows.Add(row = new SnuffRow(this));
        row.Begin(path, waitTime, height, amount, xPos, delayUntilNext);
        return row;
    }

    private void ReleaseSnuff(string path, float xPos, float height, float waitTime)
    {
        var go = Instantiate(path, new Vector3(xPos, 0, 0), Quaternion.Identity);
        enemyObj = go;
        var snuff = go.GetComponent<Snuff>()!;
        snuff.SetGoalAndWait(height, waitTime);
        enemyList.Add(snuff);
        snuffList.Add(snuff);
        snuffsAllowed = false;
    }

    /// <summary>
    /// A Snuff group as a routine: each step releases one Snuff and waits the delay, until the
    /// amount is out. Written out by hand so that one whose run has ended can be set up again; a
    /// routine stopped before its end stays marked running and is never handed out again.
    /// </summary>
    private sealed class SnuffRow(ObstaclesManager generator) : IEnumerator
    {
        private string path = "";
        private float waitTime;
        private float height;
        private short amount;
        private float xPos;
        private WaitForSeconds? wait;

        public bool Running { get; private set; }
        public object? Current { get; private set; }

        public void Begin(string path, float waitTime, float height, short amount, float xPos, float delayUntilNext)
        {
            this.path = path;
            this.waitTime = waitTime;
            this.height = height;
            this.amount = amount;
            this.xPos = xPos;
            // A wait is only read, so the same delay can be yielded again and again.
            if (wait == null || wait.Seconds != delayUntilNext) wait = new WaitForSeconds(delayUntilNext);
            Current = null;
            Running = true;
        }

        public bool MoveNext()
        {
            if (amount <= 0)
            {
                Current = null;
                Running = false;
                return false;
            }
            generator.ReleaseSnuff(path, xPos, height, waitTime);
            amount--;
            Current = wait;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
