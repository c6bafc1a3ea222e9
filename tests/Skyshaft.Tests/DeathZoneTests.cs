/*
 * Checks how the clean-up zone retires an enemy that falls into it. A trigger box carrying
 * DeathZone is built by hand, a pooled enemy is moved into it, and a probe component samples the
 * enemy's state during the updates of that frame, while the asserts look at it once the frame is
 * over.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Tests;

public sealed class DeathZoneTests
{
    /// <summary>Notes in its update whether the enemy is still in play then.</summary>
    private sealed class Probe : Component
    {
        public GameObject target = null!;
        public readonly List<bool> inPlay = [];

        protected override void Update() => inPlay.Add(target.ActiveSelf && !target.IsSpare);
    }

    [Fact]
    public void An_enemy_that_falls_in_plays_its_frame_out_and_is_put_away_at_the_frames_end_for_the_next_one()
    {
        using var fx = new EnemyFixture(launched: true);
        var zone = fx.Host.CreateObject("DeathZone");
        zone.Layer = Layers.CleanUp;
        zone.Transform.Position = new Vector3(0, -Scenes.MainScene.CleanUpZoneY, 0);
        zone.AddComponent<BoxCollider>(c => { c.size = Scenes.MainScene.CleanUpZoneSize; c.isTrigger = true; });
        zone.AddComponent<DeathZone>();
        var puke = fx.Spawn<Puke>(ObstaclesManager.PukePrefab, 0, 2).gameObject;
        var probe = fx.Host.CreateObject("Probe").AddComponent<Probe>(p => p.target = puke);
        fx.Frame();
        // Drops what the first frame recorded, so the single-element comparison below covers only
        // the frame of the contact.
        probe.inPlay.Clear();

        puke.Transform.Position = zone.Transform.Position;
        fx.Frame();
        Assert.Equal([true], probe.inPlay); // the contact came before the updates: still in play for them
        Assert.True(puke.IsSpare);
        Assert.False(puke.IsDestroyed);
        // Getting the same instance back shows that the enemy was kept for reuse; a fresh copy
        // would fail here.
        Assert.Same(puke, fx.Host.Instantiate(ObstaclesManager.PukePrefab, Vector3.Zero, Quaternion.Identity));
    }
}
