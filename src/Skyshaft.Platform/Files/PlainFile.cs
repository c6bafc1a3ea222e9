namespace Skyshaft.Platform.Files;

/// <summary>
/// The one way the game reads its files: a player's folder may hold anything, and no read may hang
/// or fill memory. Only a plain file is read, and never more of it than its kind allows:
/// 1. the path, links followed, must name a file that says it has bytes and no more than the limit:
///    devices, pipes and sockets (a link to /dev/zero, a FIFO) report no size and are refused here,
///    before anything is opened;
/// 2. it is opened so that it cannot wait (a FIFO swapped in after step 1 opens at once), and a
///    file that cannot seek is no plain file;
/// 3. never more than the size it reported plus one byte is read, so a file that grows meanwhile,
///    or a device swapped in, is found out after one byte.
/// Throws <see cref="FileNotFoundException"/> when there is no file, <see cref="NotPlainFileException"/>
/// when it is something else, <see cref="FileTooLargeException"/> past the limit, and
/// <see cref="IOException"/> with the reason in words otherwise.
/// </summary>
public static class PlainFile
{
    /// <summary>No file of ours comes near this.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    private const string NotPlain = "it is empty or not a plain file";

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] Read(string path, int maxBytes = DefaultMaxBytes)
    {
        var length = Check(path);
        if (length > maxBytes) throw new FileTooLargeException(maxBytes);
        using var fs = OpenChecked(path);
        return ReadExactly(fs, length, maxBytes);
    }

    /// <summary>
    /// The last <paramref name="maxBytes"/> of a plain file (all of it when it is smaller), for logs
    /// whose newest part is what counts; <paramref name="cut"/> tells whether anything was left out.
    /// </summary>
    public static byte[] ReadTail(string path, int maxBytes, out bool cut)
    {
        var length = Check(path);
        using var fs = OpenChecked(path);
        cut = length > maxBytes;
        if (cut) fs.Seek(length - maxBytes, SeekOrigin.Begin);
        return ReadExactly(fs, Math.Min(length, maxBytes), maxBytes);
    }

    /// <summary>
    /// A plain file of at most <paramref name="maxBytes"/>, opened for reading, for readers that
    /// want only its start (a header). The stream is never longer than the file reported.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        var length = Check(path);
        if (length > maxBytes) throw new FileTooLargeException(maxBytes);
        return OpenChecked(path);
    }

    /// <summary>Step 1: the size the file reports, when it is a plain file that has bytes.</summary>
    private static long Check(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        try
        {
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }
        catch (IOException e)
        {
            // A loop of links, or one too deep to follow.
            throw new NotPlainFileException($"it is a link that leads nowhere ({e.Message})", e);
        }
        if (info is not FileInfo file || !file.Exists)
        {
            if (Directory.Exists(info.FullName)) throw new NotPlainFileException("it is a folder, not a file");
            throw new FileNotFoundException($"there is no file {path}", path);
        }
        if (file.Length == 0) throw new NotPlainFileException(NotPlain);
        return file.Length;
    }

    /// <summary>Step 2: opens without waiting and refuses what cannot seek (pipes, terminals).</summary>
    internal static FileStream OpenChecked(string path)
    {
        FileStream fs;
        try
        {
            fs = PosixFiles.Supported
                ? new FileStream(PosixFiles.OpenNoWait(path), FileAccess.Read, bufferSize: 0)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0, FileOptions.SequentialScan);
        }
        catch (NotSupportedException e)
        {
            // Windows' devices ("CON", "\\.\PhysicalDrive0") are refused by the stream itself.
            throw new NotPlainFileException(NotPlain, e);
        }
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new NotPlainFileException(NotPlain);
        }
        return fs;
    }

    /// <summary>Step 3: the <paramref name="length"/> bytes the file said it had, and not one more.</summary>
    private static byte[] ReadExactly(FileStream fs, long length, int maxBytes)
    {
        var buffer = new byte[length + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = fs.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total == buffer.Length)
        {
            if (total > maxBytes) throw new FileTooLargeException(maxBytes);
            throw new IOException("it grew while it was read");
        }
        return buffer[..total];
    }
}

/// <summary>The path names no plain file with bytes: a folder, a FIFO, a device, a broken link, an empty file.</summary>
public sealed class NotPlainFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>The file holds more bytes than its kind may have.</summary>
public sealed class FileTooLargeException(long maxBytes) : IOException($"it is larger than {maxBytes} bytes");
