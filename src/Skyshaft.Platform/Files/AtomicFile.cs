namespace Skyshaft.Platform.Files;

/// <summary>Whole-file writes that never leave half a file behind.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, TemporaryName(Path.GetFileName(path), Environment.ProcessId));
        try
        {
            // One write of the whole file: no buffer of the stream's own is needed.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The name of the temporary file a process writes before it renames it over <paramref name="fileName"/>.</summary>
    public static string TemporaryName(string fileName, int processId) => $".{fileName}.{processId}.tmp";

    /// <summary>The process that wrote a temporary file of <see cref="TemporaryName"/>, or null when the name is not one.</summary>
    public static int? WriterOf(string temporaryName)
    {
        if (!temporaryName.StartsWith('.') || !temporaryName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = temporaryName.AsSpan(1, temporaryName.Length - 5);
        var dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }
}
