using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Game;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

/// <summary>The enemy kinds are the one list of enemies: each has its prefabs, built as its behaviour class, whose kills count as it.</summary>
public sealed class EnemyKindTests
{
    [Fact]
    public void Every_kind_has_a_prefab_for_each_of_its_variants_built_as_the_class_it_is_named_after()
    {
        using var data = new TempFolder();
        var host = new GameHost(new HostOptions { DataDirectory = data.Path });
        SkyshaftGame.Install(host);
        var enemies = GameData.Current.Enemies;
        foreach (var kind in EnemyKinds.All)
        {
            var variants = kind.Table == null ? [kind.Name] : kind.VariantsIn(enemies).Select(v => v.Name).ToList();
            Assert.NotEmpty(variants);
            foreach (var variant in variants)
            {
                var path = PatternTable.EnemyPrefabPath(variant);
                Assert.True(host.Prefabs.Contains(path), $"{variant} ({kind.Name}) has no prefab {path}");
                var enemy = host.Instantiate(path, Vector3.Zero, Quaternion.Identity).GetComponent<Enemy>();
                // Kills are counted by the class's name, and kill goals name the kind: the two must be one.
                Assert.Equal(kind.Name, enemy?.GetType().Name);
            }
        }
    }
}
