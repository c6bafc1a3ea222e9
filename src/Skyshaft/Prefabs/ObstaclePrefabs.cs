using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>The harmless clouds and planes of the start screen: a sprite and a trigger box each.</summary>
public static class ObstaclePrefabs
{
    public const string Cloud = "Obstacles/Cloud";
    public const string Plane = "Obstacles/Plane";

    /// <summary>In front of the background, behind the enemies and the avatar.</summary>
    public const int SortingOrder = -5;

    /// <summary>Where the start screen shows them: clear of the start ring, the avatar's spot and each other.</summary>
    public static readonly (string Path, Vector3 At)[] StartScreen =
    [
        (Cloud, new Vector3(-1.1f, 3.4f, 0)),
        (Cloud, new Vector3(1.3f, -1.6f, 0)),
        (Plane, new Vector3(0.9f, 2.1f, 0)),
    ];

    public static void Register(GameHost host)
    {
        var assets = host.Assets;
        host.Prefabs.Register(Cloud, go =>
        {
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(Cloud); sr.sortingOrder = SortingOrder; });
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(2.8f, 1.2f); });
            go.AddComponent<Enemies.Cloud>();
        });
        host.Prefabs.Register(Plane, go =>
        {
            var frames = assets.SpriteFrames(Plane);
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = frames[0]; sr.sortingOrder = SortingOrder; });
            go.AddComponent<Animator>(a => a.AddState("fly", frames, assets.SpriteFps(Plane)));
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector2(2.4f, 0.9f); });
            go.AddComponent<Enemies.Plane>();
        });
    }

    /// <summary>Places the start screen's clouds and plane (the scene "Main" calls this).</summary>
    public static void PlaceStartScreen(GameHost host)
    {
        foreach (var (path, at) in StartScreen) host.Instantiate(path, at, Quaternion.Identity);
    }
}
