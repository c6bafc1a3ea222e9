namespace Skyshaft.Platform.Files;

/// <summary>
/// One program at a time per data folder: an exclusive lock of the system on a file in it, held
/// from <see cref="Take"/> to <see cref="Dispose"/>. The system lets go of it when the program
/// dies however it dies, so the file that stays behind means nothing and is used again. A folder
/// where no lock file can be made (a read-only disk, a file in its place) is not locked, and
/// plays on: its saves will say what is wrong.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? held;

    private DataFolderLock(FileStream? held) => this.held = held;

    /// <summary>The lock file's name in the data folder.</summary>
    public static string FileName(AppIdentity app) => $".{app.Name}.lock";

    /// <summary>The lock is held (false when the folder could take no lock file).</summary>
    public bool Held => held != null;

    /// <summary>
    /// Takes the folder's lock, making the folder when it is missing; throws
    /// <see cref="DataFolderInUseException"/> when another program holds it.
    /// </summary>
    public static DataFolderLock Take(string folder, AppIdentity app)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName(app));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive lock of the system's (flock on Unix, a share mode on Windows).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException e) when (InUse(e))
        {
            throw new DataFolderInUseException(app, Path.GetFullPath(folder), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"the data folder {folder} cannot be locked ({DataFolder.Describe(e, Path.GetFullPath(folder), path)}): another copy of the game could use it at the same time");
            return new DataFolderLock(null);
        }
    }

    /// <summary>Whether another program holds the folder's lock now (one that merely reads may run beside it).</summary>
    public static bool HeldElsewhere(string folder, AppIdentity app)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName(app));
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
            return false;
        }
        catch (IOException e) when (InUse(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The system said another holds the file: EWOULDBLOCK on Unix, a sharing violation on Windows.</summary>
    private static bool InUse(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}

/// <summary>Another program holds the data folder (see <see cref="DataFolderLock"/>); the message is one line for the player.</summary>
public sealed class DataFolderInUseException(AppIdentity app, string folder, Exception? inner = null)
    : IOException($"{app.DataFolderName} is already running with the data folder {folder}", inner)
{
    public string Folder { get; } = folder;
}
