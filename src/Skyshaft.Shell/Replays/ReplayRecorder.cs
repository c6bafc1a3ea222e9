using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Run;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// Records each run as a <see cref="Replay"/>. A run begins when the run scene is built: the
/// recorder then takes the save record and the progress record (as they stand in memory), the ring
/// file, the run history and the player's settings, and from then
/// on every frame's delta time and the input the game sees. The recording ends a few seconds
/// after the run ends (the results page has counted up by then), when the scene is left, or when
/// the session closes; a run that never launched, or that the start screen's demo played, is
/// not kept.
/// </summary>
/// <param name="dataHash">The hash of the game data the session plays on (<see cref="GameDataHash"/>).</param>
internal sealed class ReplayRecorder(GameHost host, ReplayLibrary library, string dataHash)
{
    /// <summary>The data files a run reads as it plays, kept with its replay.</summary>
    public static readonly string[] DataFileNames = [SaveData.FileName, RingFile.FileName, RunHistory.FileName, "/" + PlayerSettings.FileName, Goals.PlayerProgress.FileName];

    /// <summary>Seconds of the results page kept after the run ends.</summary>
    public const float ResultsTail = 4f;

    private readonly ReplayFrameWriter writer = new();
    private ReplayFrameWriter? frames;
    private int seed;
    private string scene = "";
    private DateTime startedAt;
    private List<ReplayDataFile> dataFiles = [];
    private ReplayDataFile? onlyFile;
    private int width, height;
    private Launcher? avatar;
    private LevelManager? manager;
    private bool launched, done, demo;
    private float reached, tail;
    private string cause = "";

    /// <summary>Told in the frame the run being recorded launches.</summary>
    public Action? Launched { get; set; }

    /// <summary>Told of each run's replay as it is kept, with the cause its results page named ("" for a run left halfway).</summary>
    public Action<Replay, string>? Kept { get; set; }

    public ReplayLibrary Library => library;

    /// <summary>The hash of the game data the session's runs play on.</summary>
    public string DataHash { get; private set; } = dataHash;

    /// <summary>The runs from now on play on other data (a live reload between runs).</summary>
    public void UseDataHash(string hash) => DataHash = hash;

    /// <summary>The file of the run kept last in this session, or null.</summary>
    public string? LastKept { get; private set; }

    /// <summary>The last run's replay could not be written (a full disk, say): runs are not being kept now.</summary>
    public bool KeepFailed { get; private set; }

    /// <summary>A run is being recorded.</summary>
    public bool Recording => frames != null;

    /// <summary>The run being recorded will be kept when it ends: it launched, and it is the player's.</summary>
    public bool WouldKeep => frames != null && launched && !demo;

    /// <summary>The run being recorded has ended (its results are showing).</summary>
    public bool RunEnded => frames != null && done;

    /// <summary>A run is being recorded to be kept, or its replay is being written: it is the last run.</summary>
    public bool Keeping => WouldKeep || writing != null;

    /// <summary>That run (<see cref="Keeping"/>) has ended, so it can be the best one.</summary>
    public bool KeepingEnded => RunEnded || writing is { Finished: true };

    /// <summary>The replay queued on the data folder's writer and not yet heard back from.</summary>
    private Replay? writing;

    /// <summary>The data files of the run being recorded, as they stood at its start.</summary>
    public IReadOnlyList<ReplayDataFile> RunDataFiles => dataFiles;

