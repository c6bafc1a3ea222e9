using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Autoplay;

/// <summary>Reads the save file back from disk the way the next start would, to show that every run left it whole.</summary>
internal static class SaveCheck
{
    public static bool Readable(GameHost host)
    {
        var path = host.Files.PathOf(SaveData.FileName);
        try
        {
            if (!host.Files.Exists(SaveData.FileName)) return false;
            SaveFiles.Read(host.Files, SaveData.FileName, out _, out _);
            return true;
        }
        catch (Exception e) when (e is Platform.Serialization.NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the save record at {path} cannot be read back: {e.Message}");
            return false;
        }
    }
}
