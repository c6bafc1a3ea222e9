using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Goals;

/// <summary>
/// A small card at the top of the screen for each achievement unlocked: the trophy and
/// "Unlocked: Lift-off", for <see cref="ShowSeconds"/> of real time each, one after another.
/// Only a picture and labels: taps pass through.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float ShowSeconds = 2.5f;

    public GameObject card = null!;
    public Text text = null!;

    private readonly Queue<string> waiting = new();
    private float left;

    public bool Showing => left > 0;

    protected override void Start()
    {
        if (left <= 0) card.SetActive(false);
    }

    public void Show(IEnumerable<AchievementRow> unlocked)
    {
        ArgumentNullException.ThrowIfNull(unlocked);
        foreach (var row in unlocked) waiting.Enqueue(GameTexts.Format(GameTexts.AchievementUnlocked, row.Title));
        if (left <= 0) Next();
    }

    private void Next()
    {
        if (!waiting.TryDequeue(out var line))
        {
            left = 0;
            card.SetActive(false);
            return;
        }
        text.text = line;
        card.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0) Next();
    }

    /// <summary>The card, built on a canvas's root: across the top, under the HUD's first row.</summary>
    public static AchievementToast Build(GameHost host, GameObject root, float top, System.Numerics.Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(host);
        var assets = host.Assets;
        var holder = UiBuilder.Rect(root, "AchievementToast");
        holder.Stretch();
        var back = UiBuilder.Image(holder.gameObject, "AchievementCard", Color.White, assets.Sprite("UI/Panel"));
        back.type = ImageType.Sliced;
        back.rectTransform.Place(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0, top), size);
        var icon = UiBuilder.Image(back.gameObject, "Trophy", Color.White, assets.Sprite("UI/Trophy"));
        icon.rectTransform.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(8, 0), new System.Numerics.Vector2(14, 14));
        var label = UiBuilder.Text(back.gameObject, "AchievementText", "", 9, TextAnchor.MiddleLeft, assets.PaletteColor("money"));
        label.rectTransform.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(28, 0), new System.Numerics.Vector2(size.X - 34, 12));
        label.wrap = false;
        return holder.gameObject.AddComponent<AchievementToast>(t =>
        {
            t.card = back.gameObject;
            t.text = label;
        });
    }
}
