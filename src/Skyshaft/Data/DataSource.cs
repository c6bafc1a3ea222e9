namespace Skyshaft.Data;

/// <summary>Where a file in force came from: shipped beside the program, built into it, or a player's mod.</summary>
public enum DataOrigin { Shipped, BuiltIn, Mod }

/// <summary>One file of the set in force: its path under the assets folder ("data/levels.json", "Enemies/Puke.png"), where it came from, its bytes' length and their SHA-256.</summary>
public readonly record struct DataSource(string Path, DataOrigin Origin, string? File, long Length, string Sha256);
