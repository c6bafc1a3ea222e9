/*
 * Fixes the strings that act as keys between the code that plays a sound and the table that finds
 * its clip. The table indexes them with ordinal comparison, so case counts, and a name without a
 * row there yields row -1 and no clip. For an effect the value also forms the resource path, so
 * changing it changes which file loads.
 */
namespace Skyshaft.Audio;

/// <summary>
/// The names callers play sounds under, and the scenes' music. What each one is, and its file, is
/// its row of the <see cref="SoundTable"/>.
/// </summary>
public static class SoundNames
{
    /// <summary>
    /// Ends in a slash because the table appends the name directly: "hit" becomes
    /// "SoundEffects/hit".
    /// </summary>
    public const string Folder = "SoundEffects/";

    public const string ButtonConfirm = "buttonConfirm";
    public const string ButtonDeny = "buttonDeny";
    public const string SuitMove = "suitMove";
    public const string SuitPurchase = "suitPurchase";
    public const string Beep = "beep";
    public const string WheelLaunch = "wheelLaunch";
    public const string WheelThrow = "wheelThrow";
    public const string Hit = "hit";
    public const string Kill = "kill";
    public const string WallJump = "wallJump";
    public const string Laser = "laser";
    public const string LaserCharge = "laserCharge";
    public const string PukeDie = "pukeDie";
    public const string SquirmHit = "squirmHit";
    public const string SquirmCharge = "squirmCharge";
    public const string SquirmDash = "squirmDash";
    public const string SquirmDie = "squirmDie";
    public const string SnuffSleep = "snuffSleep";
    public const string SnuffDie = "snuffDie";
    /// <summary>
    /// Launcher picks among the four hurt sounds from its own literal strings, so a value changed
    /// here must change there too.
    /// </summary>
    public const string Hurt1 = "hurt1";
    public const string Hurt2 = "hurt2";
    public const string Hurt3 = "hurt3";
    public const string Hurt4 = "hurt4";
    public const string BestPassed = "bestPassed";
    public const string LowFuel = "lowFuel";
    public const string TapIgnored = "tapIgnored";
    public const string NewBest = "newBest";
    public const string LevelArrive = "levelArrive";
    public const string LowHealth = "lowHealth";
    public const string MissionComplete = "missionComplete";
    /// <summary>
    /// This and the next name are Loop rows, so a lookup that asks for an effect gets null.
    /// </summary>
    public const string WheelAgainstWall = "wheelAgainstWall";
    public const string MoneyLoop = "MoneyLoop";

    /// <summary>
    /// Music values serve as both name and full path, without the effects folder in front.
    /// </summary>
    public const string MainMusic = "Music/Main";
    public const string StoreMusic = "Music/Store";
    public const string SettingsMusic = "Music/Settings";
}
