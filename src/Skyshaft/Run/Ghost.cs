using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>
/// The best run so far, racing along: a faint copy of the avatar that follows the path that run took,
/// by time since its launch (sampled ten times a second, drawn in between). Its height is set against
/// this run's, so a ghost that climbs ahead rises up the shaft and one that falls behind sinks; out of
/// view it waits at the edge, fainter, so the player sees which way the record lies. It plays only
/// when the settings allow it and there is a best run with a path; it goes when that run ended.
/// </summary>
public sealed class Ghost : Component
{
    public const float Alpha = 0.4f;
    public const float EdgeAlpha = 0.3f;
    /// <summary>How far inside the view's top and bottom edges a ghost out of view waits: clear of the HUD's bars.</summary>
    public const float EdgeMargin = 1.4f;

    public LevelManager levelManager = null!;
    public RunRecorder recorder = null!;

    private SpriteRenderer sr = null!;
    private SpriteRenderer? avatarSprite;
    private IReadOnlyList<Vector3>? path;

    /// <summary>The path the ghost follows, or null when it does not play.</summary>
    public IReadOnlyList<Vector3>? Path => path;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>()!;

    protected override void Start()
    {
        sr.enabled = false;
        var save = SaveData.saveData!;
        if (save.maxHeight <= 0 || !PlayerSettings.current.ghost) return;
        path = RunHistory.BestGhost(Host.Files);
    }

    protected override void Update()
    {
        var launcher = levelManager.launcher;
        if (path == null || launcher == null || !launcher.GetLaunched() ||
            !RunTrack.Interpolate(path, recorder.TimeSinceLaunch, out var at))
        {
            sr.enabled = false;
            return;
        }
        avatarSprite ??= launcher.GetSpriteRenderer();
        sr.sprite = avatarSprite.sprite;
        sr.flipX = avatarSprite.flipX;
        var y = at.Y + at.Z - levelManager.lastHeight;
        var half = (Camera.main?.orthographicSize ?? 5f) - EdgeMargin;
        var inView = y >= -half && y <= half;
        sr.color = new Color(1, 1, 1, inView ? Alpha : EdgeAlpha);
        transform.Position = new Vector3(at.X, Math.Clamp(y, -half, half), 0);
        sr.enabled = true;
    }
}
