using System.Collections;
using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The run manager of the scene "Main": creates the avatar of the equipped suit, counts and shows the
/// height, names the current level, keeps the play clock and runs the short freezes of enemy hits.
/// Start, in this order:
/// 1. <see cref="SetLauncher"/>;
/// 2. no freeze;
/// 3. the obstacle generator on the same object;
/// 4. the first level's name ("Sky");
/// 5. the play clock from the save record;
/// 6. the best height to beat, as it stands before this run.
/// Each frame: while paused nothing happens; a running freeze counts down in unscaled time and
/// nothing else happens; otherwise, until the avatar is done, the level name follows the height
/// and the clock runs on scaled time. A pause (<see cref="Pause"/>) holds the game as a freeze
/// does, with no end of its own; a hit's freeze it interrupts goes on after <see cref="Resume"/>.
/// </summary>
public sealed class LevelManager : Component, IRunManager
{
    public static readonly Vector3 AvatarStart = new(0, -3.23f, 0);

    /// <summary>The time between the end of a run and its save and report.</summary>
    private const float FinishDelay = 1f;
    /// <summary>The results count-up takes about this many steps.</summary>
    private const float CountSteps = 80f;
    private const float CountStepSeconds = 0.017f;
    // One wait serves every step of the count.
    private static readonly WaitForSeconds CountStepWait = new(CountStepSeconds);


    /// <summary>A new best's height counts up in about this many steps (under a second).</summary>
    private const long HeightCountSteps = 45;

    /// <summary>Runs whose run manager has started since the host was made: a new value is a new run, however its scene was loaded.</summary>
    public static int runsStarted
    {
        get => runsStartedSlot.Value;
        set => runsStartedSlot.Value = value;
    }

    private static readonly ClassWide<int> runsStartedSlot = new(static () => 0);

    public float freezeCounter;
    public GameObject? panel;
    public GameObject? SettingsButton;
    public GameObject? ShopButton;
    public GameObject? toolTip;
    /// <summary>The game's name, the best so far and the next purchase, until the launch.</summary>
    public GameObject? startScreen;
    public LevelData levelData = null!;
    public Text heightText = null!;
    public Text? heightResultsText;
    public Text? deathText;
    public float lastHeight;
    public ObstaclesManager obstaclesManager = null!;
    public Launcher launcher = null!;
    public string levelName = "Sky";
    public float gameTime;

    /// <summary>The record height as it stood when this run began: the line in the shaft and the results' "best".</summary>
    public float bestAtStart;
    public RunRecorder? recorder;
    // The story part of the results page.
    public Text? resultsHeightText;
    public Text? resultsLevelText;
    public Text? resultsBestText;
    public GameObject? newBestBadge;
    public RunChart? runChart;
    public ResultsBurst? burst;
    public RunMoney? runMoney;
    public Text? resultsNextLevelText;
    public Text? resultsPurchaseText;
    public GameObject? resultsDoubled;
    public MissionList? resultsMissions;

    /// <summary>The run is over and the pause before its save and report is running.</summary>
    private bool finishing;

    /// <summary>The money the run earned, as <see cref="AddMoney"/> added it.</summary>
    private long moneyAdded;
    // The height on the page counts up with a new best, in its own characters.
    private readonly char[] heightChars = new char[HeightFormat.MaxChars];
    private readonly char[] moneyChars = new char[MoneyFormat.MaxChars];

    /// <summary>The player paused the run: time stands still until <see cref="Resume"/>.</summary>
    public bool paused { get; private set; }
    private bool frozenWhenPaused;

    // The count-up of the results page.
    private int heightSoFar;
    private float moneyMult;
    private int heightIncrease;

    // The label is rewritten only when the whole number does, in its own characters: the climb makes no strings.
    private long shownHeight = -1;
    private readonly char[] heightLabel = new char[HeightFormat.MaxChars];

    protected override void Start()
    {
        SetLauncher();
        GameFreeze.on = false;
        freezeCounter = 0;
        obstaclesManager = GetComponent<ObstaclesManager>()!;
        levelName = Data.GameData.Current.Levels.Levels[0].Name;
        gameTime = SaveData.saveData!.gameTime;
        bestAtStart = SaveData.saveData.maxHeight;
        recorder = GetComponent<RunRecorder>();
        runsStarted++;
    }

