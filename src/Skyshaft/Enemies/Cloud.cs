using System.Numerics;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Enemies;

/// <summary>Each touch of the avatar gives it a small push upward.</summary>
public sealed class Cloud : Obstacle
{
    private const float Push = 0.1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsAvatar(other)) launcher.AddVelocity(Vector2.UnitY, Push);
    }
}
