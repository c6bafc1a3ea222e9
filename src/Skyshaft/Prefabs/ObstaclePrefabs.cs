using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>The harmless clouds and planes of the start screen: a sprite and a trigger box each.</summary>
public static class ObstaclePrefabs
{
    public const string Cloud = "Obstacles/Cloud";
    public const string Plane = "Obstacles/Plane";

    /// <summary>
    /// The trigger boxes are narrower than the pictures: they stay clear of the walls' faces (±2.15)
    /// and of the middle column that the avatar climbs from its start to its resting spot, with room
    /// to spare, so the only things they ever meet are wall jumps.
    /// </summary>
    public static readonly Vector2 CloudBox = new(1.2f, 1f);
    public static readonly Vector2 PlaneBox = new(1.2f, 0.8f);

    /// <summary>Where the start screen shows them, one to each side of the shaft at three heights.</summary>
    public static readonly (string Path, Vector3 At)[] StartScreen =
    [
        (Cloud, new Vector3(-1.3f, 3.3f, 0)),
        (Cloud, new Vector3(1.3f, -1.5f, 0)),
        (Plane, new Vector3(1.3f, 1.7f, 0)),
    ];

    public static void Register(GameHost host)
    {
        var assets = host.Assets;
        host.Prefabs.Register(Cloud, go =>
        {
            go.Layer = Layers.IgnoreRaycast;
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(Cloud); sr.sortingOrder = DrawOrder.Obstacles; });
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = CloudBox; });
            go.AddComponent<Enemies.Cloud>();
        }, reusable: true);
        host.Prefabs.Register(Plane, go =>
        {
            go.Layer = Layers.IgnoreRaycast;
            var frames = assets.SpriteFrames(Plane);
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = frames[0]; sr.sortingOrder = DrawOrder.Obstacles; });
            go.AddComponent<Animator>(a => a.AddState("fly", frames, assets.SpriteFps(Plane)));
            go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = PlaneBox; });
            go.AddComponent<Enemies.Plane>();
        }, reusable: true);
    }
}
