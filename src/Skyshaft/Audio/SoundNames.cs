namespace Skyshaft.Audio;

/// <summary>
/// The names callers play effects under. Each clip is the file "SoundEffects/" + its name, except
/// the money loop, whose file is "SoundEffects/Money_Loop". The first 30 are one-shots; the last two
/// are loops and only <see cref="MainSoundManager.PlayLoop"/> plays them.
/// </summary>
public static class SoundNames
{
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
    public const string WheelAgainstWall = "wheelAgainstWall";
    public const string MoneyLoop = "MoneyLoop";

    /// <summary>The 30 one-shot effects, in the order the run's manager loads them.</summary>
    public static readonly string[] OneShots =
    [
        ButtonConfirm, ButtonDeny, SuitMove, SuitPurchase, Beep, WheelLaunch, WheelThrow, Hit, Kill,
        WallJump, Laser, LaserCharge, PukeDie, SquirmHit, SquirmCharge, SquirmDash, SquirmDie,
        SnuffSleep, SnuffDie, Hurt1, Hurt2, Hurt3, Hurt4, BestPassed, LowFuel, TapIgnored, NewBest,
        LevelArrive, LowHealth, MissionComplete,
    ];

    /// <summary>The two looping effects.</summary>
    public static readonly string[] Loops = [WheelAgainstWall, MoneyLoop];

    /// <summary>The resource path of a sound name's clip.</summary>
    public static string Path(string soundName) => soundName == MoneyLoop ? Folder + "Money_Loop" : Folder + soundName;
}