    protected override void Update()
    {
        if (paused) return;
        if (GameFreeze.on)
        {
            freezeCounter -= Time.unscaledDeltaTime;
            if (freezeCounter < 0)
            {
                GameFreeze.on = false;
                Time.timeScale = 1;
            }
            return;
        }
        if (!launcher.GetDone())
        {
            levelName = levelData.GetLevelName(lastHeight);
            gameTime += Time.deltaTime;
        }
    }

    /// <summary>
    /// Creates the avatar of the equipped suit. A record naming no suit we know (a newer build's, or
    /// a damaged one) gets the first suit for this run, so the run can be played; the record keeps its name.
    /// </summary>
    public void SetLauncher()
    {
        var suit = SaveData.saveData!.launcher;
        if (!Suits.IsKnown(suit))
        {
            Log.WarnOnce("unknown-suit", $"the save names the suit \"{suit}\", which this game does not have; this run uses \"{Suits.First}\".");
            suit = Suits.First;
        }
        Instantiate(Suits.Folder + suit, AvatarStart, Quaternion.Identity);
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
    }

    /// <summary>
    /// A freeze ends with its run: a scene load in the middle of a hit's freeze (a demo run cut short
    /// by a key, say) would otherwise leave time standing still with nothing left to lift it.
    /// </summary>
    protected override void OnDestroy()
    {
        paused = false;
        if (!GameFreeze.on) return;
        GameFreeze.on = false;
        Time.timeScale = 1;
    }

    /// <summary>Freezes the game for that many seconds of real time; a new freeze replaces what is left.</summary>
    public void FreezeGame(float freezeCounter)
    {
        this.freezeCounter = freezeCounter;
        GameFreeze.on = true;
        Time.timeScale = 0;
    }

