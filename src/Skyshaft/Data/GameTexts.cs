namespace Skyshaft.Data;

/// <summary>
/// The game's own words from the text file's "lines", by key. Every key the game uses is listed
/// here once (<see cref="Keys"/>; the upgrades' own come from <see cref="StatTable"/>); the data check
/// wants each in the file and no other, so a new text is a line in texts.json and a key here.
/// </summary>
public static class GameTexts
{
    // Why a run ended, as the results page says it.
    public const string OutOfFuel = "outOfFuel";
    public const string GaveUp = "gaveUp";
    public const string EnemyKill = "enemyKill";
    public const string BlastKill = "blastKill";

    // The store's buttons and labels.
    public const string Max = "max";
    public const string Locked = "locked";
    public const string Equip = "equip";
    public const string Equipped = "equipped";

    // The settings' switches and the keys' one-word answers.
    public const string On = "on";
    public const string Off = "off";
    public const string SoundOff = "soundOff";
    public const string SoundOn = "soundOn";
    public const string Fullscreen = "fullscreen";
    public const string Windowed = "windowed";

    // The settings screen.
    public const string Back = "back";
    public const string SettingsTitle = "settingsTitle";
    public const string Music = "music";
    public const string Effects = "effects";
    public const string ClearData = "clearData";
    public const string ClearTitle = "clearTitle";
    public const string ClearWarning = "clearWarning";
    public const string Cancel = "cancel";
    public const string Clear = "clear";

    // The HUD, the start screen, the results page and the store's rows: the numbers put into words.
    public const string StoreButton = "storeButton";
    public const string EarnedPrefix = "earnedPrefix";
    public const string MoneyDoubled = "moneyDoubled";
    public const string StartBest = "startBest";
    public const string OfferOne = "offerOne";
    public const string OfferMany = "offerMany";
    public const string OfferMoreFor = "offerMoreFor";
    public const string OfferAllBought = "offerAllBought";
    public const string NextLevel = "nextLevel";
    public const string TopLevel = "topLevel";
    public const string LevelNumber = "levelNumber";
    public const string ChartFrom = "chartFrom";
    public const string ChartAxis = "chartAxis";
    public const string TipMark = "tipMark";

    // The missions' card and banner.
    public const string MissionRank = "missionRank";
    public const string MissionDone = "missionDone";
    public const string MissionComplete = "missionComplete";
    public const string MissionRankRaised = "missionRankRaised";

    // The results page and the pause card.
    public const string ResultsTitle = "resultsTitle";
    public const string NewBest = "newBest";
    public const string PlayAgain = "playAgain";
    public const string SettingsButton = "settingsButton";
    public const string WatchRun = "watchRun";
    public const string WatchBest = "watchBest";
    public const string ChartTitle = "chartTitle";
    public const string ChartKeySpeed = "chartKeySpeed";
    public const string ChartKeyFuel = "chartKeyFuel";
    public const string ChartKeyHealth = "chartKeyHealth";
    public const string ChartKeyHit = "chartKeyHit";
    public const string ChartKeyKill = "chartKeyKill";
    public const string Paused = "paused";
    public const string Resume = "resume";
    public const string QuitRun = "quitRun";

    // The store's top row, its offer and the run history.
    public const string Runs = "runs";
    public const string UpgradesTitle = "upgradesTitle";
    public const string WatchAdvert = "watchAdvert";
    public const string HistoryTitle = "historyTitle";
    public const string HistoryKey = "historyKey";
    public const string HistoryWatchLast = "historyWatchLast";
    public const string HistoryWatchBest = "historyWatchBest";

    // The advert's card.
    public const string AdvertTag = "advertTag";
    public const string AdvertClose = "advertClose";
    public const string AdvertSkip = "advertSkip";
    public const string AdvertContinue = "advertContinue";
    public const string AdvertRewardIn = "advertRewardIn";
    public const string AdvertEndsIn = "advertEndsIn";
    public const string AdvertRewardEarned = "advertRewardEarned";
    public const string AdvertNewLook = "advertNewLook";
    public const string AdvertSuit = "advertSuit";
    public const string AdvertWhere = "advertWhere";

    // The shell's banners over a demo and a replay.
    public const string Demo = "demo";
    public const string DemoHint = "demoHint";
    public const string Replay = "replay";
    public const string ReplayKeys = "replayKeys";
    public const string ReplayBack = "replayBack";
    public const string ReplaySpeed = "replaySpeed";

