using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell;

/// <summary>The visible UI texts of the last frame, and whether they differ from the frame before.</summary>
internal sealed class UiTextWatcher
{
    private readonly List<Text> current = new();
    private readonly List<string> texts = new();

    public IReadOnlyList<string> Texts => texts;

    public bool Changed(GameHost host)
    {
        host.Ui.CollectTexts(current);
        var same = current.Count == texts.Count;
        // Read as characters: a readout's string is only made when it changed.
        for (var i = 0; same && i < current.Count; i++) same = current[i].chars.SequenceEqual(texts[i]);
        if (same) return false;
        texts.Clear();
        foreach (var t in current) texts.Add(t.text);
        return true;
    }
}
