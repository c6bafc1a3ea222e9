using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Run;
using Skyshaft.Store;

namespace Skyshaft.Game;

/// <summary>
/// Every class-wide field of the game as one host left it: the data in force, the save record, the progress record, the advert manager
/// with its trips and reward, the purchases held for the run history, the options and settings, the freeze,
/// the sound managers and the overlay. Another host (a watched replay) starts them afresh; giving
/// them back lets the first host play on as if it had never stood aside.
/// </summary>
public sealed class GameClassState
{
    private readonly InstallOptions options = InstalledGame.Options;
    private readonly Data.DataSet data = InstalledGame.Data;
    private readonly PlayerSettings player = PlayerSettings.current;
    private readonly SaveData? saveData = SaveData.saveData;
    private readonly Goals.PlayerProgress? progress = Goals.PlayerProgress.current;
    private readonly MissionTracker? missionTracker = MissionTracker.current;
    private readonly (string, byte[])? lastSaveWritten = SaveFiles.LastWritten;
    private readonly AdsManager? adsManager = AdsManager.adsManager;
    private readonly bool gameFreeze = GameFreeze.on;
    private readonly int runsStarted = LevelManager.runsStarted;
    private readonly float enemyHealthMult = ObstaclesManager.enemyHealthMult;
    private readonly MainSoundManager.ClassState mainSounds = MainSoundManager.KeepClassState();
    private readonly StoreSoundManager.ClassState storeSounds = StoreSoundManager.KeepClassState();
    private readonly ScreenOverlay? overlay = ScreenOverlay.KeepClassState();
    private readonly (RunPurchase[], RunHistory.History?) history = RunHistory.KeepClassState();
    private readonly RunTrack? spareTrack = RunRecorder.KeepClassState();

    private GameClassState() { }

    /// <summary>The game's class-wide fields as they stand now, between frames.</summary>
    public static GameClassState Keep() => new();

    /// <summary>Puts every field back as <see cref="Keep"/> found it.</summary>
    public void Restore()
    {
        SkyshaftGame.RestoreInstall(options, data);
        PlayerSettings.current = player;
        SaveData.saveData = saveData;
        Goals.PlayerProgress.current = progress;
        MissionTracker.current = missionTracker;
        SaveFiles.LastWritten = lastSaveWritten;
        AdsManager.adsManager = adsManager;
        GameFreeze.on = gameFreeze;
        LevelManager.runsStarted = runsStarted;
        ObstaclesManager.enemyHealthMult = enemyHealthMult;
        MainSoundManager.RestoreClassState(mainSounds);
        StoreSoundManager.RestoreClassState(storeSounds);
        ScreenOverlay.RestoreClassState(overlay);
        RunHistory.RestoreClassState(history);
        RunRecorder.RestoreClassState(spareTrack);
    }
}
