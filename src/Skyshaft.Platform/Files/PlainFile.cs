namespace Skyshaft.Platform.Files;

/// <summary>Reading files that may be anything a player's folder can hold, without hanging or filling memory.</summary>
public static class PlainFile
{
    /// <summary>No file of ours comes near this.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. Only a plain file that says it has
    /// bytes is opened: devices, pipes and sockets (a link to /dev/zero, a FIFO) report no size and are
    /// refused before anything is read, and never more than the limit plus one byte is read, so a file
    /// that grows meanwhile cannot fill memory either. Throws <see cref="FileNotFoundException"/> when
    /// there is no file and <see cref="IOException"/> with the reason otherwise.
    /// </summary>
    public static byte[] Read(string path, int maxBytes = DefaultMaxBytes)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (info is not FileInfo file || !file.Exists) throw new FileNotFoundException($"there is no file {path}", path);
        if (file.Length == 0) throw new IOException("it is empty or not a plain file");
        if (file.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(file.Length, maxBytes) + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = fs.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        if (total == buffer.Length) throw new IOException("it grew while it was read");
        return buffer[..total];
    }
}
