using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// One line on the start screen when the old save could not be read, saying where it was kept.
/// It is shown on the first start screen after the problem and goes when the climb begins.
/// </summary>
public sealed class SaveNotice : Component
{
    public Text label = null!;
    private Launcher? launcher;

    protected override void Start()
    {
        var problem = SaveData.saveData?.TakeLoadProblem();
        label.text = problem ?? "";
        if (problem == null) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (launcher != null && launcher.GetLaunched()) gameObject.SetActive(false);
    }
}
