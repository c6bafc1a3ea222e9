using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>
/// A huge worm that cannot be killed: it rises slowly from below, touching it costs 100 health, and
/// each hook does the usual hit and pushes it back down by a tenth of the avatar's damage stat.
/// The head carries the tag "Enemy" so the wheel and the avatar meet it; its body is tagged "Worm".
/// The head's hit box is switched on only while the head is inside the view: below it, where the
/// bottom clean-up zone lies, the Worm has no collider tagged "Enemy" for the zone to take.
/// Nothing in a run creates a Worm; a scene or a test may.
/// </summary>
public sealed class Worm : Enemy
{

    private const float PushPerDamage = 0.1f;
    /// <summary>Half the view's height when no camera is found (a 9:16 view).</summary>
    private const float DefaultViewHalfHeight = 5f;

    private float speed;
    private Collider? hitBox;

    internal float Speed => speed;
    internal bool HitBoxOn => hitBox != null && hitBox.enabled;

    protected override void OnReuse()
    {
        base.OnReuse();
        speed = 0;
        var box = GetComponent<Collider>();
        if (box != null) box.enabled = true;
    }

    protected override void Start()
    {
        base.Start();
        wheel = FindWheel();
        hp = 1;
        damage = 100;
        speed = 0.1f;
        hitBox = GetComponent<Collider>();
        UpdateHitBox();
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        base.Update();
        if (!launcher.GetDone()) transform.Position += new Vector3(0, speed * Time.deltaTime, 0);
        UpdateHitBox();
    }

    public override void Hooked() => Damage();

    /// <summary>The usual hit (when the hit delay allows), then back to full health, a push down and the wheel sent home.</summary>
    public override void Damage()
    {
        base.Damage();
        hp = 1;
        var d = SaveData.saveData!.launcherDamage;
        transform.Position -= new Vector3(0, PushPerDamage, 0) * d;
        wheel!.ForceRetract();
        UpdateHitBox();
    }

    private void UpdateHitBox()
    {
        if (hitBox == null) return;
        var bottom = -(Camera.main?.orthographicSize ?? DefaultViewHalfHeight);
        var on = transform.Position.Y > bottom;
        if (hitBox.enabled != on) hitBox.enabled = on;
    }
}
