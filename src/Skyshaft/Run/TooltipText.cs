using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// A tip on the start screen, chosen once per scene. The first run ever keeps the label's own text.
/// Start:
/// 1. no best height yet: stop;
/// 2. one time in a hundred the easter-egg list, otherwise the tips;
/// 3. a player who keeps hooking Squirms (more than <see cref="SquirmBonkLimit"/> since the last tip)
///    gets the first entry, about Squirms; anyone else a random one;
/// 4. show it, and start the Squirm count afresh.
/// "&lt;sprite=N&gt;" draws icon N of the label's sheet: 0 Squirm, 1 Puke, 2 Snuff, 3 wheel, 4 fuel, 5 health.
/// </summary>
public sealed class TooltipText : Component
{
    public const int SquirmBonkLimit = 3;
    /// <summary>An easter egg shows on a draw of 0 from 0 to this (exclusive).</summary>
    public const int EasterEggOdds = 100;

    /// <summary>The tips of the text file; the first is the one about Squirms.</summary>
    public static IReadOnlyList<string> Tips => GameData.Current.Texts.Tips;

    public static IReadOnlyList<string> EasterEggs => GameData.Current.Texts.EasterEggs;

    public RichText text = null!;
    public List<string> tipList = new();

    protected override void Start()
    {
        var save = SaveData.saveData!;
        if (save.maxHeight == 0) return;
        tipList.Clear();
        tipList.AddRange(GameRandom.Range(0, EasterEggOdds) == 0 ? EasterEggs : Tips);
        var tip = save.squirmBonks <= SquirmBonkLimit ? tipList[GameRandom.Range(0, tipList.Count)] : tipList[0];
        text.text = tip;
        save.squirmBonks = 0;
    }
}
