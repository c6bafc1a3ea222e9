using System.Globalization;
using System.Text;

namespace Skyshaft.Platform.Files;

/// <summary>
/// The program's log in its data folder ("skyshaft.log"): every warning and error it prints, one
/// line each behind the UTC time, so what a game started from a desktop menu said is not lost.
/// Once the file would pass <see cref="RollOverBytes"/> it becomes the one older file
/// ("skyshaft.1.log", replacing the one before) and a new one starts.
/// Lines come from any thread. Each is appended and the file closed again, so a crash loses no
/// line and nothing holds the file between them. A log that cannot be written (a full disk, a
/// folder that takes no files, a pipe in the file's place) says so once on stderr and is left alone.
/// </summary>
public sealed class LogFile
{
    /// <summary>Thousands of lines; the log and its older file stay under twice this.</summary>
    public const long RollOverBytes = 256 * 1024;

    private readonly Lock gate = new();
    private readonly string folder;
    private readonly long rollOverBytes;
    private readonly AppIdentity app;
    private bool broken;

    /// <param name="folder">The data folder; made when the first line is written.</param>
    public LogFile(string folder, AppIdentity app, long rollOverBytes = RollOverBytes)
    {
        this.folder = Path.GetFullPath(folder);
        this.rollOverBytes = rollOverBytes;
        this.app = app;
        FilePath = Path.Combine(this.folder, FileName(app));
        OlderPath = Path.Combine(this.folder, DataFolder.OlderName(FileName(app)));
    }

    public static string FileName(AppIdentity app) => app.Name + ".log";

    public string FilePath { get; }

    public string OlderPath { get; }

    /// <summary>Adds a line (a line break inside it is kept on the same line as "\n").</summary>
    public void WriteLine(string text)
    {
        var line = Encoding.UTF8.GetBytes(
            $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)} {text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)}\n");
        lock (gate)
        {
            if (broken) return;
            try
            {
                Append(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                broken = true;
                Console.Error.WriteLine($"{app.Name}: warning: the log {FilePath} cannot be written ({DataFolder.Describe(e, folder, FilePath)}); messages go to the terminal only");
            }
        }
    }

    private void Append(byte[] line)
    {
        Directory.CreateDirectory(folder);
        var stream = Open();
        try
        {
            if (stream.Length > 0 && stream.Length + line.Length > rollOverBytes)
            {
                stream.Dispose();
                File.Move(FilePath, OlderPath, overwrite: true);
                stream = Open();
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(line);
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>
    /// Opened for reading too, as that does not wait for a reader when a pipe stands in the file's
    /// place (opening a pipe only to write does), and a pipe is then refused since it cannot seek.
    /// </summary>
    private FileStream Open()
    {
        var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("it is not a plain file");
    }
}
