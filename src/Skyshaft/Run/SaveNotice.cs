using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// One line on the start screen when the old save (or the progress file) could not be read, saying where it was kept,
/// and one when a data file or a mod was refused at start, saying which and why. The save's is
/// shown on the first start screen after the problem, the data's on every start screen of the
/// session (the game plays without those files all along), or once instead the line of a live
/// reload before this run; they go when the climb begins.
/// </summary>
public sealed class SaveNotice : Component
{
    public Text label = null!;
    private Launcher? launcher;

    protected override void Start()
    {
        var problem = SaveData.saveData?.TakeLoadProblem();
        // The progress file's, the same way (not for the demo or a daily climb, which count nothing).
        var progressProblem = PlayerProgress.Counts(Host) ? Goals.PlayerProgress.For(Host.Files).TakeLoadProblem() : null;
        if (progressProblem != null) problem = problem == null ? progressProblem : problem + "\n" + progressProblem;
        var refused = InstalledGame.ReloadNotice ?? InstalledGame.Data?.Notice;
        // A reload that took effect is news, in the plain text colour; everything else here is a problem.
        if (problem == null && InstalledGame.ReloadNotice != null && InstalledGame.ReloadTaken) label.color = Host.Assets.PaletteColor("text");
        InstalledGame.ReloadNotice = null;
        if (problem != null && refused != null) problem += "\n" + refused;
        problem ??= refused;
        label.text = problem ?? "";
        if (problem == null) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (launcher != null && launcher.GetLaunched()) gameObject.SetActive(false);
    }
}
