using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

/// <summary>The avatar with its contact handler and throws open to the test; it plays as every suit does.</summary>
public sealed class ProbeLauncher : Launcher
{
    public readonly List<Vector3> Throws = [];

    public float Invincibility => invincibility;

    public void Touch(Collider other) => OnTriggerStay(other);

    public override void HOOK(Vector3 towards)
    {
        Throws.Add(towards);
        base.HOOK(towards);
    }

    /// <summary>Puts the probe in the "Jump" suit's place, before the scene is loaded.</summary>
    public static void Install(GameHost host) => host.Prefabs.Register(Suits.Folder + Suits.Jump, go => LauncherPrefabs.Build<ProbeLauncher>(go, Suits.Jump));
}

/// <summary>An enemy as the avatar sees it: its contact damage and kill text.</summary>
public sealed class ProbeEnemy : Component, IEnemyContact
{
    public short damage = 1;
    public string killReason = "an enemy killed you";

    public short getDamage() => damage;
    public string getKillReason() => killReason;

    public static Collider Make(GameHost host, short damage, string reason = "an enemy killed you", string tag = Tags.Enemy)
    {
        var go = host.CreateObject("Enemy", tag);
        // Far from the avatar's way home to the origin, so only the test's own touches reach it.
        go.Transform.Position = new System.Numerics.Vector3(0, 50, 0);
        go.AddComponent<ProbeEnemy>(e =>
        {
            e.damage = damage;
            e.killReason = reason;
        });
        return go.AddComponent<CircleCollider>(c => c.isTrigger = true);
    }
}
