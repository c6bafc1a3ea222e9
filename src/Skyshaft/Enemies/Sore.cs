using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>
/// A slow drifter wrapped in a spinning shell. Hooking the body takes it away and gives the avatar
/// half a tank of fuel; hooking the shell stops the shell and sends the Sore charging at where the
/// avatar was, faster every frame and faster again with each further hook on the shell.
/// Its motions are fixed steps per frame. Nothing in a run creates Sores; a scene or a test may.
/// </summary>
public sealed class Sore : Enemy
{
    /// <summary>Sideways drift before anger, world units per frame.</summary>
    private const float DriftStep = 0.01f;
    private const float HalfTank = 0.5f;

    private Vector3 velocity;
    private bool angry;
    private float angermult;
    private float angerIncrease;

    internal Vector3 Velocity => velocity;
    internal bool Angry => angry;
    internal float AngerMult => angermult;

    protected override void OnReuse()
    {
        base.OnReuse();
        velocity = default;
        angry = false;
        angermult = 0;
        angerIncrease = 0;
    }

    protected override void Start()
    {
        base.Start();
        hp = HealthMult * 3;
        damage = 1;
        angerIncrease = 0.05f;
        // A Sore on the right drifts left and one on the left drifts right. One placed exactly on
        // the centre line counts as on the right, as with the other kinds, rather than drifting
        // by a sign of 0/0 that would put it nowhere.
        var side = transform.Position.X < 0 ? -1f : 1f;
        velocity = new Vector3(-DriftStep * side, 0, 0);
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        base.Update();
        if (launcher.GetDone()) return;
        Move();
    }

    private void Move()
    {
        if (!angry)
        {
            transform.Position += velocity;
            return;
        }
        angermult += angerIncrease;
        transform.Position += velocity * angermult;
    }

    /// <summary>The body was hooked: half a tank of fuel and the Sore is gone (no kill reward, no sound).</summary>
    public override void Hooked()
    {
        launcher.AddFuel(launcher.GetMaxFuel() * HalfTank);
        Host.Recycle(gameObject);
        if (Trace.Enabled) Trace.Event("sore-taken", Trace.F("fuel", launcher.GetFuel()));
    }

    /// <summary>The first call fixes the charge toward the avatar's position of that moment; later calls only speed it up.</summary>
    public void Anger()
    {
        if (angry)
        {
            angermult += angerIncrease;
            return;
        }
        angry = true;
        angermult = angerIncrease;
        var toAvatar = launcher.transform.Position - transform.Position;
        velocity = (toAvatar.LengthSquared() > 0 ? Vector3.Normalize(toAvatar) : Vector3.Zero) * angermult;
    }
}
