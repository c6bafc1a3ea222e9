using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Prefabs;

/// <summary>"UI/HealthBar_divider": one mark of the health bar, anchored at its parent's right edge.</summary>
public static class HudPrefabs
{
    public const string HealthDivider = "UI/HealthBar_divider";
    public static readonly Vector2 DividerSize = new(2, 8);

    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(HealthDivider, go =>
        {
            var rect = go.AddComponent<RectTransform>();
            rect.Place(new Vector2(1, 0.5f), Vector2.Zero, DividerSize);
            rect.pivot = new Vector2(0.5f, 0.5f); // centred on the split it marks
            go.AddComponent<Image>(i => i.sprite = go.Host.Assets.Sprite(HealthDivider));
        });
    }
}
