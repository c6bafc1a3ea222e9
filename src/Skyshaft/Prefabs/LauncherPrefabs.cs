using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>
/// "Launchers/Jump" … "Launchers/Golden": the avatar in each suit. An object tagged "Launcher" with
/// its suit component, a body that gravity leaves alone (the wheel and the world move it), its
/// sprite with the "idle" and "falling" animations the wheel switches, a box the wheel and the
/// clouds touch, and a trigger for enemy contact.
/// </summary>
public static class LauncherPrefabs
{
    public static readonly Vector2 BodySize = new(0.9f, 1.2f);
    public const float ContactRadius = 0.55f;
    public const float AngularDrag = 2f;

    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(Suits.Folder + Suits.Jump, go => Build<Jump>(go, Suits.Jump));
        prefabs.Register(Suits.Folder + Suits.Float, go => Build<Float>(go, Suits.Float));
        prefabs.Register(Suits.Folder + Suits.Winged, go => Build<Winged>(go, Suits.Winged));
        prefabs.Register(Suits.Folder + Suits.Astro, go => Build<Astro>(go, Suits.Astro));
        prefabs.Register(Suits.Folder + Suits.Golden, go => Build<Golden>(go, Suits.Golden));
    }

    internal static void Build<TSuit>(GameObject go, string suit) where TSuit : Launcher, new()
    {
        var assets = go.Host.Assets;
        var path = Suits.Picture(suit);
        go.Tag = Tags.Launcher;
        go.Layer = Layers.Avatar;
        go.AddComponent<Rigidbody>(rb =>
        {
            rb.gravityScale = 0;
            rb.angularDrag = AngularDrag;
        });
        go.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = assets.Sprite(path);
            sr.sortingOrder = DrawOrder.Avatar;
        });
        go.AddComponent<Animator>(a =>
        {
            a.AddState(suit, assets.SpriteFrames(path), 0);
            a.AddState(suit + "_falling", assets.SpriteFrames(path + "_falling"), assets.SpriteFps(path + "_falling"), "falling");
            a.AddState(suit + "_idle", assets.SpriteFrames(path + "_idle"), assets.SpriteFps(path + "_idle"), "idle");
        });
        go.AddComponent<BoxCollider>(b => b.size = BodySize);
        go.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = ContactRadius;
        });
        go.AddComponent<TSuit>();
    }
}
