using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// A small line that stays on the start screen and the results page while progress cannot be
/// saved ("Progress is not being saved: the disk is full"), and goes when a save succeeds again.
/// It keeps out of the way during the climb. The text is made only when the reason changes.
/// </summary>
public sealed class SaveFailureLine : Component
{
    public Text label = null!;
    /// <summary>The card behind the text, shown and hidden with it.</summary>
    public GameObject card = null!;
    private Launcher? launcher;
    private string? shown;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var problem = SaveData.saveData?.SaveProblem;
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        var climbing = launcher != null && launcher.GetLaunched() && !launcher.GetDone();
        var visible = problem != null && !climbing;
        if (card.ActiveSelf != visible) card.SetActive(visible);
        if (visible && !ReferenceEquals(problem, shown))
        {
            shown = problem;
            label.text = GameTexts.Format(GameTexts.SaveNotSaving, problem);
        }
    }
}
