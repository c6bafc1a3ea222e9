using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The store's run history: an overlay with the height of each of the last runs (up to
/// <see cref="RunHistory.MaxRuns"/>, oldest on the left), the best one in gold, and under each run a
/// mark for what was bought after it, one step taller for each purchase, the bars and the marks each
/// drawn by one <see cref="RectSet"/>. It reads the history when it opens; a tap anywhere closes it.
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
    public Vector2 chartSize;
    /// <summary>The bars, from the chart's bottom left.</summary>
    public RectSet bars = null!;
    /// <summary>The marks, hanging down from the top of their row.</summary>
    public RectSet marks = null!;
    public Text summary = null!;
    public Text lastRun = null!;
    public Text topLabel = null!;
    public Color barColour = Color.White;
    public Color bestColour = Color.White;
    public Color markColour = Color.White;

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

    private void Layout(List<RunHistoryEntry> runs)
    {
        var best = -1;
        for (var i = 0; i < runs.Count; i++)
        {
            if (best < 0 || runs[i].Height > runs[best].Height) best = i;
        }
        var top = best >= 0 && runs[best].Height > 0 ? runs[best].Height : 1;
        var slot = chartSize.X / Math.Max(runs.Count, MinSlots);
        var width = Math.Max(1f, slot - BarGap);
        bars.Clear();
        marks.Clear();
        for (var i = 0; i < runs.Count && i < RunHistory.MaxRuns; i++)
        {
            bars.Add(i * slot, 0, width, Math.Max(1f, runs[i].Height / top * chartSize.Y), i == best ? bestColour : barColour);
            // What was bought after run i is in the line of run i + 1.
            var bought = i + 1 < runs.Count ? runs[i + 1].Purchases.Count : RunHistory.PendingPurchases.Count;
            if (bought == 0) continue;
            var tall = MarkStep * Math.Min(bought, MaxMarkSteps);
            marks.Add(i * slot, -tall, width, tall, markColour);
        }
        if (runs.Count == 0)
        {
            summary.text = GameTexts.Get(GameTexts.HistoryNone);
            lastRun.text = "";
            topLabel.text = "";
            return;
        }
        summary.text = GameTexts.Format(GameTexts.HistoryBest, HeightFormat.Format(runs[best].Height), best + 1, runs.Count);
        var last = runs[^1];
        lastRun.text = GameTexts.Format(GameTexts.HistoryLast, HeightFormat.Format(last.Height), last.Cause);
        topLabel.text = HeightFormat.Format(top);
    }
}
