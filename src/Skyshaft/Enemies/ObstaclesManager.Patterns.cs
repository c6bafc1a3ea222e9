using System.Collections;
using System.Numerics;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>
/// The patterns of enemies. Each frame, from the launch until the run is done:
/// 1. <see cref="checkEnemies"/> drops destroyed or put-away enemies from the list, or, on a list found empty,
///    takes in the live Squirms (split halves) or, with none, makes a pattern due at once;
/// 2. <see cref="checkSnuffs"/> drops destroyed or put-away Snuffs, or allows a new Snuff group;
/// 3. the timer runs down in scaled time; at 0 or below <see cref="GenerateObstacles"/> picks a row
///    of the current level's table (never the index picked last), sets the health multiplier and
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

    /// <summary>Health multiplier for the enemies that start from now on; set at every pick.</summary>
    public static float enemyHealthMult = 1;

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
        enemyHealthMult = 1;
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

    public void GenerateObstacles()
    {
        switch (levelManager.levelName)
        {
            case "Sky": Sky(); break;
            case "High Sky": HighSky(); break;
            case "Atmosphere": Atmosphere(); break;
            case "Space": Space(); break;
            case "Outer Space": OuterSpace(); break;
            case "Moon": Moon(); break;
            case "Meteorite": Meteorite(); break;
            default:
                // The run manager names only the seven levels; anything else gets the first level's table.
                Log.WarnOnce("unknown-level", $"no enemy patterns for the level \"{levelManager.levelName}\"; using those of \"Sky\".");
                Sky();
                break;
        }
    }

    private void Sky()
    {
        var i = RandomInt(3);
        enemyHealthMult = 1;
        Picked("Sky", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs(-1, 0, 1, Side(3.5f), 2));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(SquirmPrefab, N(), 3.5f);
                spawnTimer = 5;
                break;
            case 2:
                Spawn(PukePrefab, N(), 3);
                spawnTimer = 5;
                break;
        }
    }

    private void HighSky()
    {
        var i = RandomInt(5);
        enemyHealthMult = 2;
        Picked("High Sky", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs(5, -2, 2, Side(3.5f), 2));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(SquirmPrefab, -3, 3.5f);
                Spawn(SquirmPrefab, 3, -3.5f);
                spawnTimer = 7;
                break;
            case 2:
                Spawn(PukePrefab, 1, 3);
                Spawn(PukePrefab, -1, -3);
                spawnTimer = 7.5f;
                break;
            case 3:
                Spawn(SquirmPrefab, -0.1f, 5);
                Spawn(PukePrefab, 1, 3);
                spawnTimer = 7.5f;
                break;
            case 4:
                Spawn(SquirmPrefab, 0.1f, 5);
                Spawn(PukePrefab, -1, -3);
                spawnTimer = 7.5f;
                break;
        }
    }

    private void Atmosphere()
    {
        var i = RandomInt(4);
        enemyHealthMult = 2;
        Picked("Atmosphere", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs(10, -1, 3, Side(3.5f), 2));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(PukePrefab, -1, 3);
                Spawn(PukePrefab, 1, 3);
                Spawn(SquirmPrefab, -3, -5);
                spawnTimer = 7.5f;
                break;
            case 2:
                Spawn(Puke1Prefab, N(), 3);
                spawnTimer = 7.5f;
                break;
            case 3:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs1(10, -2, 1, -5, 6));
                spawnTimer = 1;
                break;
        }
    }

    private void Space()
    {
        var i = RandomInt(5);
        enemyHealthMult = 3;
        Picked("Space", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs1(-1.5f, -1, 1, GameRandom.Range(-3.5f, 3.5f), 6));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(Puke1Prefab, -1, 3);
                Spawn(Puke1Prefab, 1, 3);
                spawnTimer = 7.5f;
                break;
            case 2:
                FourCornersLessOne(SquirmPrefab, 5, 5);
                spawnTimer = 9;
                break;
            case 3:
                Spawn(Squirm1Prefab, -5, 0);
                Spawn(Squirm1Prefab, 5, 0);
                spawnTimer = 5;
                break;
            case 4:
                Spawn(Puke2Prefab, 1, 3);
                spawnTimer = 7.5f;
                break;
        }
    }

    private void OuterSpace()
    {
        var i = RandomInt(6);
        enemyHealthMult = 3;
        Picked("Outer Space", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs1(-1, 0, 1, -3.5f, 6));
                RunCoroutine(SpawnSnuffs1(-1, 0, 1, 3.5f, 6));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(Puke1Prefab, -1, 3);
                Spawn(Puke1Prefab, 1, -3);
                spawnTimer = 7.5f;
                break;
            case 2:
                Spawn(Squirm1Prefab, -5, 3.5f);
                Spawn(Squirm1Prefab, -5, -3.5f);
                spawnTimer = 5;
                break;
            case 3:
                Spawn(Squirm1Prefab, 5, 3.5f);
                Spawn(Squirm1Prefab, 5, -3.5f);
                spawnTimer = 5;
                break;
            case 4:
                var x = S();
                var y = S();
                Spawn(Squirm2Prefab, x, y);
                spawnTimer = 5;
                break;
            case 5:
                Spawn(Puke2Prefab, 1, -3);
                spawnTimer = 7.5f;
                break;
        }
    }

    private void Moon()
    {
        var i = RandomInt(6);
        enemyHealthMult = 4;
        Picked("Moon", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs1(15, 0, 1, -3.5f, 6));
                RunCoroutine(SpawnSnuffs1(15, 0, 1, 3.5f, 6));
                spawnTimer = 1;
                break;
            case 1:
                Spawn(Puke1Prefab, -1, 3);
                Spawn(Puke1Prefab, 1, 3);
                spawnTimer = 8;
                break;
            case 2:
                Spawn(Squirm2Prefab, -5, 4);
                Spawn(Squirm2Prefab, -5, -4);
                spawnTimer = 9;
                break;
            case 3:
                Spawn(PukePrefab, -5, -3);
                Spawn(Puke1Prefab, 5, 3);
                spawnTimer = 7.5f;
                break;
            case 4:
                FourCornersLessOne(Squirm1Prefab, 5, 3.5f);
                spawnTimer = 8;
                break;
            case 5:
                Spawn(Puke2Prefab, -1, -3);
                spawnTimer = 7.5f;
                break;
        }
    }

    private void Meteorite()
    {
        var i = RandomInt(12);
        enemyHealthMult = 4;
        Picked("Meteorite", i);
        switch (i)
        {
            case 0:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs(15, 0, 4, Side(3.5f), 2));
                spawnTimer = 1;
                break;
            case 1:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs1(15, 0, 2, Side(3.5f), 6));
                spawnTimer = 1;
                break;
            case 2:
                Spawn(PukePrefab, -1, 3);
                Spawn(PukePrefab, 1, 3);
                Spawn(Squirm1Prefab, -5, 2);
                spawnTimer = 8;
                break;
            case 3:
                Spawn(Puke1Prefab, -1, 3);
                Spawn(Squirm1Prefab, 5, 3);
                spawnTimer = 8.5f;
                break;
            case 4:
                Spawn(Puke1Prefab, 1, -3);
                Spawn(Squirm1Prefab, -5, 3);
                spawnTimer = 8.5f;
                break;
            case 5:
                Spawn(Puke2Prefab, -1, 3);
                Spawn(Puke1Prefab, 1, -3);
                spawnTimer = 7.5f;
                break;
            case 6:
                Spawn(Squirm1Prefab, 5, 0);
                Spawn(SquirmPrefab, -5, 4.5f);
                Spawn(SquirmPrefab, -5, -4.5f);
                spawnTimer = 9.5f;
                break;
            case 7:
                Spawn(SquirmPrefab, -5, Side(4));
                Spawn(Squirm1Prefab, -5, 0);
                spawnTimer = 4.5f;
                break;
            case 8:
                Spawn(Squirm2Prefab, -5, 2);
                Spawn(Squirm2Prefab, -5, -2);
                spawnTimer = 8.5f;
                break;
            case 9:
                if (!SnuffRowAllowed()) return;
                RunCoroutine(SpawnSnuffs(15, -4, 3, GameRandom.Range(-1f, 1f), 3));
                spawnTimer = 6;
                break;
            case 10:
                Spawn(Squirm1Prefab, 5, 5);
                Spawn(Squirm1Prefab, 5, -5);
                Spawn(Squirm1Prefab, -5, 0);
                spawnTimer = 8.5f;
                break;
            case 11:
                Spawn(Puke2Prefab, -5, 3);
                Spawn(Puke1Prefab, 5, 3);
                spawnTimer = 8;
                break;
        }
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

    /// <summary>−1 or 0, evenly.</summary>
    private static int S() => GameRandom.Range(-1, 1);

    /// <summary>−k or +k, evenly.</summary>
    private static float Side(float k) => (2 * S() + 1) * k;

    /// <summary>A whole number from −5 to 5, evenly.</summary>
    private static int N() => GameRandom.Range(-5, 6);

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
