using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back: its files go to a scratch data folder of their own (the
/// player's save, rings and history stay untouched, and the folder is deleted afterwards), the
/// session starts from its seed, and each frame takes the recorded delta time, view size and
/// input. In the window the player's own keys set the speed (1×, 2×, 4×) and pause; they and the
/// pointer never reach the game. A watched replay starts at the run's first tap (half a second
/// before it): the frames before it, a player reading the start screen, are all played, so the
/// replay stays exact, but at once and unseen (<see cref="IdleFrames"/>).
/// </summary>
internal sealed class ReplayPlayback : IDisposable
{
    public static readonly string[] PauseKeys = [KeyName.Space, KeyName.Pause];
    /// <summary>The keys of 1×, 2× and 4×.</summary>
    public static readonly string[] SpeedKeys = [KeyName.One, KeyName.Two, KeyName.Four];
    public const string BackKey = KeyName.Escape;
    /// <summary>How traces show the scratch folder, which is new for every play.</summary>
    public const string ShownFolder = "<replay>";
    /// <summary>Recorded frames shown before the first tap, so the viewer sees it coming.</summary>
    public const int LeadFrames = 30;

    private readonly ReplayFrameReader reader;

    private ReplayPlayback(Replay replay, string path, string scratch)
    {
        Replay = replay;
        Path = path;
        Scratch = scratch;
        reader = new ReplayFrameReader(replay.Frames, replay.FrameCount);
        IdleFrames = Math.Max(0, FirstTap(replay) - LeadFrames);
    }

    /// <summary>The recorded frames before the one shown first: the idle start screen up to half a second before the first tap.</summary>
    public int IdleFrames { get; }

    /// <summary>The index of the first frame with a pointer release or a lifted touch (the frame count when there is none).</summary>
    private static int FirstTap(Replay replay)
    {
        var scan = new ReplayFrameReader(replay.Frames, replay.FrameCount);
        var state = new InputState();
        for (var i = 0; scan.Next(); i++)
        {
            state.Clear();
            scan.Fill(state);
            if (state.MouseReleased) return i;
            foreach (var touch in state.Touches)
            {
                if (touch.Phase is TouchPhase.Ended) return i;
            }
        }
        return replay.FrameCount;
    }

    public Replay Replay { get; }
    public string Path { get; }
    /// <summary>The data folder the replay plays in.</summary>
    public string Scratch { get; }

    /// <summary>Recorded frames per shown frame: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    /// <summary>Every recorded frame has been played.</summary>
    public bool Ended => reader.AtEnd;
    public int FramesPlayed => reader.Read;
    /// <summary>The viewer asked to leave (Back, or Escape).</summary>
    public bool BackRequested { get; private set; }

    /// <summary>The window's view in pixels, when it differs from the recorded size the game is drawn at; the viewer's pointer is in it.</summary>
    public (int Width, int Height)? ViewerSize { get; set; }

    /// <summary>Where "Back" is drawn at the end, in view pixels from the top left; set by the banner.</summary>
    internal Rect BackButton { get; set; }

    /// <summary>
    /// Reads <paramref name="path"/> to be played by a game started with <paramref name="given"/>
    /// and sets up its scratch data folder; a <see cref="ReplayException"/> says why it cannot.
    /// </summary>
    public static ReplayPlayback Open(string path, RunOptions given)
    {
        var replay = Replays.Replay.Load(path);
        var name = System.IO.Path.GetFileName(path);
        var data = Data.DataLoader.Load(given.AssetRoot ?? Platform.Rendering.AssetStore.FindDefaultRoot(), given.ResolveModsDir());
        var daily = DailyOf(replay, name);
        if (replay.OtherData(data.Hash, name) is { } other)
            throw new ReplayException(daily != null ? $"{Shell.Daily.DailyClimb.Title(daily.Value.Date)}: {other}" : other);
        if (replay.FrameCount == 0) throw new ReplayException($"{name} holds no frames: there is nothing to play");
        // Every frame is read once up front, so a damaged one is found before the replay starts.
        var check = new ReplayFrameReader(replay.Frames, replay.FrameCount);
        while (check.Next()) { }
        string? scratch = null;
        try
        {
            scratch = Platform.Files.DataFolder.NewScratchFolder(Product.Identity);
            var files = new Platform.Files.DataFolder(scratch);
            // A daily climb plays from the save record its loadout makes, as it did when recorded.
            if (daily != null) files.WriteAtomic(Data.SaveData.FileName, Shell.Daily.DailyClimb.RecordBytes(daily.Value.Loadout, data.Data));
            // Only the files a run reads, by their own names: a file cannot put anything elsewhere.
            else
            {
                foreach (var f in replay.DataFiles)
                {
                    if (Array.IndexOf(ReplayRecorder.DataFileNames, f.Name) >= 0) files.WriteAtomic(f.Name, f.Bytes);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (scratch != null) TryDelete(scratch);
            throw new ReplayException($"cannot set up a folder to play the replay in: {e.Message}");
        }
        return new ReplayPlayback(replay, path, scratch) { Day = daily, DayLoadout = data.Data.Daily };
    }

    /// <summary>The daily climb a replay carries (its date and loadout), else null.</summary>
    private static (DateOnly Date, Data.DailyFile Loadout, bool Practice)? DailyOf(Replay replay, string name)
    {
        var file = replay.DataFiles.FirstOrDefault(f => f.Name == Shell.Daily.DailyClimb.ReplayFileName);
        if (file == null) return null;
        try
        {
            return Shell.Daily.DailyClimb.ReadReplayFile(file.Bytes);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayException($"{name} is a damaged replay ({e.Message})");
        }
    }

    /// <summary>The daily climb this replay is of, else null.</summary>
    public (DateOnly Date, Data.DailyFile Loadout, bool Practice)? Day { get; private init; }

    /// <summary>The loadout of the daily climb in force here, which a daily replay must have been played with.</summary>
    private Data.DailyFile? DayLoadout { get; init; }

    /// <summary>
    /// What a daily replay proves, once played to <paramref name="height"/>: "Daily climb, 2 Jan:
    /// 1,234 m, checked" when it is the day's seed and loadout and it climbed to the height it
    /// claims; otherwise the same title and why it is not checked. Null for a replay of the career.
    /// </summary>
    public (string Line, bool Checked)? DailyVerdict(float height)
    {
        if (Day is not var (date, loadout, practice)) return null;
        // A practice run says so: only the day's attempt is its score.
        var title = practice ? Data.GameTexts.Format(Data.GameTexts.DailyPracticeTitle, Shell.Daily.DailyClimb.Title(date)) : Shell.Daily.DailyClimb.Title(date);
        string? wrong =
            Replay.Seed != Shell.Daily.DailyClimb.SeedOf(date) ? "its seed is not the day's"
            : !Shell.Daily.DailyClimb.Same(loadout, DayLoadout!) ? $"its loadout is not the day's ({Shell.Daily.DailyClimb.Describe(DayLoadout!)})"
            : !Ended ? "it was not played to its end"
            : height != Replay.Reached ? $"it climbs to {Data.HeightFormat.Format(height)}, not the {Data.HeightFormat.Format(Replay.Reached)} it claims"
            : null;
        return wrong == null ? ($"{title}: {Data.HeightFormat.Format(height)}, checked", true) : ($"{title}: not checked: {wrong}", false);
    }

    /// <summary>The session's options: the replay's seed and scene, its scratch folder, no recording.</summary>
    public RunOptions SessionOptions(RunOptions given) => new()
    {
        Daily = Day?.Date,
        DataDir = Scratch,
        Seed = Replay.Seed,
        Scene = Replay.Scene,
        Window = given.Window,
        Fullscreen = given.Fullscreen,
        Mute = given.Mute,
        Trace = given.Trace,
        TraceUi = given.TraceUi,
        Frames = given.Frames,
        Captures = given.Captures,
        Headless = given.Headless,
        AudioOut = given.AudioOut,
        AssetRoot = given.AssetRoot,
        // The replay plays on the player's mods, which its hash was checked against, not its scratch folder's.
        ModsDir = given.ResolveModsDir(),
        AttractAfter = 0,
        Record = false,
        Replay = given.Replay,
    };

    /// <summary>Moves to the next recorded frame and sets the view to its size; false at the end.</summary>
    public bool Next(out float delta, out bool real)
    {
        if (!reader.Next())
        {
            delta = 0;
            real = false;
            return false;
        }
        delta = reader.Delta;
        real = reader.Real;
        Screen.SetSize(reader.Width, reader.Height);
        return true;
    }

    /// <summary>The frame's input for the game: what was recorded.</summary>
    public void Fill(InputState game) => reader.Fill(game);

    /// <summary>The viewer's own keys and pointer: speed, pause and Back.</summary>
    public void Control(InputState viewer)
    {
        foreach (var key in viewer.KeysPressed)
        {
            if (Array.IndexOf(PauseKeys, key) >= 0) Paused = !Paused;
            else if (string.Equals(key, BackKey, StringComparison.OrdinalIgnoreCase)) BackRequested = true;
            else
            {
                for (var i = 0; i < SpeedKeys.Length; i++)
                {
                    if (key == SpeedKeys[i])
                    {
                        Speed = 1 << i;
                        Paused = false;
                    }
                }
            }
        }
        if (Ended && viewer.MouseReleased && BackButton.width > 0)
        {
            // The pointer's origin is the bottom left; the button's the top left.
            var p = viewer.MousePosition;
            if (ViewerSize is { } v) p *= new System.Numerics.Vector2(Screen.width / (float)v.Width, Screen.height / (float)v.Height);
            var y = Screen.height - p.Y;
            var b = BackButton;
            if (p.X >= b.x && p.X <= b.x + b.width && y >= b.y && y <= b.y + b.height) BackRequested = true;
        }
    }

    public void Dispose() => TryDelete(Scratch);

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the replay's scratch folder {dir} could not be removed: {e.Message}");
        }
    }
}
