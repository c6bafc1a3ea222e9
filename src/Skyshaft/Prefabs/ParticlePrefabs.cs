using System.Text.Json;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Prefabs;

/// <summary>
/// "Particles/…": each effect's looks (sprite, colours, sizes, speeds, lifetimes, rate, burst,
/// gravity, spread) come from the "particles" section of the art manifest; how it plays is set here.
/// Particles leave along the object's +x axis.
/// </summary>
public static class ParticlePrefabs
{
    /// <summary>How each effect plays: looping or once, from its creation or when asked, gone (put away for reuse) when done, drawn where.</summary>
    private static readonly (string Path, bool Loop, bool PlayOnAwake, bool DestroyWhenDone, int Order)[] Effects =
    [
        ("Particles/JetpackTrail", true, true, false, DrawOrder.Exhaust),
        ("Particles/JetpackPuff", false, false, false, DrawOrder.Exhaust),
        ("Particles/LauncherBlood", false, true, true, DrawOrder.Blood),
        ("Particles/EnemyBlood", false, true, true, DrawOrder.Blood),
        ("Particles/SparksParticles", true, true, true, DrawOrder.Spray),
        ("Particles/WallRubble", true, true, true, DrawOrder.Spray),
    ];

    public static void Register(PrefabRegistry prefabs)
    {
        foreach (var (path, loop, playOnAwake, destroyWhenDone, order) in Effects)
        {
            // An effect that ends by itself is kept for its next spawn instead of made anew.
            prefabs.Register(path, go => Build(go, path, loop, playOnAwake, destroyWhenDone, order), reusable: destroyWhenDone);
        }
    }

    private static void Build(GameObject go, string path, bool loop, bool playOnAwake, bool destroyWhenDone, int order)
    {
        var assets = go.Host.Assets;
        if (!assets.Section("particles").TryGetProperty(path, out var look))
        {
            throw new AssetException(AssetStore.ManifestFile, $"has no particle effect \"{path}\"");
        }
        go.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = assets.Sprite(look.GetProperty("sprite").GetString()!);
            p.startColor = AssetStore.ReadColor(look, "startColor", path + ".startColor");
            p.endColor = AssetStore.ReadColor(look, "endColor", path + ".endColor");
            p.startSize = Range(look, "startSize", path);
            p.startSpeed = Range(look, "startSpeed", path);
            p.startLifetime = Range(look, "lifetime", path);
            p.rateOverTime = Number(look, "rate", path);
            p.burstCount = (int)Number(look, "burst", path);
            p.gravity = Number(look, "gravity", path);
            p.spreadAngle = Number(look, "spread", path);
            p.loop = loop;
            p.playOnAwake = playOnAwake;
            p.destroyWhenDone = destroyWhenDone;
            p.sortingOrder = order;
        });
    }

    private static FloatRange Range(JsonElement look, string name, string path)
    {
        if (look.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            return new FloatRange(v[0].GetSingle(), v[1].GetSingle());
        }
        throw new AssetException(AssetStore.ManifestFile, $"has no range {path}.{name}");
    }

    private static float Number(JsonElement look, string name, string path) =>
        look.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle()
            : throw new AssetException(AssetStore.ManifestFile, $"has no number {path}.{name}");
}
