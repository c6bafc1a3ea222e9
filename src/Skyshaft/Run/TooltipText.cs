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

    public static readonly string[] Tips =
    [
        "Squirms <sprite=0> cannot be killed from the front.\n You need to dodge around them and hit their tail",
        "You replenish fuel <sprite=4> When killing enemies",
        "Snuffs <sprite=2> will turn pink when they are 2 hits away from dying, and red when 1 hit away",
        "Squirms <sprite=0> stay on screen until killed. Make sure to keep up with them!",
        "Pukes <sprite=1> shoot more lasers the higher you get",
        "Snuffs <sprite=2> are hard to kill, but will take up space on the walls if you don't",
        "Snuffs <sprite=2> will eventually walk away if not killed",
        "Enemies <sprite=0> <sprite=1> <sprite=2> have more health the higher you get",
        "Squirm <sprite=0> parents will split in two after hitting a wall",
        "The angle and height when you bounce off a wall depends on where you aimed your excavator wheel <sprite=3>",
        "The speed at which you bounce of the walls is consistent and unaffected by upgrades",
        "They say no one has made it passed 300000 meters...",
        "Having trouble surviving? Save up for a health <sprite=5> upgrade in the garage!",
        "Upgrading speed is vital to getting a lot of height",
        "Please don't ask me for lore. It's far too extensive",
        "The wheel <sprite=3> throw and pull upgrades will reward your reflexes",
        "The bar at the top tracks your height. Each colour is a new level of danger, and the black dot is your height within that level.",
    ];

    public static readonly string[] EasterEggs =
    [
        string.Join(' ', Enumerable.Repeat("TAVRENZ", 31)),
        "The Suit upgrades are purely cosmetic, and absolutely worth it",
    ];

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
