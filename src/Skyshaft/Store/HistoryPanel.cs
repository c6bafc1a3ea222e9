using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Store;

/// <summary>
/// The store's run history: an overlay with the height of each of the last runs (up to
/// <see cref="RunHistory.MaxRuns"/>, oldest on the left), the best one in gold, and under each run a
/// mark for what was bought after it, one step taller for each purchase. It reads the history file
/// when it opens and makes its bars then, the first time; a tap anywhere closes it.
/// </summary>
public sealed class HistoryPanel : Component
{
    /// <summary>Purchases past this many after one run make the mark no taller.</summary>
    public const int MaxMarkSteps = 5;
    public const float MarkStep = 2f;
    public const float BarGap = 0.6f;
    /// <summary>A short history still gets slim bars: the slots are sized for at least this many runs.</summary>
    public const int MinSlots = 20;

    public GameObject overlay = null!;
    /// <summary>Where the bars stand (bottom left at the chart's origin) and the row their marks hang from.</summary>
    public GameObject plot = null!;
    public GameObject marksRow = null!;
    public Color markColour = Color.White;
    public Vector2 chartSize;
    public readonly List<Image> bars = [];
    public readonly List<Image> marks = [];
    public Text summary = null!;
    public Text lastRun = null!;
    public Text topLabel = null!;
    public Color barColour = Color.White;
    public Color bestColour = Color.White;

    public bool IsShowing => overlay.ActiveSelf;

    /// <summary>The runs shown the last time it opened, oldest first.</summary>
    public IReadOnlyList<RunHistoryEntry> Runs { get; private set; } = [];

    public void Open()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        var runs = RunHistory.Read(Host.Files);
        Runs = runs;
        Layout(runs);
        overlay.SetActive(true);
    }

    public void Close() => overlay.SetActive(false);

    private void MakeBars()
    {
        if (bars.Count > 0) return;
        for (var i = 0; i < RunHistory.MaxRuns; i++)
        {
            var bar = UiBuilder.Image(plot, "Bar", barColour);
            bar.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.One);
            bars.Add(bar);
            var mark = UiBuilder.Image(marksRow, "Bought", markColour);
            mark.rectTransform.Place(new Vector2(0, 1), Vector2.Zero, Vector2.One);
            mark.rectTransform.pivot = new Vector2(0, 1);
            marks.Add(mark);
        }
    }

    private void Layout(List<RunHistoryEntry> runs)
    {
        MakeBars();
        var best = -1;
        for (var i = 0; i < runs.Count; i++)
        {
            if (best < 0 || runs[i].Height > runs[best].Height) best = i;
        }
        var top = best >= 0 && runs[best].Height > 0 ? runs[best].Height : 1;
        var slot = chartSize.X / Math.Max(runs.Count, MinSlots);
        for (var i = 0; i < bars.Count; i++)
        {
            var shown = i < runs.Count;
            bars[i].gameObject.SetActive(shown);
            marks[i].gameObject.SetActive(false);
            if (!shown) continue;
            var h = Math.Max(1f, runs[i].Height / top * chartSize.Y);
            var bar = bars[i];
            bar.rectTransform.anchoredPosition = new Vector2(i * slot, 0);
            bar.rectTransform.sizeDelta = new Vector2(Math.Max(1f, slot - BarGap), h);
            bar.color = i == best ? bestColour : barColour;
            // What was bought after run i is in the line of run i + 1.
            var bought = i + 1 < runs.Count ? runs[i + 1].Purchases.Count : RunHistory.PendingPurchases.Count;
            if (bought == 0) continue;
            var mark = marks[i];
            mark.rectTransform.anchoredPosition = new Vector2(i * slot, -2);
            mark.rectTransform.sizeDelta = new Vector2(Math.Max(1f, slot - BarGap), MarkStep * Math.Min(bought, MaxMarkSteps));
            mark.gameObject.SetActive(true);
        }
        if (runs.Count == 0)
        {
            summary.text = "No runs yet: the ring is waiting.";
            lastRun.text = "";
            topLabel.text = "";
            return;
        }
        summary.text = $"Best {HeightFormat.Format(runs[best].Height)}, run {best + 1} of {runs.Count}";
        var last = runs[^1];
        lastRun.text = $"Last run: {HeightFormat.Format(last.Height)}, {last.Cause}";
        topLabel.text = HeightFormat.Format(top);
    }
}
