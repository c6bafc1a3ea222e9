using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// Keeps the run's <see cref="RunTrack"/>: from the launch to the end of the run, ten samples a
/// second of scaled time (a hit's freeze stops its clock as it stops the climb), and the height of
/// every hit the avatar takes and every kill. It lives beside the run manager. One track serves
/// every run of a host: a run's scene takes it over from the last one's and empties it, so its
/// lists, sized for a long run, are made once and not with every run.
/// </summary>
public sealed class RunRecorder : Component
{
    private static readonly ClassWide<RunTrack?> spareTrack = new(static () => null);

    private static RunTrack? spare
    {
        get => spareTrack.Value;
        set => spareTrack.Value = value;
    }

    private LevelManager levelManager = null!;
    private float nextSample;

    public RunTrack Track { get; private set; } = null!;

    /// <summary>Seconds of play since the launch; 0 before it.</summary>
    public float TimeSinceLaunch { get; private set; }

    protected override void Awake()
    {
        Track = spare ?? new RunTrack();
        spare = null;
        Track.Clear();
    }

    protected override void Start() => levelManager = GetComponent<LevelManager>()!;

    protected override void OnDestroy() => spare = Track;

    protected override void Update()
    {
        if (GameFreeze.on) return;
        var launcher = levelManager.launcher;
        if (launcher == null || !launcher.GetLaunched() || launcher.GetDone()) return;
        // The launch frame is sample 0; the clock runs from the frame after.
        if (Track.Samples.Count > 0) TimeSinceLaunch += Time.deltaTime;
        while (TimeSinceLaunch >= nextSample)
        {
            Sample();
            nextSample += RunTrack.SampleSeconds;
        }
    }

    private void Sample()
    {
        var launcher = levelManager.launcher;
        var p = launcher.transform.Position;
        var maxFuel = launcher.GetMaxFuel();
        var maxHp = launcher.GetMaxHP();
        Track.Add(new RunSample(new Vector3(p.X, p.Y, levelManager.lastHeight), launcher.GetSpeed(),
            maxFuel > 0 ? launcher.GetFuel() / maxFuel : 0, maxHp > 0 ? Math.Max(0, launcher.GetHP()) / maxHp : 0));
    }

    public void Hit() => Track.Hits.Add(levelManager.lastHeight);

    public void Kill() => Track.Kills.Add(levelManager.lastHeight);
}
