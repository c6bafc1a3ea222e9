using Skyshaft.Platform.Files;
using Skyshaft.Platform.Serialization;
using Skyshaft.Run;

namespace Skyshaft.Shell;

/// <summary><c>skyshaft save show</c>: prints the save record as JSON. It only reads: a bad file is reported and left as it is.</summary>
internal static class SaveCommand
{
    public static int Show(string? dataDir, TextWriter output, TextWriter error)
    {
        string path;
        try
        {
            path = new DataFolder(DataFolder.Resolve(dataDir, Product.Identity), Product.Identity).PathOf(SaveData.FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"skyshaft: error: --data-dir {dataDir}: {e.Message}");
            return 1;
        }
        if (!File.Exists(path))
        {
            error.WriteLine($"skyshaft: error: there is no save record at {path}");
            return 1;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > SaveDataSerialized.MaxBytes) throw new NrbfFormatException($"it is larger than {SaveDataSerialized.MaxBytes} bytes");
            output.WriteLine(SaveDataSerialized.FromBytes(File.ReadAllBytes(path)).ToJson());
            return 0;
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"skyshaft: error: the save record at {path} cannot be read ({e.Message}); the file is left as it is");
            return 1;
        }
    }
}