    /// <summary>Stops the game's time: the time scale is 0 and every per-frame rule holds, as in a freeze.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        frozenWhenPaused = GameFreeze.on;
        GameFreeze.on = true;
        Time.timeScale = 0;
    }

    /// <summary>Time runs again, or the hit's freeze the pause came into goes on for what was left of it.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        GameFreeze.on = frozenWhenPaused;
        Time.timeScale = GameFreeze.on ? 0 : 1;
    }

    /// <summary>Adds to the height and shows its whole metres ("1,251 m").</summary>
    public void UpdateHeightText(float addedHeight)
    {
        var shown = (long)MathF.Truncate(lastHeight + addedHeight);
        if (shown != shownHeight)
        {
            shownHeight = shown;
            heightText.SetText(heightLabel.AsSpan(0, HeightFormat.Write(heightLabel, shown)));
        }
        lastHeight += addedHeight;
        runMoney?.Show();
    }

    /// <summary>
    /// At the game over, before anything else of it reaches the disk: the record as the run's end
    /// will leave it, with the run's money and best (<see cref="SaveData.SaveAhead"/>), so they are
    /// kept however the program ends from here on.
    /// </summary>
    public void SaveAhead()
    {
        // The run's last mission rewards are in the record first, so they are on disk with it.
        var goals = GetComponent<MissionTracker>();
        goals?.EndRun(launcher.GetEndCause(), launcher.GetEndedOutOfFuel(), RunMoney());
        SaveData.saveData!.SaveAhead(RunMoney(), lastHeight);
        goals?.SaveProgress();
    }

    /// <summary>The run's money: the height times the multiplier, truncated.</summary>
    private int RunMoney() => (int)(lastHeight * SaveData.saveData!.moneyMultiplier);

    /// <summary>Adds the run's money to the record.</summary>
    public void AddMoney()
    {
        var save = SaveData.saveData!;
        var added = RunMoney();
        save.money += added;
        moneyAdded = added;
        if (Trace.Enabled) Trace.Event("money", Trace.F("added", added), Trace.F("money", save.money));
    }

    /// <summary>Asks the generator to store a ring at that height; only positions above 0 count.</summary>
    public void SetRing(float yPos, short rounds)
    {
        if (yPos <= 0) return;
        obstaclesManager.AddRing(yPos, rounds);
    }

    public float GetLastHeight() => lastHeight;

    public string getLevelName() => levelName;

    public int getLevelCount() => levelData.GetLevelNumber(lastHeight);

    public int GetLevelHeight() => levelData.GetLevelHeight(lastHeight);

    public int GetNextLevelHeight() => levelData.GetNextLevelHeight(lastHeight);

    public void HideSettingsButton() => SettingsButton?.SetActive(false);

    public void HideShopButton() => ShopButton?.SetActive(false);

    public void HideTooltip() => toolTip?.SetActive(false);

    public void HideStartScreen() => startScreen?.SetActive(false);

    public void Launched()
    {
        HideSettingsButton();
        HideShopButton();
        HideTooltip();
        HideStartScreen();
    }

    public void AvatarHit()
    {
        recorder?.Hit();
        MissionTracker.current?.Hit();
    }

    public void EnemyKilled(string kind)
    {
        recorder?.Kill();
        MissionTracker.current?.Kill(kind);
    }

    public void RingCaught() => MissionTracker.current?.Ring();

    public void WallJumped() => MissionTracker.current?.WallJump();

    string IRunManager.LevelName => levelName;

    public void LoadStore()
    {
        Store.AdsManager.adsManager?.triggerAd();
        Host.LoadScene(SceneNames.Store);
    }

    public void LoadSettings() => Host.LoadScene(SceneNames.Settings);

    /// <summary>The next run at once, in a fresh scene: not a trip to the store, so no advert counts it.</summary>
    public void PlayAgain()
    {
        if (Trace.Enabled) Trace.Event("play-again");
        Host.LoadScene(SceneNames.Main);
    }

    /// <summary>The level the run reached, by name.</summary>
    public string ReachedLevel() => levelData.GetLevelName(lastHeight);

    /// <summary>"next: Atmosphere at 2,400 m", or at the top level "the top level: Meteorite".</summary>
    public string NextLevel()
    {
        var reached = levelData.GetLevelName(lastHeight);
        var next = levelData.node?.Next;
        if (next == null) return Data.GameTexts.Format(Data.GameTexts.TopLevel, reached);
        return Data.GameTexts.Format(Data.GameTexts.NextLevel, next.Value.name, HeightFormat.Format(levelData.GetNextLevelHeight(lastHeight)));
    }

    /// <summary>The run's line in the history: what it earned, why it ended, where it got, what was bought before it, its path.</summary>
    private void WriteHistory()
    {
        // A demo run plays in a scratch folder and must not take the player's purchases with it.
        var purchases = Host.Files.InScratch ? [] : RunHistory.TakePurchases();
        var path = recorder != null ? recorder.Track.Path() : [];
        var data = InstalledGame.Data?.Hash;
        RunHistory.Append(Host.Files, new RunHistoryEntry(DateTime.UtcNow, lastHeight, moneyAdded, launcher.GetDeathText(),
            ReachedLevel(), purchases, path, data == Data.DataLoader.OwnDataHash ? null : data));
    }

    /// <summary>
    /// After the run: a blank height label, a second's pause, the best height, a save, the run's
    /// report, the results page. The money and best are on disk from the game over
    /// (<see cref="SaveAhead"/>); a program closed during the pause finishes the run at once
    /// (<see cref="OnApplicationQuit"/>).
    /// </summary>
    public IEnumerator FinishLevel()
    {
        heightText.text = "";
        finishing = true;
        yield return new WaitForSeconds(FinishDelay);
        if (!finishing) yield break;
        Finish();
        StartCoroutine(ShowPage());
    }

    /// <summary>
    /// Closing during the pause after the run does now what the pause would have led to: the run's
    /// save, report and history line, and the results page's spending of the multiplier with its
    /// save, so the next session neither misses the run nor doubles another with it.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!finishing) return;
        Finish();
        var save = SaveData.saveData!;
        save.moneyMultiplier = 1;
        if (lastHeight > save.maxHeight) save.maxHeight = lastHeight;
        save.Save();
    }

    /// <summary>The run's end once the pause is over: the best height, a save, the run's report and its history line.</summary>
    private void Finish()
    {
        finishing = false;
        var save = SaveData.saveData!;
        if (lastHeight > save.maxHeight) save.maxHeight = lastHeight;
        save.Save();
        // The height, each stat's level under its save field's name, the time.
        var values = new List<KeyValuePair<string, object>>(StatTable.All.Length + 2) { new("height_reached", lastHeight) };
        foreach (var stat in StatTable.All) values.Add(new(stat.LevelField, save.StatLevel(stat.Stat)));
        values.Add(new("Time_Played", gameTime));
        Host.Analytics.CustomEvent("Single_Run", values);
        WriteHistory();
    }

    /// <summary>The results page: the multiplier is spent, the record saved, and the money counts up.</summary>
    public IEnumerator ShowPage()
    {
        panel?.SetActive(true);
        heightSoFar = 0;
        var save = SaveData.saveData!;
        moneyMult = save.moneyMultiplier;
        save.moneyMultiplier = 1;
        heightIncrease = CountStep(lastHeight, moneyMult);
        if (lastHeight > save.maxHeight) save.maxHeight = lastHeight;
        var cause = launcher.GetDeathText();
        if (deathText != null) deathText.text = cause;
        var newBest = lastHeight > bestAtStart;
        var level = ReachedLevel();
        ShowStory(level, newBest);
        if (Trace.Enabled)
        {
            Trace.Event("results", Trace.F("deathText", cause), Trace.F("step", heightIncrease), Trace.F("multiplier", moneyMult),
                Trace.F("height", lastHeight), Trace.F("best", bestAtStart), Trace.F("newBest", newBest), Trace.F("level", level));
        }
        save.Save();
        var sound = MainSoundManager.mainSoundManager;
        sound?.PlayLoop(SoundNames.MoneyLoop);
        while (true)
        {
            var total = lastHeight * moneyMult;
            if (heightSoFar >= (int)total)
            {
                sound?.StopLoop(SoundNames.MoneyLoop);
                MainSoundManager.playSound(SoundNames.Beep);
                yield break;
            }
            heightSoFar += heightIncrease;
            if (total < heightSoFar) heightSoFar = (int)total;
            heightResultsText?.SetText(moneyChars.AsSpan(0, MoneyFormat.Write(moneyChars, heightSoFar)));
            yield return CountStepWait;
        }
    }

    /// <summary>How far the run got, against the best before it, and the chart of why it ended.</summary>
    private void ShowStory(string level, bool newBest)
    {
        if (resultsLevelText != null) resultsLevelText.text = level.ToUpperInvariant();
        if (resultsBestText != null) resultsBestText.text = bestAtStart > 0 ? Data.GameTexts.Format(Data.GameTexts.ResultsBestBefore, HeightFormat.Format(bestAtStart)) : Data.GameTexts.Get(Data.GameTexts.ResultsNoBest);
        if (resultsNextLevelText != null) resultsNextLevelText.text = NextLevel();
        if (resultsPurchaseText != null) resultsPurchaseText.text = Store.UpgradeOffer.Line(SaveData.saveData!);
        resultsDoubled?.SetActive(moneyMult > 1);
        if (resultsMissions != null && GetComponent<MissionTracker>() is { } tracker) resultsMissions.ShowRun(tracker);
        newBestBadge?.SetActive(newBest);
        if (InstalledGame.Options.Daily is { } daily) ShowDaily(daily);
        if (recorder != null) runChart?.Show(recorder.Track, lastHeight);
        if (newBest && InstalledGame.Options.Daily == null) StartCoroutine(CelebrateBest());
        else ShowHeight(HeightFormat.Metres(lastHeight));
    }

    /// <summary>The results card's coin before the money, which a daily climb does not pay.</summary>
    public const string MoneyIconName = "MoneyIcon";

    /// <summary>A daily climb's page: the day and its height where the offer stands, the best day where the best does; no money, no career best.</summary>
    private void ShowDaily(DailyPage daily)
    {
        if (resultsPurchaseText != null) resultsPurchaseText.text = daily.Result(lastHeight);
        if (resultsBestText != null) resultsBestText.text = daily.BestDay(lastHeight);
        newBestBadge?.SetActive(false);
        if (heightResultsText?.transform.Parent is not { } card) return;
        heightResultsText.gameObject.SetActive(false);
        foreach (var child in card.Children)
        {
            if (child.GameObject.Name == MoneyIconName) child.GameObject.SetActive(false);
        }
    }

    private void ShowHeight(double metres)
    {
        if (resultsHeightText == null) return;
        resultsHeightText.SetText(heightChars.AsSpan(0, HeightFormat.Write(heightChars, metres)));
    }

    /// <summary>A new best: the height counts up from nothing, then the fanfare and the burst.</summary>
    private IEnumerator CelebrateBest()
    {
        var metres = HeightFormat.Metres(lastHeight);
        var whole = (long)metres;
        var step = Math.Max(1, whole / HeightCountSteps);
        for (long shown = 0; shown < whole; shown += step)
        {
            ShowHeight(shown);
            yield return CountStepWait;
        }
        ShowHeight(metres);
        MainSoundManager.playSound(SoundNames.NewBest);
        burst?.Play();
    }

    /// <summary>The count-up's step, worked in single precision as the results page always has.</summary>
    internal static int CountStep(float height, float multiplier)
    {
        var r = 1f - multiplier * (1f / height);
        var q = (r * r - 1f) / (r - 1f);
        if (float.IsNaN(q)) q = 0;
        var step = (int)q * (int)(height * multiplier / CountSteps);
        return step <= 1 ? 1 : step;
    }
}
