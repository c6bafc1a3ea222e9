using Skyshaft.Data;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// A balance run's data folder: a folder of data files like the shipped assets/data (store.json,
/// levels.json, ...), any of them, played as a player's mods would be, over the shipped set.
/// </summary>
internal static class BalanceData
{
    /// <summary>Lays the folder's data files into <paramref name="dataFolder"/>'s mods, where the game takes them from.</summary>
    public static void LayAsMods(string folder, string dataFolder)
    {
        var target = Path.Combine(dataFolder, DataLoader.ModsFolder, DataLoader.Folder);
        Directory.CreateDirectory(target);
        foreach (var name in DataLoader.FileNames)
        {
            var file = Path.Combine(folder, name);
            if (File.Exists(file)) File.Copy(file, Path.Combine(target, name), overwrite: true);
        }
    }

    /// <summary>The data a group plays with: the shipped set, or the folder's files over it; null and why when the game would refuse them.</summary>
    public static GameData? Load(string? folder, out string? problem)
    {
        problem = null;
        var root = AssetStore.FindDefaultRoot();
        if (folder == null) return DataLoader.Shipped(root).Data;
        if (!DataLoader.FileNames.Any(n => File.Exists(Path.Combine(folder, n))))
        {
            problem = $"--data {folder}: it holds none of {string.Join(", ", DataLoader.FileNames)}";
            return null;
        }
        var scratch = Directory.CreateTempSubdirectory("skyshaft-balance-data-").FullName;
        try
        {
            LayAsMods(folder, scratch);
            var set = DataLoader.Load(root, Path.Combine(scratch, DataLoader.ModsFolder));
            if (set.Problems.Count > 0)
            {
                problem = $"--data {folder}: {set.Problems[0]}";
                return null;
            }
            return set.Data;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
