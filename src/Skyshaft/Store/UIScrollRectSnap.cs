using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// The suit carousel: the arrows choose a suit, and whenever no pointer is down the row glides to
/// it, 70 % of the way each frame (a fixed step per frame, at the 60 frames a second the game
/// runs at). It opens on the equipped suit.
/// </summary>
public sealed class UIScrollRectSnap : Component
{
    /// <summary>The width of one suit button; the distance between suits adds the layout's spacing.</summary>
    public const float SuitWidth = 210f;
    /// <summary>The room between two suits in the row.</summary>
    public const float Spacing = 50f;
    /// <summary>The last suit's goal: four steps of a suit and its spacing.</summary>
    public const float LastGoal = -4 * (SuitWidth + Spacing);
    public const float GlidePerFrame = 0.7f;

    public HorizontalLayout layout = null!;
    public RectTransform rect = null!;
    public float mult;
    public float buttonGoal;

    private readonly List<StoreLauncher> suits = new(5);

    protected override void Start()
    {
        buttonGoal = 0;
        mult = layout.spacing + SuitWidth;
        rect.gameObject.GetComponentsInChildren(suits);
        var equipped = SaveData.saveData!.launcher;
        for (var i = 0; i < suits.Count; i++)
        {
            if (suits[i].launcherName == equipped) buttonGoal = -mult * i;
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(0) || Input.touchCount > 0) return;
        var p = rect.anchoredPosition;
        rect.anchoredPosition = Vector2.Lerp(p, new Vector2(buttonGoal, p.Y), GlidePerFrame);
    }

    public void MoveRight()
    {
        buttonGoal -= mult;
        if (buttonGoal < LastGoal)
        {
            buttonGoal = LastGoal;
            StoreSoundManager.playSound(SoundNames.ButtonDeny);
        }
        else StoreSoundManager.playSound(SoundNames.SuitMove);
    }

    public void MoveLeft()
    {
        buttonGoal += mult;
        if (buttonGoal > 0)
        {
            buttonGoal = 0;
            StoreSoundManager.playSound(SoundNames.ButtonDeny);
        }
        else StoreSoundManager.playSound(SoundNames.SuitMove);
    }
}
