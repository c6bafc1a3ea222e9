namespace Skyshaft.Data;

/// <summary>
/// What a load gives: the data in force, every problem met on the way (each one line naming the
/// file, the JSON path and what was expected), the line the start screen shows when something was
/// refused, whether mods are in force, the hash of the whole set and where each file came from.
/// </summary>
public sealed class DataSet
{
    public required GameData Data { get; init; }
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>One line for the player when a file was refused; null when all went well.</summary>
    public string? Notice { get; init; }

    /// <summary>Mods are in force: the run is marked in its trace, replay and history line.</summary>
    public bool Modded => Mods.Count > 0;

    /// <summary>The mod files in force, by their path under the assets folder.</summary>
    public IReadOnlyList<string> Mods { get; init; } = [];

    /// <summary>Pictures and sounds that mods put in place of the shipped ones (or add), by path under the assets folder.</summary>
    public IReadOnlyDictionary<string, string> AssetOverrides { get; init; } = new Dictionary<string, string>();

    /// <summary>SHA-256 of every data file and mod file in force, in hex: two sets play alike when their hashes agree.</summary>
    public required string Hash { get; init; }

    public IReadOnlyList<DataSource> Sources { get; init; } = [];
}
