namespace Skyshaft.Platform.UI;

/// <summary>
/// Whether a screen fits its view: every shown text within its box as the font measures it, and
/// no two controls a tap or a key could reach on top of one another (one inside the other is fine:
/// the inner one is on top). A layout test runs it over
/// each screen at the view sizes the game allows; the game never needs it while it plays.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>A text may pass its box by this much (view pixels): the font's own rounding.</summary>
    public const float FitTolerance = 1f;

    private List<string>? fitFaults;

    /// <summary>Lays the UI out as it would be drawn now and says, one line each, what does not fit (cleared first).</summary>
    public void CheckLayout(List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        faults.Clear();
        // Drawing lays every text out in its own box; the walk then reads those layouts.
        BuildDrawList(fitList);
        fitFaults = faults;
        try
        {
            WalkAll(Visit.Fit);
        }
        finally
        {
            fitFaults = null;
        }
        UpdateLayout();
        reachable.Clear();
        foreach (var t in focusable)
        {
            if (IsReachable(t.Control, out _)) reachable.Add(t);
        }
        for (var a = 0; a < reachable.Count; a++)
        {
            for (var b = a + 1; b < reachable.Count; b++)
            {
                // A control inside another (a page's buttons on its tap-to-close backdrop) lies on top of it, not in its way.
                if (Inside(reachable[a].Control, reachable[b].Control) || Inside(reachable[b].Control, reachable[a].Control)) continue;
                var overlap = reachable[a].Screen.Intersect(reachable[b].Screen);
                if (overlap.width > FitTolerance && overlap.height > FitTolerance)
                    faults.Add($"controls \"{reachable[a].Control.name}\" and \"{reachable[b].Control.name}\" overlap by {overlap.width:0}x{overlap.height:0} px");
            }
        }
    }

    private readonly UiDrawList fitList = new();

    private static bool Inside(Component inner, Component outer)
    {
        for (var p = inner.transform.Parent; p != null; p = p.Parent)
        {
            if (p == outer.transform) return true;
        }
        return false;
    }

    private void CheckFit(Text text, Rect view)
    {
        var layout = text.layout;
        var right = 0f;
        foreach (ref readonly var run in layout.Runs) right = MathF.Max(right, run.X + run.Width);
        var left = 0f;
        foreach (ref readonly var run in layout.Runs) left = MathF.Min(left, run.X);
        var width = right - left;
        if (width > view.width + FitTolerance || left < -FitTolerance || right > view.width + FitTolerance)
            fitFaults!.Add($"text \"{text.text}\" ({text.name}) is {width:0} px wide in a box of {view.width:0}");
        if (layout.Height > view.height + FitTolerance && layout.LineCount > 1)
            fitFaults!.Add($"text \"{text.text}\" ({text.name}) takes {layout.LineCount} lines, {layout.Height:0} px, in a box {view.height:0} high");
    }
}
