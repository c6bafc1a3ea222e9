namespace Skyshaft.Data;

/// <summary>What the front end hands the game at start (from the command line); read through <see cref="InstalledGame.Options"/>.</summary>
public sealed class InstallOptions
{
    /// <summary>The game id for the advertising service (--ads-game-id); null leaves the game's default.</summary>
    public string? AdsGameId { get; init; }

    /// <summary>The program's version as the settings screen shows it in its corner; null shows none.</summary>
    public string? Version { get; init; }

    /// <summary>The player's settings file as read at start; null: the defaults, kept in memory only.</summary>
    public PlayerSettings? Player { get; init; }

    /// <summary>The daily climb being played, for its pages; null in the career.</summary>
    public DailyPage? Daily { get; init; }

    /// <summary>The data files in force as the front end loaded them (mods and all); null: the shipped files beside the program.</summary>
    public DataSet? Data { get; init; }
}
