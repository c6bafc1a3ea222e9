using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>
/// The wheel and what goes with it: the chain, the hook and the afterimage. <see cref="Register"/>
/// puts them on a host; <see cref="BuildTrailRenderer"/> adds the scene's afterimage spawner.
/// </summary>
public static class WheelPrefabs
{
    public const string Hook = "Launchers/Hook";
    public const string Afterimage = "Launchers/Afterimage";


    /// <summary>
    /// Inside the drawn rim (22 px at 16 px a unit), so the teeth sink into the stone; about the
    /// avatar's half width, so an avatar pulled against the wall reaches the wheel's centre.
    /// </summary>
    public const float WheelRadius = 0.5f;
    public const float HookRadius = 0.15f;

    /// <summary>
    /// The chain's sprite is drawn half the wheel-to-avatar distance high, so its object is scaled
    /// ×2; its link is read at twice the density so the scaled links keep their true pixel size.
    /// </summary>
    private static readonly Vector3 ChainScale = new(2, 2, 1);

    public static void Register(GameHost host)
    {
        var assets = host.Assets;
        // The wheel rides on the avatar and is caught inside its box, so the two bodies must pass
        // through each other: each has a layer of its own, and those two layers never collide.
        host.Physics.IgnoreLayerCollision(Layers.Wheel, Layers.Avatar);
        host.Prefabs.Register(Launcher.WheelCuePrefab, go =>
        {
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(Launcher.WheelCuePrefab); sr.sortingOrder = DrawOrder.WheelCue; sr.enabled = false; });
            go.AddComponent<TapCue>();
        });
        host.Prefabs.Register(Launcher.WheelPrefab, go =>
        {
            go.Tag = Tags.Wheel;
            go.Layer = Layers.Wheel;
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(Launcher.WheelPrefab); sr.sortingOrder = DrawOrder.Wheel; });
            go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; rb.linearDrag = 0; });
            go.AddComponent<CircleCollider>(c => c.radius = WheelRadius);
            go.AddComponent<Wheel>();
        });
        host.Prefabs.Register(Launcher.ChainPrefab, go =>
        {
            var art = assets.Sprite(Launcher.ChainPrefab);
            var link = new Sprite(art.ResourcePath, art.TexturePath, art.Frame, art.X, art.Y, art.Width, art.Height, art.Pivot, art.PixelsPerUnit * ChainScale.Y);
            go.Transform.LocalScale = ChainScale;
            go.AddComponent<SpriteRenderer>(sr =>
            {
                sr.sprite = link;
                sr.drawMode = SpriteDrawMode.Tiled;
                sr.size = new Vector2(link.WorldSize.X, 0);
                sr.sortingOrder = DrawOrder.Chain;
            });
            go.AddComponent<Chain>();
        });
        host.Prefabs.Register(Hook, go =>
        {
            go.Tag = Tags.Hook;
            // On the layer rays pass through, so its own ray never stops at itself.
            go.Layer = Layers.IgnoreRaycast;
            go.AddComponent<SpriteRenderer>(sr => { sr.sprite = assets.Sprite(Hook); sr.sortingOrder = DrawOrder.Wheel; });
            go.AddComponent<Rigidbody>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            go.AddComponent<CircleCollider>(c => { c.radius = HookRadius; c.isTrigger = true; });
            go.AddComponent<Hook>();
        }, reusable: true);
        host.Prefabs.Register(Afterimage, go =>
        {
            go.AddComponent<SpriteRenderer>(sr => sr.sortingOrder = DrawOrder.Afterimage);
            go.AddComponent<TrailInstance>();
        });
    }

    /// <summary>The scene's afterimage spawner, at the origin, tagged for the wheel to find.</summary>
    public static GameObject BuildTrailRenderer(GameHost host)
    {
        var go = host.CreateObject("Trail Renderer", Tags.TrailRenderer);
        go.AddComponent<TrailRenderer>(t => t.trailInstance = Afterimage);
        return go;
    }
}
