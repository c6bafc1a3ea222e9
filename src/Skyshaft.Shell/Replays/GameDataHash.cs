using System.Security.Cryptography;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// The fingerprint of the game data a run plays on, kept in its replay: a replay plays the same
/// only on the data it was made on. SHA-256 in lower-case hex.
/// </summary>
internal static class GameDataHash
{
    /// <summary>The hash of a data set with no files in it.</summary>
    public static readonly string EmptySet = Convert.ToHexStringLower(SHA256.HashData(ReadOnlySpan<byte>.Empty));

    /// <summary>
    /// The hash of the data set a game started with these options plays on (its asset folder, the
    /// data folder's mods). All of the game's numbers are still in its code, which the gameplay
    /// version stands for, so the set is empty.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "the data files, once there are any, are found from the options")]
    public static string InForce(RunOptions options) => EmptySet;
}