    // The achievements' toast and page, and the statistics page.
    public const string AchievementUnlocked = "achievementUnlocked";
    public const string AchievementsTitle = "achievementsTitle";
    public const string AchievementsCount = "achievementsCount";
    public const string StatsTitle = "statsTitle";
    public const string TapToClose = "tapToClose";
    public const string StatRuns = "statRuns";
    public const string StatTime = "statTime";
    public const string StatHeight = "statHeight";
    public const string StatBest = "statBest";
    public const string StatRunMoney = "statRunMoney";
    public const string StatMissionMoney = "statMissionMoney";
    public const string StatSpent = "statSpent";
    public const string StatRings = "statRings";
    public const string StatWallJumps = "statWallJumps";
    public const string StatHits = "statHits";
    public const string StatMissions = "statMissions";
    public const string StatDeaths = "statDeaths";
    public const string StatKills = "statKills";
    public const string StatLevels = "statLevels";
    public const string AchievementsMore = "achievementsMore";

    // The daily climb: the start screen's button, its pages' words and the days' lines.
    public const string DailyClimb = "dailyClimb";
    public const string DailyBack = "dailyBack";
    public const string DailyTitle = "dailyTitle";
    public const string DailyModdedTitle = "dailyModdedTitle";
    public const string DailyPracticeTitle = "dailyPracticeTitle";
    public const string DailyStatusModded = "dailyStatusModded";
    public const string DailyStatusPractice = "dailyStatusPractice";
    public const string DailyStatusCounts = "dailyStatusCounts";
    public const string DailyDaysNone = "dailyDaysNone";
    public const string DailyDays = "dailyDays";
    public const string DailyBestDay = "dailyBestDay";
    public const string DailyResult = "dailyResult";
    public const string DailyResultModded = "dailyResultModded";
    public const string DailyResultPractice = "dailyResultPractice";
    public const string DailyToday = "dailyToday";
    public const string DailyTodayLeft = "dailyTodayLeft";
    public const string DailyTodayNone = "dailyTodayNone";
    public const string DailyDayLine = "dailyDayLine";
    public const string DailyLeftEarly = "dailyLeftEarly";

    // The store's suits heading and the run history's lines.
    public const string SuitsTitle = "suitsTitle";
    public const string SuitsUpgradesDone = "suitsUpgradesDone";
    public const string HistoryNone = "historyNone";
    public const string HistoryBest = "historyBest";
    public const string HistoryLast = "historyLast";

    // The statistics page's numbers in words.
    public const string StatHoursMinutes = "statHoursMinutes";
    public const string StatMinutesSeconds = "statMinutesSeconds";
    public const string StatMissionsRank = "statMissionsRank";
    public const string StatNoDeaths = "statNoDeaths";

    // The results page's best before the run, and the first run's tip.
    public const string ResultsBestBefore = "resultsBestBefore";
    public const string ResultsNoBest = "resultsNoBest";
    public const string FirstTip = "firstTip";

    // What the start screen says of a save record or a progress file that could not be read, and
    // the line at the foot while saves fail (the reason after it is the data folder's own words).
    public const string SaveMissingRestored = "saveMissingRestored";
    public const string SaveUnreadableRestored = "saveUnreadableRestored";
    public const string SaveUnreadableKept = "saveUnreadableKept";
    public const string SaveUnreadableLeft = "saveUnreadableLeft";
    public const string SaveUnreadableInTheWay = "saveUnreadableInTheWay";
    public const string SaveNotSaving = "saveNotSaving";
    public const string ProgressMissingRestored = "progressMissingRestored";
    public const string ProgressUnreadableRestored = "progressUnreadableRestored";
    public const string ProgressUnreadableKept = "progressUnreadableKept";
    public const string ProgressUnreadableLeft = "progressUnreadableLeft";

