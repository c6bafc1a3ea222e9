using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Avatar;

/// <summary>
/// One afterimage: a copy of the avatar's sprite where the avatar stood, which fades from just
/// under 0.9 alpha to nothing over 0.3 s while it grows 0.015 per frame, then goes. It keeps
/// growing while the game is frozen for a hit but does not fade (no time passes); while the run
/// is paused, an endless freeze, it holds as it is. One made by a
/// <see cref="TrailRenderer"/> goes back to it for the next burst instead of being destroyed.
/// </summary>
public sealed class TrailInstance : Component
{
    public const float FadeSeconds = 0.3f;
    public const float StartAlpha = 0.3f;
    public const float GrowthPerFrame = 0.015f;
    /// <summary>The fade runs from (1 − this) down to −this, so the last moments are invisible.</summary>
    private const float AlphaDrop = 0.1f;

    private Launcher launcher = null!;
    private SpriteRenderer sr = null!;
    private float lifeTimer;
    private float killTimer;
    private float maxKillTimer;

    /// <summary>The spawner that takes this afterimage back when it has faded, if any.</summary>
    internal TrailRenderer? spawner;
    /// <summary>The run's manager, whose pause holds the afterimage; none in a bare scene.</summary>
    private IRunManager? levelManager;

    internal float KillTimer => killTimer;

    protected override void Start()
    {
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        levelManager = FindWithTag(Tags.LevelManager)?.GetComponent<IRunManager>();
        sr = GetComponent<SpriteRenderer>()!;
        Begin();
    }

    /// <summary>Takes the avatar's look and place and starts the fade from the top.</summary>
    internal void Begin()
    {
        transform.LocalScale = System.Numerics.Vector3.One;
        var look = launcher.GetSpriteRenderer();
        sr.sprite = look.sprite;
        // Mirrored like the avatar, so an afterimage of a mirrored pose is not upside down.
        sr.flipX = look.flipX;
        var avatar = launcher.transform;
        transform.Position = avatar.Position;
        transform.Rotation = avatar.Rotation;
        lifeTimer = 0;
        killTimer = maxKillTimer = FadeSeconds;
        sr.color = Color.White;
        sr.color = new Color(1, 1, 1, StartAlpha);
    }

    protected override void Update()
    {
        if (levelManager is { paused: true }) return;
        if (lifeTimer > 0)
        {
            lifeTimer -= Time.deltaTime;
            return;
        }
        if (killTimer <= 0)
        {
            if (spawner != null) spawner.Return(this);
            else Destroy(gameObject);
            return;
        }
        killTimer -= Time.deltaTime;
        sr.color = new Color(1, 1, 1, killTimer / maxKillTimer - AlphaDrop);
        var s = transform.LocalScale;
        transform.LocalScale = new System.Numerics.Vector3(s.X + GrowthPerFrame, s.Y + GrowthPerFrame, s.Z);
    }
}
