/*
 * Resolves a label to a screen point in two stages: first through the collected texts, climbing
 * from each match to a button, then through an object of that name.
 */
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.Input;

/// <summary>Finds a visible button by its label text (or, failing that, its object name) for scripted "ui" presses.</summary>
internal sealed class UiButtonFinder(GameHost host) : IUiButtonFinder
{
    private readonly List<Text> texts = new();

    public bool TryFindButton(string label, out Vector2 screenPoint)
    {
        // Layout runs before the lookup so the centre read below reflects current positions.
        host.Ui.UpdateLayout();
        host.Ui.CollectTexts(texts);
        // The exact-case pass covers all texts first: with "STORE" and "Store" both collected, the
        // label "Store" picks the second.
        var button = ButtonLabelled(label, StringComparison.Ordinal) ?? ButtonLabelled(label, StringComparison.OrdinalIgnoreCase);
        if (button == null)
        {
            // Here the named object must itself carry the button; its parents are not searched.
            var named = host.Ui.Find(label);
            button = named?.GetComponent<Button>();
        }
        screenPoint = button?.rectTransform.ScreenCenter ?? default;
        return button != null;
    }

    private Button? ButtonLabelled(string label, StringComparison comparison)
    {
        foreach (var t in texts)
        {
            // Only the text is trimmed, so a label with outer blanks matches none.
            if (!string.Equals(t.text.Trim(), label, comparison)) continue;
            // The nearest button wins, starting at the text's own object; a match without one
            // falls through to the next text.
            for (var node = t.transform; node != null; node = node.Parent)
            {
                var b = node.GameObject.GetComponent<Button>();
                if (b != null) return b;
            }
        }
        return null;
    }
}
