using Skyshaft.Audio;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Avatar;

/// <summary>
/// Says that a tap did nothing because the wheel is still out: the wheel's outline blinks at the
/// avatar for a moment and a muted click sounds. It only shows; the tap stays ignored.
/// <see cref="Show"/> begins the blink (again from the start if it is already blinking); it ends by itself.
/// </summary>
public sealed class TapCue : Component
{
    public const float ShowSeconds = 0.36f;
    /// <summary>Three blinks in the time it shows.</summary>
    public const float BlinkPeriod = 0.12f;
    public const float ClickVolume = 0.6f;
    private static readonly Color Lit = new(1, 1, 1, 0.9f);

    private SpriteRenderer sr = null!;
    private Transform? avatar;
    private float left;

    public bool Showing => left > 0;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>()!;

    protected override void Start() => avatar = FindWithTag(Tags.Launcher)?.Transform;

    public void Show()
    {
        left = ShowSeconds;
        sr.enabled = true;
        sr.color = Lit;
        MainSoundManager.playSound(SoundNames.TapIgnored, ClickVolume);
        Follow();
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.deltaTime;
        if (left <= 0)
        {
            sr.enabled = false;
            return;
        }
        // On for the first half of each period, off for the second.
        sr.enabled = left % BlinkPeriod > BlinkPeriod * 0.5f;
        Follow();
    }

    private void Follow()
    {
        if (avatar != null && !avatar.GameObject.IsDestroyed) transform.Position = avatar.Position;
    }
}