    /// <summary>Starts recording a run in the scene about to be built, from the run's own seed.</summary>
    public void Begin(int runSeed, string sceneName)
    {
        End(leftScene: true);
        seed = runSeed;
        scene = sceneName;
        startedAt = DateTime.UtcNow;
        dataFiles = [];
        if (onlyFile != null) dataFiles.Add(onlyFile);
        foreach (var name in onlyFile != null ? [] : DataFileNames)
        {
            var bytes = name switch
            {
                SaveData.FileName when SaveData.saveData != null => SaveData.saveData.Snapshot(),
                // As it stands in memory: the missions the run will count, as the player saw them.
                Goals.PlayerProgress.FileName when !host.Files.InScratch => Goals.PlayerProgress.For(host.Files).Snapshot(),
                // The best runs only: all the replayed run reads of its history (its ghost, the best before it).
                RunHistory.FileName => RunHistory.BestRunsFile(host.Files),
                _ => ReadFile(name),
            };
            if (bytes != null) dataFiles.Add(new ReplayDataFile(name, bytes));
        }
        width = Screen.width;
        height = Screen.height;
        avatar = null;
        manager = null;
        launched = done = demo = false;
        reached = tail = 0;
        cause = "";
        writer.Reset();
        frames = writer;
    }

    /// <summary>The replays carry this file alone, none of the data folder's (a daily climb's description).</summary>
    public void CarryOnly(ReplayDataFile file) => onlyFile = file;

    /// <summary>The frame's input as the game is about to see it.</summary>
    public void Frame(float delta, bool real, InputState input)
    {
        if (frames == null) return;
        // A demo plays into a scratch folder: it is not the player's run.
        if (host.Files.InScratch) demo = true;
        frames.Write(delta, real, input, Screen.width, Screen.height);
    }

    /// <summary>After each frame: follows the run to its end.</summary>
    public void AfterFrame(float delta)
    {
        if (frames == null) return;
        if (avatar == null || avatar.gameObject.IsDestroyed) avatar = host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (manager == null || manager.gameObject.IsDestroyed) manager = host.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        if (avatar != null)
        {
            if (!launched && avatar.GetLaunched() && !demo)
            {
                launched = true;
                Launched?.Invoke();
            }
            launched |= avatar.GetLaunched();
            if (!done && avatar.GetDone()) cause = avatar.GetEndCause();
            done |= avatar.GetDone();
        }
        if (manager != null) reached = manager.GetLastHeight();
        if (!done) return;
        tail += delta;
        if (tail >= ResultsTail) End(leftScene: false);
    }

    /// <summary>Ends the recording and keeps it; <paramref name="leftScene"/>: the last frame left the run's scene, so it is not part of it.</summary>
    public void End(bool leftScene)
    {
        if (frames == null) return;
        var recorded = frames;
        frames = null;
        if (leftScene) recorded.DropLast();
        if (!launched || demo) return;
        var replay = new Replay
        {
            GameVersion = Product.Version,
            GameplayVersion = GameplayVersion.Current,
            DataHash = DataHash,
            Seed = seed,
            Scene = scene,
            StartedAt = startedAt,
            Width = width,
            Height = height,
            DataFiles = dataFiles,
            Reached = reached,
            Finished = done,
            FrameCount = recorded.Count,
            Frames = recorded.ToArray(),
        };
        Kept?.Invoke(replay, done ? cause : "");
        // Packed and written on the data folder's writer; the shelf hears of the file once it is there.
        string? path = null;
        writing = replay;
        host.Files.Writes.Add(
            () => path = library.Add(replay),
            done: () =>
            {
                if (writing == replay) writing = null;
                LastKept = path;
                KeepFailed = false;
            },
            failed: e =>
            {
                if (writing == replay) writing = null;
                KeepFailed = true;
                Log.WarnOnce("replay-save", $"the run's replay could not be kept in {library.Folder}: {host.Files.Describe(e, library.Folder)}");
            });
        // Told in the frame it was asked for, so a trace is the same however long the disk takes.
        if (Trace.Enabled) Trace.Event("replay-saved", Trace.F("frames", replay.FrameCount), Trace.F("height", replay.Reached));
    }

    /// <summary>Waits for the data folder's queued writes (this run's replay among them) and hears how they went.</summary>
    public void FinishWrites() => host.Files.Writes.Drain();

    private byte[]? ReadFile(string name)
    {
        try
        {
            return host.Files.Exists(name) ? host.Files.ReadAllBytes(name) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
