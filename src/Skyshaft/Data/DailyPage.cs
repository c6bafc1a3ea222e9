namespace Skyshaft.Data;

/// <summary>
/// What the pages of a daily climb say, from the front end that plays it: the day's title, the
/// loadout in words, whether this run is practice or on modded data, and the player's days.
/// The results page and the start screen read it through <see cref="InstallOptions.Daily"/>.
/// </summary>
public sealed class DailyPage
{
    /// <summary>"Daily climb, 2 Jan".</summary>
    public required string Title { get; init; }

    /// <summary>The loadout in one line: "Winged suit; health 3, damage 5, ...".</summary>
    public required string Loadout { get; init; }

    /// <summary>Played on other data than the game's own: shown, and never a score.</summary>
    public bool Modded { get; init; }

    /// <summary>The run being played does not count: the day's attempt was used, or it is another day's shaft.</summary>
    public bool Practice { get; set; }

    /// <summary>The day's date as the pages show it: "2 Jan".</summary>
    public required string Day { get; init; }

    /// <summary>The player's highest day before this run ("1 Jan") and its height; 0 before any.</summary>
    public string BestDate { get; set; } = "";
    public float BestHeight { get; set; }

    /// <summary>The days played, the newest first: "2 Jan: 1,234 m" and its cause.</summary>
    public IReadOnlyList<DailyDayLine> Days { get; set; } = [];

    /// <summary>"Best day: 1 Jan, 2,345 m", this run's day when it counts and beats it; "" before any day.</summary>
    public string BestDay(float height) =>
        !Practice && !Modded && height > BestHeight ? GameTexts.Format(GameTexts.DailyBestDay, Day, HeightFormat.Format(height))
        : BestHeight > 0 ? GameTexts.Format(GameTexts.DailyBestDay, BestDate, HeightFormat.Format(BestHeight))
        : "";

    /// <summary>What the results page says of the run: "Daily climb, 2 Jan: 1,234 m", and what kind of run it was.</summary>
    public string Result(float height) =>
        GameTexts.Format(Modded ? GameTexts.DailyResultModded : Practice ? GameTexts.DailyResultPractice : GameTexts.DailyResult, Title, HeightFormat.Format(height));
}

/// <summary>One played day on the days card: "2 Jan: 1,234 m" and what ended it.</summary>
public sealed record DailyDayLine(string Day, string Cause);
