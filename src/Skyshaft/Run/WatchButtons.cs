using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// "Watch" buttons for the kept runs (the last one and the best one): each shows only while its
/// run is kept, and a press asks the host to play it; the best one only while it is another run
/// than this one (a new best is the run just played, and the last kept run may be the best too).
/// A button alone stands where the middle of the pair was. With no kept runs (a host that keeps
/// none, or a replay being watched) both stay hidden.
/// </summary>
public sealed class WatchButtons : Component
{
    public Button last = null!;
    public Button best = null!;
    public LevelManager? levelManager;

    private Vector2 lastAt, bestAt;

    /// <summary>Hidden from the build on: the page that holds them shows them only once they have asked the host.</summary>
    protected override void Awake()
    {
        Show(last, false);
        Show(best, false);
    }

    protected override void Start()
    {
        lastAt = last.rectTransform.anchoredPosition;
        bestAt = best.rectTransform.anchoredPosition;
        last.onClick.AddListener(WatchLast);
        best.onClick.AddListener(WatchBest);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var replays = Host.Replays;
        var showLast = replays != null && replays.Has(ReplayPick.Last);
        var thisIsBest = levelManager != null && levelManager.GetLastHeight() > levelManager.bestAtStart;
        var showBest = replays != null && replays.Has(ReplayPick.Best) && !thisIsBest && !(showLast && replays.LastIsBest);
        Show(last, showLast);
        Show(best, showBest);
        var middle = (lastAt + bestAt) / 2;
        Place(last, showBest ? lastAt : middle);
        Place(best, showLast ? bestAt : middle);
    }

    private static void Place(Button button, Vector2 at)
    {
        if (button.rectTransform.anchoredPosition != at) button.rectTransform.anchoredPosition = at;
    }

    private static void Show(Button button, bool shown)
    {
        if (button.gameObject.ActiveSelf != shown) button.gameObject.SetActive(shown);
    }

    private void WatchLast() => Host.Replays?.Watch(ReplayPick.Last);
    private void WatchBest() => Host.Replays?.Watch(ReplayPick.Best);
}
