using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Enemies;

/// <summary>At the avatar's first touch the plane carries it for 2 seconds, pushing it up a little every frame.</summary>
public sealed class Plane : Obstacle
{
    /// <summary>Upward push per frame while carrying (a fixed step per frame).</summary>
    private const float Push = 0.01f;
    private const float CarrySeconds = 2f;

    private bool hit;
    private float boostTimer;

    internal bool Hit => hit;
    internal float BoostTimer => boostTimer;

    protected override void Start()
    {
        base.Start();
        hit = false;
        boostTimer = CarrySeconds;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsAvatar(other)) hit = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!hit || boostTimer <= 0) return;
        transform.Position = launcher.transform.Position;
        launcher.AddVelocity(Vector2.UnitY, Push);
        boostTimer -= Time.deltaTime;
    }
}