    /// <summary>The lines that take numbers or names ({0}, {1}): how many each is given; the check refuses one that asks for more.</summary>
    public static readonly Dictionary<string, int> FormatArguments = new(StringComparer.Ordinal)
    {
        [OfferMany] = 1, [OfferMoreFor] = 2, [NextLevel] = 2, [TopLevel] = 1, [LevelNumber] = 2,
        [MissionRank] = 1, [MissionDone] = 1, [MissionRankRaised] = 1, [AchievementUnlocked] = 1, [AchievementsCount] = 2, [AchievementsMore] = 1,
        [AdvertSuit] = 1, [ReplaySpeed] = 1,
        [HistoryBest] = 3, [HistoryLast] = 2, [StatHoursMinutes] = 2, [StatMinutesSeconds] = 2, [StatMissionsRank] = 2, [ResultsBestBefore] = 1, [DailyTitle] = 1, [DailyModdedTitle] = 1, [DailyPracticeTitle] = 1, [DailyBestDay] = 2, [DailyResult] = 2, [DailyResultModded] = 2, [DailyResultPractice] = 2, [DailyToday] = 1, [DailyTodayLeft] = 1, [DailyDayLine] = 2,
        [SaveMissingRestored] = 1, [SaveUnreadableRestored] = 1, [SaveUnreadableKept] = 1, [SaveNotSaving] = 1,
        [ProgressMissingRestored] = 1, [ProgressUnreadableRestored] = 1, [ProgressUnreadableKept] = 1,
    };

    public static readonly string[] Keys =
    [
        OutOfFuel, GaveUp, EnemyKill, BlastKill,
        Max, Locked, Equip, Equipped,
        On, Off, SoundOff, SoundOn, Fullscreen, Windowed,
        Back, SettingsTitle, Music, Effects,
        ClearData, ClearTitle, ClearWarning, Cancel, Clear,
        StoreButton, EarnedPrefix, MoneyDoubled, StartBest, OfferOne, OfferMany, OfferMoreFor, OfferAllBought,
        NextLevel, TopLevel, LevelNumber, ChartFrom, ChartAxis, TipMark,
        MissionRank, MissionDone, MissionComplete, MissionRankRaised,
        ResultsTitle, NewBest, PlayAgain, SettingsButton, WatchRun, WatchBest,
        ChartTitle, ChartKeySpeed, ChartKeyFuel, ChartKeyHealth, ChartKeyHit, ChartKeyKill, Paused, Resume, QuitRun,
        Runs, UpgradesTitle, WatchAdvert, HistoryTitle, HistoryKey, HistoryWatchLast, HistoryWatchBest,
        AdvertTag, AdvertClose, AdvertSkip, AdvertContinue, AdvertRewardIn, AdvertEndsIn, AdvertRewardEarned, AdvertNewLook, AdvertSuit, AdvertWhere,
        Demo, DemoHint, Replay, ReplayKeys, ReplayBack, ReplaySpeed,
        AchievementUnlocked, AchievementsTitle, AchievementsCount, StatsTitle, TapToClose,
        StatRuns, StatTime, StatHeight, StatBest, StatRunMoney, StatMissionMoney, StatSpent, StatRings, StatWallJumps, StatHits, StatMissions, StatDeaths, StatKills, StatLevels, AchievementsMore,
        DailyClimb, DailyBack, DailyTitle, DailyModdedTitle, DailyPracticeTitle, DailyStatusModded, DailyStatusPractice, DailyStatusCounts, DailyDaysNone, DailyDays, DailyBestDay, DailyResult, DailyResultModded, DailyResultPractice, DailyToday, DailyTodayLeft, DailyTodayNone, DailyDayLine, DailyLeftEarly,
        SuitsTitle, SuitsUpgradesDone, HistoryNone, HistoryBest, HistoryLast, StatHoursMinutes, StatMinutesSeconds, StatMissionsRank, StatNoDeaths, ResultsBestBefore, ResultsNoBest, FirstTip,
        SaveMissingRestored, SaveUnreadableRestored, SaveUnreadableKept, SaveUnreadableLeft, SaveUnreadableInTheWay, SaveNotSaving,
        ProgressMissingRestored, ProgressUnreadableRestored, ProgressUnreadableKept, ProgressUnreadableLeft,
        // What a run ended by each kind of enemy says, named by the enemy kinds.
        .. EnemyKinds.KillTexts,
        // Each upgrade's title, tip and unit, named by the stat table.
        .. StatTable.TextKeys,
        // Each switch's label on the Settings screen, named by the settings table.
        .. PlayerSettings.Switches.Select(s => s.LabelKey),
    ];

    /// <summary>A line that takes numbers or names, filled in (invariant culture).</summary>
    public static string Format(string key, params ReadOnlySpan<object?> values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), values);

    /// <summary>The text of a key in the data in force (the check has seen that every key is there).</summary>
    public static string Get(string key) => GameData.Current.Texts.Lines.TryGetValue(key, out var text) ? text : key;
}
