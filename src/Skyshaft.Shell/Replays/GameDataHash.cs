using Skyshaft.Data;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// The fingerprint of the game data a run plays on, kept in its replay: a replay plays the same
/// only on the data it was made on. SHA-256 in lower-case hex (<see cref="DataSet.Hash"/>).
/// </summary>
internal static class GameDataHash
{
    /// <summary>The hash of the data built into the program, with no mods: what the gameplay version stands for.</summary>
    public static readonly string EmptySet = DataLoader.OwnDataHash;

    /// <summary>The hash of the data set a game started with these options plays on: its asset folder's data files and the mods it reads.</summary>
    public static string InForce(RunOptions options) =>
        DataLoader.Load(options.AssetRoot ?? AssetStore.FindDefaultRoot(), options.ResolveModsDir()).Hash;
}
